using Whirlback.Platform.Cameras;

namespace Whirlback.Game.Presentation.Cameras;

/// <summary>Pins chosen axes of its virtual camera's position to fixed world coordinates after the body stage.</summary>
/// <remarks>Aim, noise and the final stage then work from the pinned position.</remarks>
public sealed class CamrigAxisLock : CameraExtension
{
    public float m_XPosition;
    public float m_YPosition;
    public float m_ZPosition;
    public bool lockX;
    public bool lockY;
    public bool lockZ;

    public override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (!Enabled || stage != CameraStage.Body) return;
        var p = state.RawPosition;
        if (lockX) p.X = m_XPosition;
        if (lockY) p.Y = m_YPosition;
        if (lockZ) p.Z = m_ZPosition;
        state.RawPosition = p;
    }
}
