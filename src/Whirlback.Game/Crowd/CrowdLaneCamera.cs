using Whirlback.Platform.Cameras;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Crowd;

/// <summary>
/// Moves the crowd's camera across the course with the crowd, part of the way and eased, after the body stage: a
/// crowd in a side lane stays in the picture, while the camera stays near enough to the middle line that the far
/// side of the course and the gaps ahead still show.
/// </summary>
/// <remarks>
/// Takes over the camera's x from the follow stage (whose own damping would chase the group all the way); it keeps
/// its own eased x, so the follow's damping and this one never compound.
/// </remarks>
public sealed class CrowdLaneCamera : CameraExtension
{
    /// <summary>Share of the crowd's distance from the middle line the camera takes.</summary>
    public float share = 0.7f;

    /// <summary>The furthest the camera goes from the middle line.</summary>
    public float limit = 2.2f;

    public float courseMiddle;

    /// <summary>Seconds in which the camera closes most of the way to its place across.</summary>
    public float damping = 0.45f;

    // ln 100: eased by this over the damping's seconds, 1 % of the way is left.
    private const float NinetyNinePercent = 4.6051702f;

    private float x;

    /// <summary>The camera's x as last placed.</summary>
    public float X => x;

    public override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        if (vcam.Follow is not { } follow) return;
        float crowd = follow.GetComponent<TargetGroup>() is { Enabled: true } group ? group.Center.X : follow.Position.X;
        float wanted = courseMiddle + Scalar.Clamp((crowd - courseMiddle) * share, -limit, limit);
        bool ease = vcam.PreviousStateIsValid && deltaTime > 0f && damping > 0f;
        x = ease ? x + (wanted - x) * (1f - MathF.Exp(-NinetyNinePercent * deltaTime / damping)) : wanted;
        var p = state.RawPosition;
        p.X = x;
        state.RawPosition = p;
    }
}
