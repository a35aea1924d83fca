using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Runner;

/// <summary>
/// The arrow over the player's runner, so it reads as yours among racers of the same build: it bobs over the head
/// along the runner's up (so on a wall it still points at the runner) and turns slowly, catching the light.
/// </summary>
public sealed class RunnerMarker : Behaviour
{
    /// <summary>The child that carries the arrow, found by <see cref="Arrow"/>.</summary>
    public const string Arrow = "Arrow";

    /// <summary>Height of the arrow's tip over the runner's middle, in the runner's frame.</summary>
    public float height = 1.5f;

    public float bobHeight = 0.16f;

    /// <summary>Bobs a second.</summary>
    public float bobRate = 1.6f;

    /// <summary>Degrees a second.</summary>
    public float spinSpeed = 120f;

    private Transform? _arrow;

    protected override void Start() => _arrow = Transform.Find(Arrow);

    protected override void LateUpdate()
    {
        if (_arrow is null) return;
        float t = Engine.Time.Time;
        _arrow.LocalPosition = new Vector3(0f, height + (bobHeight * MathF.Sin(t * bobRate * MathF.Tau)), 0f);
        _arrow.LocalRotation = Rotation.Euler(0f, t * spinSpeed % 360f, 0f);
    }
}
