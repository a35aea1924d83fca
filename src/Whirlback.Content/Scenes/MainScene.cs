/*
 * Assembles the level scene in code, creating objects, adding components and filling their fields
 * by hand. Build makes the controller object inactive, gives it sounds, levels and effect
 * templates, then adds the camera, light, input and pools. The camera and canvas helpers write
 * what they make back into the controller components, which is how those reach the panels, labels
 * and cameras. Only when these references are in place is the controller object switched on, so
 * new wiring belongs before that last step.
 */
using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Content.Interface;
using Whirlback.Content.Sounds;
using Whirlback.Content.Templates;
using Whirlback.Platform.Physics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Platform.Cameras;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Scenes;

/// <summary>
/// The level scene "Main", which every mode plays in: the controller object first, then camera and light, the input
/// hub, the pools and the screen canvas. It is laid out for no mode in particular: a level's set-up arranges it for
/// its mode (the prompt's caption, the cameras, the top bar, the praise). Objects the modes look up are named by
/// <see cref="SceneObjects"/>.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// The readonly keyword protects the reference, not the words in the array; Build therefore
    /// gives the text controller a collection of its own.
    /// </summary>
    public static readonly string[] Motivation = ["NICE!", "COOL!", "SUPER!", "WOW!", "PERFECT!"];

    public static void Build(Scene scene)
    {
        // Needs a current engine: the exclamation mark only quiets the compiler and checks nothing
        // at run time.
        var engine = Engine.Current!;
        var content = ContentLibrary.Of(engine);

        // The controller is made first and filled in while inactive, as scene data would be, so its set-up
        // runs before any other component of the scene becomes active.
        var controllerObject = new GameObject("Main Controller");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<GameController>();
        var motivation = controllerObject.AddComponent<MotivationTextController>();
        var cameras = controllerObject.AddComponent<CameraController>();
        var effects = controllerObject.AddComponent<EffectController>();
        controllerObject.AddComponent<Whirlback.Game.Runner.RankController>();
        var audio = controllerObject.AddComponent<AudioController>();
        audio.bloodSound = SoundClips.Clip("slice");
        // Two sources on one object keep effects and cues apart, so that each can have its own
        // playback settings. The effects source must exist before the audio controller borrows it
        // below.
        controller.effectsAudio = controllerObject.AddComponent<AudioSource>();
        controller.cuesAudio = controllerObject.AddComponent<AudioSource>();
        // The audio controller and the game controller share this one source, so a change to its
        // volume or pitch is heard in both.
        audio.source = controller.effectsAudio;
        controller.levelData = content.Levels;
        controller.editorLevel = content.EditorLevel;
        var templates = content.Templates;
        effects.deathParticles = templates.Get(ContentLibrary.DeathParticles);
        effects.collectParticles = templates.Get(ContentLibrary.CollectParticles);
        effects.sparkParticles = templates.Get(ContentLibrary.SparkParticles);
        effects.smokeParticles = templates.Get(ContentLibrary.SmokeParticles);
        effects.splashPrefab = templates.Get(ContentLibrary.Splash);
        effects.enemySplashPrefab = templates.Get(ContentLibrary.EnemySplash);
        // The pool further down reads this field back, so it has to be set before the pools are
        // made.
        controller.coinParticles = templates.Get(ContentLibrary.CoinBurst);
        controller.endParticles = templates.Get(ContentLibrary.Confetti);
        // Layer collisions belong to the engine's physics and not to an object of this scene, so
        // they are set through the engine.
        PhysicsLayers.Configure(engine.Physics().LayerCollisions);
        controller.coinSound = SoundClips.Clip("coin");
        controller.levelClearSound = SoundClips.Clip("win");
        controller.deathSound = SoundClips.Clip("death");
        controller.levelFailSound = SoundClips.Clip("fail");
        motivation.textAudio = SoundClips.Clip("growth");
        // The spread copies the words, so changes to the controller's collection leave the shared
        // array alone.
        motivation.texts = [.. Motivation];

        var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.Transform.Position = new Vector3(0f, 9f, -9f);
        cameraObject.Transform.EulerAngles = new Vector3(38f, 0f, 0f);
        CoinTemplate.AddCoinPlane(camera, 4f);
        BuildCameraRig(cameras);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        new GameObject("Input").AddComponent<InputController>();
        var pools = new GameObject("Pools").AddComponent<ObjectPool>();
        // Pools the same template the controller holds, not a second one, so the prepared copies
        // match what the controller refers to.
        pools.poolsAtStart = [controller.coinParticles];
        pools.poolSizeAtStart = CoinBurstTemplate.PoolSize;

        BuildCanvas(controller, motivation);
        // Comes last because activation starts the components' set-up: moved above BuildCanvas, it
        // would run with the panels, labels and canvas still null.
        controllerObject.SetActive(true);
    }

    // Two virtual cameras the switch blends between: the chase view behind the player, and a wider view.
    private static void BuildCameraRig(CameraController cameras)
    {
        var rig = new GameObject(SceneObjects.CameraRig);
        var chase = new GameObject(SceneObjects.ChaseCamera, rig.Transform);
        var vcam = chase.AddComponent<VirtualCamera>();
        // Chase has priority 1, wide 0 and the group camera 5, so chase leads at the start and the
        // group camera outranks both once it is enabled.
        vcam.Priority = 1;
        vcam.FieldOfView = 55f;
        // With the 30 degree pitch below, the middle of the view meets the floor 6.8 / tan 30 =
        // 11.8 units ahead of the camera, about 4.6 beyond a player on the floor. Changing height,
        // distance or pitch alone moves that point.
        vcam.FollowOffset = new Vector3(0f, 6.8f, -7.2f);
        vcam.Damping = new Vector3(0.5f, 0.4f, 0.2f);
        // A fixed downward look instead of aiming at the player, so the course ahead stays in view.
        chase.Transform.Position = new Vector3(0f, 6.8f, -5.2f);
        chase.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        chase.AddComponent<FollowTagged>().lookAt = false;
        var wide = new GameObject(SceneObjects.WideCamera, rig.Transform);
        var wideCam = wide.AddComponent<VirtualCamera>();
        wideCam.Priority = 0;
        wideCam.FieldOfView = 60f;
        // Higher and farther back, but steeper: at 40 degrees the view's middle lands 12 / tan 40
        // = 14.3 units ahead, only about 2.3 past the player.
        wideCam.FollowOffset = new Vector3(0f, 12f, -12f);
        wide.Transform.EulerAngles = new Vector3(40f, 0f, 0f);
        wide.AddComponent<FollowTagged>().lookAt = false;
        // Chase comes first and wide second, so code that picks a camera by index depends on this
        // order. The group camera is kept in an array of its own.
        cameras.cams = [vcam, wideCam];
        cameras.otherCams = [BuildCameraGroup(rig.Transform)];
    }

    // The target group that frames a crowd, and the camera that films it: it backs off as the group widens and
    // comes in as it shrinks, and stays on the course's middle line, so the whole width of the course shows. It
    // waits disabled until a level's set-up switches it on.
    private static VirtualCamera BuildCameraGroup(Transform rig)
    {
        var groupObject = new GameObject(SceneObjects.CameraGroup, rig);
        groupObject.AddComponent<TargetGroup>();
        groupObject.AddComponent<CamrigTargetController>();
        var groupCamObject = new GameObject(SceneObjects.GroupCamera, rig);
        var groupCam = groupCamObject.AddComponent<VirtualCamera>();
        groupCam.Priority = 5;
        groupCam.FieldOfView = 55f;
        // Follows the group's transform directly, where the chase and wide cameras have a
        // FollowTagged component instead. The group object must therefore be made first.
        groupCam.Follow = groupObject.Transform;
        // Far enough back for the course's whole width in a tall window, looking ahead of the crowd.
        groupCam.FollowOffset = new Vector3(0f, 9.5f, -9.5f);
        groupCam.GroupFramingSize = 0.4f;
        groupCam.Damping = new Vector3(0.6f, 0.7f, 0.25f);
        groupCamObject.Transform.EulerAngles = new Vector3(36f, 0f, 0f);
        var axisLock = groupCamObject.AddComponent<CamrigAxisLock>();
        axisLock.lockX = true;
        // The lock holds x at the course's middle even when the group's centre drifts to one side,
        // which following alone would copy.
        axisLock.m_XPosition = 0f;
        // Disables the camera component only; its object, the axis lock and the target group stay
        // active, so a set-up has just this one flag to turn on.
        groupCam.Enabled = false;
        return groupCam;
    }

    /// <summary>
    /// Fills the controllers' interface fields while building the canvas children. The order of the
    /// calls is also the stacking order, since later siblings draw over earlier ones: reordering
    /// them changes what covers what.
    /// </summary>
    private static void BuildCanvas(GameController controller, MotivationTextController motivation)
    {
        var canvasObject = new GameObject(SceneObjects.Canvas) { Layer = Layers.UI };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Rect.Stretch();
        controller.canvas = canvas;
        var root = canvasObject.Transform;

        BuildTopBar(controller, root);
        // Built before the lesson layout, which takes the prompt as an argument.
        var tapToPlay = BuildTapToPlay(root);
        // The lesson's hands sit under the panels and the pause menu, which cover the level they point into.
        TutorialLayout.Build(root, tapToPlay);
        // Placed before the panels, so a praise word still showing when a level ends is covered by
        // them.
        motivation.text = BuildMotivationText(root);
        controller.levelClearedPanel = BuildClearedPanel(controller, root);
        controller.levelFailedPanel = BuildFailedPanel(controller, root);
        PauseOverlay.Build(root);
        BuildHandCursor(root);
    }

    private static void BuildTopBar(GameController controller, Transform root)
    {
        var bar = Ui.Element(SceneObjects.TopBar, root, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 230f), new Vector2(0.5f, 1f));
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        // With the anchors stretched from edge to edge, the width here is added to the parent's: 0
        // means exactly as wide as the canvas. The 1080 given at creation would make the bar 1080
        // units too wide.
        bar.SizeDelta = new Vector2(0f, 230f);
        Ui.Group(bar.GameObject);
        controller.topBar = bar.GameObject;

        // Places and widths along the row are the layout's (TopBarLayout); only the heights are set here.
        var row = new Vector2(0f, TopBarLayout.RowY);
        controller.levelText = Ui.Label(SceneObjects.LevelText, bar.Transform, "LEVEL 1", 74f, new Vector2(0.5f, 1f), row, new Vector2(0f, 110f));

        var pill = Ui.Panel(SceneObjects.CoinBack, bar.Transform, new Vector2(1f, 1f), row, new Vector2(0f, TopBarLayout.PillHeight), new Color(0.12f, 0.1f, 0.22f, 0.45f), shadow: false);
        pill.RaycastTarget = false;
        var icon = Ui.Image(SceneObjects.CoinIcon, bar.Transform, SpritePainter.Coin(), new Vector2(1f, 1f), row, new Vector2(TopBarLayout.IconSize));
        // Keeps the icon from catching touches, which would otherwise stop at the bar and not
        // reach the game.
        icon.RaycastTarget = false;
        controller.goldIcon = icon.GameObject;
        // The first child of the icon carries the count and its pulse.
        var count = Ui.Label("CoinText", icon.Transform, "0", 62f, new Vector2(0.5f), new Vector2(TopBarLayout.CountInset, 0f), new Vector2(0f, TopBarLayout.CountHeight), alignment: TextAlignment.MiddleLeft);
        // The left middle pivot fixes the label's left edge at CountInset from the icon's centre,
        // so a wider count grows to the right and never back over the icon.
        count.RectTransform.Pivot = new Vector2(0f, 0.5f);
        count.GameObject.AddComponent<Animator>().Controller = UiAnimations.GoldPulse();
        // Added after the labels and images, because it needs references to all four. It sets
        // their widths, which were created as 0 for the level text, the pill and the count.
        var layout = bar.GameObject.AddComponent<TopBarLayout>();
        layout.levelText = controller.levelText;
        layout.goldBack = pill.RectTransform;
        layout.goldIcon = icon.RectTransform;
        layout.coinText = count;

        LevelBarLayout.Build(bar.Transform);
    }

    /// <summary>
    /// Builds the start prompt. Measured from its centre, the hand covers heights 0 to 180 and the
    /// caption -250 to -30, which leaves 30 units between them; a taller caption would soon run
    /// into the hand.
    /// </summary>
    private static GameObject BuildTapToPlay(Transform root)
    {
        // Held to the bottom edge, so the caption stays whole on windows wider than the phone shape.
        var prompt = Ui.Element("TapToPlay", root, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(700f, 420f));
        Ui.Group(prompt.GameObject);
        // Below the character's feet, so the hand acts out the drag without covering the character.
        var hand = Ui.Image("Hand", prompt.Transform, SpritePainter.Hand(), new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(180f, 180f));
        hand.RaycastTarget = false;
        hand.GameObject.AddComponent<DragHint>();
        // Each mode says its controls here through its level's set-up (LevelSetup.caption).
        var caption = Ui.Label("Caption", prompt.Transform, "", 50f, new Vector2(0.5f), new Vector2(0f, -140f), new Vector2(1000f, 220f));
        // The text arrives later and its length is not known here, so it is made to shrink into
        // the box instead of spilling out.
        caption.ShrinkToFit = true;
        prompt.GameObject.AddComponent<TapToPlayButton>().caption = caption;
        prompt.GameObject.AddComponent<Animator>().Controller = UiAnimations.TapToPlay();
        return prompt.GameObject;
    }

    private static Label BuildMotivationText(Transform root)
    {
        var text = Ui.Label("MotivationText", root, "", 110f, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(1000f, 180f), Ui.Gold, outline: 9f);
        // Hidden twice over: the object is inactive and its alpha is 0. Activating it alone shows
        // nothing until the alpha is raised.
        Ui.Group(text.GameObject).Alpha = 0f;
        text.GameObject.AddComponent<Animator>().Controller = UiAnimations.Motivation();
        text.GameObject.SetActive(false);
        return text;
    }

    /// <summary>
    /// Builds the win panel hidden and returns it for the controller to show. The coin row must
    /// precede the coin spread, whose collector points at the row's icon and label.
    /// </summary>
    private static GameObject BuildClearedPanel(GameController controller, Transform root)
    {
        var panelObject = Ui.Stretched("LevelClearedPanel", root).GameObject;
        var dim = panelObject.AddComponent<Image>();
        // Without a sprite the image is a flat fill, here a see-through dark sheet over the whole
        // canvas.
        dim.Sprite = null;
        dim.Color = new Color(0.06f, 0.04f, 0.14f, 0.55f);
        Ui.Group(panelObject);
        var panel = panelObject.AddComponent<LevelClearedPanel>();
        panelObject.AddComponent<AudioSource>();
        panelObject.AddComponent<Animator>().Controller = UiAnimations.ClearedPanel();
        panel.coinSpreadSound = SoundClips.Clip("confetti");
        panel.coinCollectSound = SoundClips.Clip("coin");
        // Adds the emojis in painter order, so an index into this list is the same index in
        // SpritePainter.
        for (int i = 0; i < SpritePainter.EmojiCount; i++) panel.emojis.Add(SpritePainter.Emoji(i));

        var card = Ui.Panel("Card", panelObject.Transform, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(900f, 1180f), Color.White);
        var cardGradient = card.GameObject.AddComponent<VerticalGradient>();
        cardGradient.Top = new Color(1f, 1f, 1f);
        cardGradient.Bottom = new Color(0.86f, 0.92f, 1f);
        var c = card.Transform;

        var ribbon = Ui.Panel("Ribbon", c, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(820f, 150f), new Color(0.33f, 0.55f, 1f));
        Ui.Label("Title", ribbon.Transform, "LEVEL CLEARED!", 78f, new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(800f, 140f));

        panel.emoji = Ui.Image("Emoji", c, SpritePainter.Emoji(0), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(250f, 250f));
        // The level's set-up gives the praise the panel picks from (LevelSetup.praise).
        panel.motivationText = Ui.Label("Praise", c, "", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(840f, 110f), Ui.Gold, outline: 7f);

        var coinRow = Ui.Panel("CoinRow", c, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(440f, 120f), new Color(0.12f, 0.1f, 0.22f, 0.85f), shadow: false);
        var icon = Ui.Image("CoinIcon", coinRow.Transform, SpritePainter.Coin(), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(100f, 100f));
        panel.coinText = Ui.Label("CoinText", coinRow.Transform, "0", 70f, new Vector2(0.5f), new Vector2(40f, 0f), new Vector2(300f, 100f));
        panel.coinText.GameObject.AddComponent<Animator>().Controller = UiAnimations.GoldPulse();

        var spread = Ui.Element("CoinSpread", panelObject.Transform, new Vector2(0.5f), new Vector2(0f, -190f), new Vector2(600f, 120f));
        var reward = Ui.Label("Reward", spread.Transform, "<sprite=0> 0+", 84f, new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 120f), Ui.Gold, outline: 8f);
        // The tag sprite=0 in the text is an index into this array, so the coin has to stay its
        // first entry.
        reward.Sprites = [SpritePainter.Coin()];
        panel.coinWonText = reward;
        var collector = spread.GameObject.AddComponent<CoinCollector>();
        spread.GameObject.AddComponent<Animator>().Controller = UiAnimations.CoinSpread();
        // A template to be copied for each flying coin, not an object shown in the scene. Its rect
        // is added and sized before the image that draws in it.
        var coinTemplate = GameObject.CreateTemplate("FlyingCoin");
        coinTemplate.AddComponent<RectTransform>().SizeDelta = new Vector2(64f, 64f);
        var coinImage = coinTemplate.AddComponent<Image>();
        coinImage.Sprite = SpritePainter.Coin();
        coinImage.RaycastTarget = false;
        collector.coinPrefab = coinImage;
        collector.targetCoinIcon = icon.GameObject;
        // The collector and the panel write to the same label, so the count the coins run up is
        // the one the panel shows.
        collector.coinText = panel.coinText;

        // The button finds its handler by name on the controller; nameof makes a rename of the
        // method show up at compile time.
        var next = Ui.Button("Continue", c, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(620f, 170f), Ui.Go, controller, nameof(GameController.GotoNextLevel));
        collector.continueButton = next;
        // Only ever turns the button on, when the count-up ends. Nothing in this method turns it
        // off.
        collector.onCountUpEnd.AddListener(() => next.Interactable = true);

        panelObject.SetActive(false);
        return panelObject;
    }

    /// <summary>
    /// Builds the lose panel, hidden like the win panel but without coins or sounds; its button
    /// restarts the level through the controller.
    /// </summary>
    private static GameObject BuildFailedPanel(GameController controller, Transform root)
    {
        var panelObject = Ui.Stretched("LevelFailedPanel", root).GameObject;
        var dim = panelObject.AddComponent<Image>();
        dim.Color = new Color(0.1f, 0.03f, 0.06f, 0.55f);
        Ui.Group(panelObject);
        var panel = panelObject.AddComponent<LevelFailedPanel>();
        panelObject.AddComponent<Animator>().Controller = UiAnimations.FailedPanel();

        var card = Ui.Panel("Card", panelObject.Transform, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(860f, 860f), Color.White);
        var c = card.Transform;
        var ribbon = Ui.Panel("Ribbon", c, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(780f, 150f), new Color(0.95f, 0.35f, 0.4f));
        Ui.Label("Title", ribbon.Transform, "LEVEL FAILED", 78f, new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(760f, 140f));
        Ui.Image("Face", c, SpritePainter.Emoji(SpritePainter.SadEmoji), new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(250f, 250f));
        // The field is called score but holds a line of advice, starting from the general hint.
        // Other hints may be longer, hence the shrinking below.
        panel.score = Ui.Label("Hint", c, LevelFailedPanel.AnyHint, 52f, new Vector2(0.5f, 1f), new Vector2(0f, -545f), new Vector2(800f, 130f), Ui.Ink, outline: 0f);
        panel.score.ShrinkToFit = true;
        Ui.Button("Retry", c, "TRY AGAIN", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(600f, 170f), Ui.Retry, controller, nameof(GameController.RestartLevel));

        panelObject.SetActive(false);
        return panelObject;
    }

    /// <summary>
    /// Called last, so the hand draws over the panels and the pause menu too. Anchored to the
    /// bottom left corner, it takes positions measured from there.
    /// </summary>
    private static void BuildHandCursor(Transform root)
    {
        var hand = Ui.Image("HandCursor", root, SpritePainter.Hand(), new Vector2(0f, 0f), Vector2.Zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.85f));
        // The hand follows the pointer, so if it caught touches it would block every button
        // beneath it.
        hand.RaycastTarget = false;
        // Puts the position at the fingertip, not the centre: 0.42 x 150 = 63 units from the left
        // and 0.92 x 150 = 138 from the bottom. Other artwork needs its own pivot.
        hand.RectTransform.Pivot = new Vector2(0.42f, 0.92f);
        // At -400 the right edge lies at -400 + 87 = -313 and the top at -388, so no part of the
        // hand shows.
        hand.RectTransform.AnchoredPosition = new Vector2(-400f, -400f); // off screen until the pointer moves
        hand.GameObject.AddComponent<HandCursor>();
    }
}
