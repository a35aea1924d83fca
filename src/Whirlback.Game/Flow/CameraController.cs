using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>
/// The level's camera switch: which virtual camera is live, and clearing every camera's targets. It also knows the
/// scene's other virtual cameras, which the switch leaves alone, so that one lookup finds any camera by name.
/// </summary>
public sealed class CameraController : Behaviour
{
    [ThreadStatic] private static CameraController? _instance;

    public static CameraController? instance => SharedInstance.Resolve(ref _instance);

    /// <summary>The cameras the switch gives priority to, in the order of <see cref="SceneObjects"/>'s indices.</summary>
    public List<VirtualCamera> cams = new();

    /// <summary>The scene's other virtual cameras (a mode's own, off until its set-up switches it on).</summary>
    public List<VirtualCamera> otherCams = new();

    /// <summary>The camera of either list with that object name, enabled or not; null when there is none.</summary>
    public VirtualCamera? Find(string name)
    {
        foreach (var camera in cams)
        {
            if (camera.Name == name) return camera;
        }
        foreach (var camera in otherCams)
        {
            if (camera.Name == name) return camera;
        }
        return null;
    }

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
