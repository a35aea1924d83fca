namespace Whirlback.Platform.Physics;

/// <summary>A physics shape on an object; a trigger reports contacts without pushing back.</summary>
public abstract class Collider : Core.Behaviour
{
    public bool IsTrigger { get; set; }
}
