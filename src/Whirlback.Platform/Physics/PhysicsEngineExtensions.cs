using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>Reaches an engine's physics world: <c>Engine.Physics().Raycast(...)</c>.</summary>
public static class PhysicsEngineExtensions
{
    public static PhysicsWorld Physics(this Engine engine) => PhysicsWorld.Of(engine);
}
