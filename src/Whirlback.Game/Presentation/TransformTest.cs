using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>Debug aid: moves the object along its own forward axis at 5 units per second, in world space.</summary>
public sealed class TransformTest : Behaviour
{
    public const float Speed = 5f;

    protected override void Update() => Transform.Translate(Transform.Forward * (Speed * Engine.Time.DeltaTime), local: false);
}
