namespace Whirlback.Platform.IK;

/// <summary>A rig in a rig builder's list, switched on or off as a whole; the switch takes effect at the next build.</summary>
[Serializable]
public sealed class RigLayer
{
    public RigLayer(Rig? rig, bool active = true)
    {
        Rig = rig;
        Active = active;
    }

    public Rig? Rig { get; set; }

    public bool Active { get; set; }
}
