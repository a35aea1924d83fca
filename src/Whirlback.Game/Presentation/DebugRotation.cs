using System.Globalization;
using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>Debug aid: logs each frame how upright the object stands (1 upright, 0 on its side, −1 upside down).</summary>
public sealed class DebugRotation : Behaviour
{
    /// <summary>The last value logged.</summary>
    public float Uprightness { get; private set; }

    protected override void Update()
    {
        // Rounded, and +0 for −0, so an object on its side logs a plain 0.
        Uprightness = MathF.Round(Vector3.Dot(Transform.Up, Vector3.UnitY), 3) + 0f;
        Engine.Log.Info(Uprightness.ToString("0.###", CultureInfo.InvariantCulture));
    }
}
