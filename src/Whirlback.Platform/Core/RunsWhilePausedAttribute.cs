namespace Whirlback.Platform.Core;

/// <summary>
/// Marks a behaviour whose Update and LateUpdate still run while the engine is paused: the pause menu, buttons,
/// the cursor, layout. Such a behaviour must not move the game on; game time stands still for it too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhilePausedAttribute : Attribute;
