namespace Whirlback.Platform.Particles;

/// <summary>Whether live particles follow the system's object (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>How the backend draws the particles of a system.</summary>
public enum ParticleRenderMode
{
    /// <summary>Textured squares facing the camera.</summary>
    Billboard,

    /// <summary>Textured squares lying flat, facing up (footprints, ground rings).</summary>
    HorizontalBillboard,

    /// <summary>Billboards stretched along their velocity (sparks).</summary>
    Stretched,

    /// <summary>The system's mesh, lit, one instance per particle.</summary>
    Mesh,
}

/// <summary>What happens to the system's object once it has stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
