using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>The level's camera switch: which virtual camera is live, and clearing every camera's targets.</summary>
public sealed class CameraController : Behaviour
{
    [ThreadStatic] private static CameraController? _instance;

    public static CameraController? instance => SharedInstance.Resolve(ref _instance);

    public List<VirtualCamera> cams = new();

    /// <summary>Camera <paramref name="index"/> gets priority 1 and every other 0; an index outside the list leaves all at 0.</summary>
    public void SetActiveCamera(int index)
    {
        for (int i = 0; i < cams.Count; i++) cams[i].Priority = i == index ? 1 : 0;
    }

    /// <summary>Sets every camera's follow and look-at targets and makes its next update place it without damping.</summary>
    public void SetTarget(Transform? follow, Transform? lookAt)
    {
        foreach (var cam in cams)
        {
            cam.Follow = follow;
            cam.LookAt = lookAt;
            cam.PreviousStateIsValid = false;
        }
    }
}
