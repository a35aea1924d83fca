using System.Numerics;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Presentation;
using Whirlback.Game.UI;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Flow;

/// <summary>
/// The descriptor of a play mode, on its level's root: everything the shared game needs from the mode. It arranges
/// scene "Main" before the level's first frame (the caption of the tap-to-play prompt, which virtual cameras follow
/// what from where, which parts of the top bar show, the cleared panel's praise), names the mode's trace events,
/// makes the bot's strategy for the mode and sets the physics-layer rules only the mode needs. Scene "Main" is
/// laid out for no mode in particular; each mode derives its own set-up with its own defaults.
/// </summary>
public abstract class LevelSetup : Behaviour
{
    /// <summary>The tap-to-play prompt's caption, saying the mode's controls; empty keeps the prompt's caption as it is.</summary>
    public string caption = "";

    /// <summary>Whether the prompt's hand acts out taps instead of a drag: for modes played by tapping alone.</summary>
    public bool handTaps;

    public bool showLevelText = true;
    public bool showCoins = true;
    public bool showLevelBar = true;

    /// <summary>Praise lines the cleared panel picks from; empty keeps the panel's own.</summary>
    public List<string> praise = new();

    /// <summary>The virtual cameras this mode arranges, by object name; the others keep the scene's settings.</summary>
    public List<CameraShot> cameras = new();

    /// <summary>The level file the level was built from, for messages about it; empty for a level made in code.</summary>
    public string SourceFile { get; set; } = "";

    /// <summary>The event kind of the mode's own trace events ("runner", "crowd", …); see <see cref="ModeTrace"/>.</summary>
    public abstract string TraceKind { get; }

    /// <summary>A new bot strategy for this mode, made at each load of one of its levels.</summary>
    public abstract AutoplayStrategy CreateStrategy(Engine engine);

    /// <summary>
    /// Adds the physics-layer rules only this mode needs to the level scene's table, which scene "Main" sets up
    /// afresh at each load. The game controller calls it on the level's template, before the content is made.
    /// </summary>
    public virtual void ConfigureLayers(LayerCollisionMatrix matrix)
    {
    }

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
        bar.Find(SceneObjects.CoinBack)?.GameObject.SetActive(showCoins);
        bar.Find(SceneObjects.LevelBar)?.GameObject.SetActive(showLevelBar);
    }

    /// <summary>The virtual camera of scene "Main" with that object name (see <see cref="SceneObjects"/>), enabled or not.</summary>
    protected static VirtualCamera? FindCamera(string name) => CameraController.instance?.Find(name);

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
