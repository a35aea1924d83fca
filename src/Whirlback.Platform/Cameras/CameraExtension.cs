using Whirlback.Platform.Core;

namespace Whirlback.Platform.Cameras;

/// <summary>The stages of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    Body = 0,
    Aim = 1,
    Noise = 2,
    Finalize = 3,
}

/// <summary>A behaviour beside a virtual camera that may change its state after each stage of the pipeline.</summary>
/// <remarks>Only enabled extensions are called, in the order they sit on the object.</remarks>
public abstract class CameraExtension : Behaviour
{
    /// <summary>
    /// Called after <paramref name="stage"/> with the state being worked out and the frame time. A change to the
    /// raw position after the body stage is where aiming, noise and the final stage start from.
    /// </summary>
    public abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}
