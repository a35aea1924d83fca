using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward (+Z) axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Lights.Remove(this);

    /// <summary>The first live light of the current engine, or null.</summary>
    public static Light? Main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            var lights = RenderWorld.Of(engine).Lights;
            return lights.Count > 0 ? lights[0] : null;
        }
    }
}
