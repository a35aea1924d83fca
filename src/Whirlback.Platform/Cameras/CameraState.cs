using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Cameras;

/// <summary>The pose and lens a virtual camera works out in a frame, handed from stage to stage of its pipeline.</summary>
public struct CameraState
{
    /// <summary>Where the camera stands; the body stage sets it, and what extensions leave here is what aim starts from.</summary>
    public Vector3 RawPosition;

    public Quaternion RawOrientation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>Whether the aim stage had a target; <see cref="ReferenceLookAt"/> is its point then.</summary>
    public bool HasLookAt;

    public Vector3 ReferenceLookAt;

    public Vector3 ReferenceUp;

    /// <summary>Part way from <paramref name="a"/> to <paramref name="b"/>: positions and lens in a line, rotations on the shortest arc.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        RawPosition = Vector3.Lerp(a.RawPosition, b.RawPosition, t),
        RawOrientation = Rotation.Slerp(a.RawOrientation, b.RawOrientation, t),
        FieldOfView = Scalar.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
        HasLookAt = b.HasLookAt,
        ReferenceLookAt = b.HasLookAt && a.HasLookAt ? Vector3.Lerp(a.ReferenceLookAt, b.ReferenceLookAt, t) : b.ReferenceLookAt,
        ReferenceUp = b.ReferenceUp,
    };
}
