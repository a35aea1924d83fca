using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Points its virtual camera at the first live object with a tag when play begins: level content (the player)
/// is made after the scene, so the scene cannot name it directly.
/// </summary>
public sealed class FollowTagged : Behaviour
{
    public string tagToFollow = "Player";
    public bool follow = true;
    public bool lookAt = true;

    protected override void Start()
    {
        var camera = GetComponent<VirtualCamera>();
        var target = Engine.FindWithTag(tagToFollow);
        if (camera is null || target is null) return;
        if (follow) camera.Follow = target.Transform;
        if (lookAt) camera.LookAt = target.Transform;
        camera.PreviousStateIsValid = false;
    }
}
