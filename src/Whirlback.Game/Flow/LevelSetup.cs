using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Game.UI;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>
/// Sits on a level's root and arranges scene "Main" for the level's mode before its first frame: the caption of
/// the tap-to-play prompt, which virtual cameras follow what from where, and which parts of the top bar show.
/// Each mode derives its own set-up with its own defaults; scene "Main" itself is laid out for the thrower.
/// </summary>
public class LevelSetup : Behaviour
{
    /// <summary>Names of the top bar's parts in scene "Main".</summary>
    public const string CoinBackName = "GoldBack";
    public const string LevelBarName = "LevelBar";

    /// <summary>The tap-to-play prompt's caption, saying the mode's controls; empty keeps the scene's own (the thrower's).</summary>
    public string caption = "";

    /// <summary>Whether the prompt's hand acts out taps instead of a drag: for modes played by tapping alone.</summary>
    public bool handTaps;

    public bool showLevelText = true;
    public bool showCoins = true;
    public bool showLevelBar = true;

    /// <summary>Praise lines the cleared panel picks from; empty keeps the scene's own (the thrower's "GREAT THROW!").</summary>
    public List<string> praise = new();

    /// <summary>The virtual cameras this mode arranges, by object name; the others keep the scene's settings.</summary>
    public List<CameraShot> cameras = new();

    protected override void Start() => Arrange();

    /// <summary>Applies the set-up; a mode that needs more (a joystick, a crosshair) extends it.</summary>
    protected virtual void Arrange()
    {
        var controller = GameController.instance;
        if (caption.Length > 0) Engine.FindFirst<TapToPlayButton>()?.SetCaption(caption);
        if (Engine.FindFirst<DragHint>() is { } hint) hint.taps = handTaps;
        if (controller is not null) ShowTopBarParts(controller);
        if (praise.Count > 0 && controller?.levelClearedPanel?.GetComponent<LevelClearedPanel>() is { } panel) panel.motivationTexts = [.. praise];
        for (int i = 0; i < cameras.Count; i++) Aim(cameras[i]);
    }

    private void ShowTopBarParts(GameController controller)
    {
        controller.levelText?.GameObject.SetActive(showLevelText);
        controller.goldIcon?.SetActive(showCoins);
        if (controller.topBar?.Transform is not { } bar) return;
        bar.Find(CoinBackName)?.GameObject.SetActive(showCoins);
        bar.Find(LevelBarName)?.GameObject.SetActive(showLevelBar);
    }

    /// <summary>The virtual camera of scene "Main" with that object name, enabled or not.</summary>
    protected VirtualCamera? FindCamera(string name)
    {
        VirtualCamera? camera = null;
        foreach (var candidate in Engine.FindAll<VirtualCamera>())
        {
            if (candidate.Name == name) camera = candidate;
        }
        // A disabled camera is not found live; look through the camera controller's list as well.
        if (camera is null && CameraController.instance is { } switcher)
        {
            foreach (var candidate in switcher.cams)
            {
                if (candidate.Name == name) camera = candidate;
            }
        }
        return camera;
    }

    /// <summary>Points the named virtual camera as the shot says.</summary>
    private void Aim(CameraShot shot)
    {
        var camera = FindCamera(shot.camera);
        if (camera is null)
        {
            Engine.Log.Warning($"{Name}: the level set-up names a camera \"{shot.camera}\" that scene \"Main\" does not have.");
            return;
        }
        camera.Enabled = shot.live;
        camera.Priority = shot.priority;
        camera.FollowOffset = shot.offset;
        camera.Transform.EulerAngles = shot.eulerAngles;
        var target = shot.followTag.Length > 0 ? Engine.FindWithTag(shot.followTag)?.Transform : null;
        camera.Follow = target;
        camera.LookAt = shot.lookAt ? target : null;
        camera.PreviousStateIsValid = false;
        // The camera's own tag follower, should it start after this, points the same way.
        if (camera.GetComponent<FollowTagged>() is { } follower)
        {
            follower.tagToFollow = shot.followTag;
            follower.follow = target is not null;
            follower.lookAt = shot.lookAt;
        }
    }
}

/// <summary>How one virtual camera films a mode: what it follows (by tag), from which offset and angle, with which priority.</summary>
[Serializable]
public sealed class CameraShot
{
    public string camera = "";
    public string followTag = GameTags.Player;
    public Vector3 offset = new(0f, 6.8f, -7.2f);
    public Vector3 eulerAngles = new(30f, 0f, 0f);
    public bool lookAt;
    public bool live = true;
    public int priority = 1;
}
