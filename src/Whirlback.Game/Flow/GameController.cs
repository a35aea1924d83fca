using System.Runtime.CompilerServices;
using Quorvane.Analytics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Flow;

/// <summary>
/// Owns a level from scene load to the next load: chooses and builds the level content, waits for the first
/// touch, keeps <see cref="gameState"/>, takes the finish and death reports, keeps the coin counter and stores
/// progress. The timed end-of-level sequences are in the other part of this class.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public const string LevelKey = "level";
    public const string FailedLevelKey = "failedLevel";
    public const string LastLevelKey = "lastLevel";
    public const string CoinsKey = "coins";

    [ThreadStatic] private static GameController? _instance;

    public static GameController? instance => SharedInstance.Resolve(ref _instance);

    public Label? levelText;
    public GameObject? levelClearedPanel;
    public GameObject? levelFailedPanel;
    public GameObject? coinParticles;
    public GameObject? touchGesture;
    public GameObject? topBar;
    public RectTransform? crosshair;
    public Label? floatingPointPrefab;
    public GameObject? goldIcon;
    public LevelData[] levelData = [];
    public int editorLevel = -1;
    public GameObject? endParticles;
    public Canvas? canvas;
    public AudioClip? coinSound;
    private GAME_STATE _gameState = GAME_STATE.LEVEL_START;

    /// <summary>The level state; only this controller and its routines change it. Each change goes to the run's trace.</summary>
    public GAME_STATE gameState
    {
        get => _gameState;
        private set
        {
            if (_gameState == value) return;
            var from = _gameState;
            _gameState = value;
            Engine.Trace?.Write("state", w =>
            {
                w.WriteString("from", from.ToString());
                w.WriteString("to", value.ToString());
            });
        }
    }

    // Scene references nothing reads; kept so scene data can fill them.
    public Label? instructionsText;
    public Label? killCount;
    public Material? circleMaterial;
    public Material? waterMaterial;
    public Material? head1Material;
    public Material? head2Material;
    public Material? fogPlaneMaterial;
    public Material? hitParticlesMaterial;
    public Transform? buttons;
    public Image? goalImage;
    public GameObject? joystickTutorial;
    public GameObject? placeHolder;
    public ColorPair hitGoldColor;
    public GameObject? currLevelGO;
    public AudioClip[] bounceSounds = [];
    public AudioClip? deathSound;
    public AudioClip? levelClearSound;

    /// <summary>Played as the failed panel opens; <see cref="deathSound"/> plays at the moment of the death.</summary>
    public AudioClip? levelFailSound;
    public AudioClip? shootSound;
    public Transform? goldTarget;

    /// <summary>Short sounds that may overlap: coins, slices, breaks.</summary>
    public AudioSource? effectsAudio;

    /// <summary>The boomerang's throw, catch and bounce and the level's jingles, apart so they never cut off an effect.</summary>
    public AudioSource? cuesAudio;

    /// <summary>Called once, at the first touch; components subscribe when they first become active.</summary>
    public readonly EventList onStart = new();

    private LevelData? currLevelData;
    private ColorSet? currColorSet;
    private MotivationTextController? mtc;
    private Label? coinText;
    private RectTransform? canvasRectTransform;
    private RectTransform? touchGestureRectTransform;
    private bool isMouseDown;

    public int currLevelIndex { get; private set; }

    public int normLevelIndex { get; private set; } = -1;

    public int coins { get; private set; }

    public int currLevelCoins { get; private set; }

    public LevelData? CurrentLevel => currLevelData;

    public ColorSet? CurrentColorSet => currColorSet;

    public MotivationTextController? MotivationText => mtc;


    public bool IsMouseDown => isMouseDown;

    protected override void Awake()
    {
        var settings = Engine.Settings;
        mtc = GetComponent<MotivationTextController>();
        canvasRectTransform = canvas?.Rect;
        touchGestureRectTransform = touchGesture?.GetComponent<RectTransform>();

        if (editorLevel != -1) settings.SetInt(LevelKey, editorLevel);
        currLevelIndex = StoredInt(LevelKey, 0, 0, MaxStoredLevel);
        normLevelIndex = currLevelIndex;
        int failedLevel = StoredInt(FailedLevelKey, -1, -1, MaxStoredLevel);

        if (levelData.Length == 0)
        {
            Engine.Log.Error("The level list is empty: there is no level to build.");
            gameState = GAME_STATE.LEVEL_START;
            return;
        }

        if (failedLevel == -1 && normLevelIndex > levelData.Length - 1)
        {
            normLevelIndex = GetRandomLevelIndex();
            settings.SetInt(LastLevelKey, normLevelIndex);
        }
        if (failedLevel != -1 && editorLevel == -1)
        {
            if (failedLevel < levelData.Length)
            {
                normLevelIndex = failedLevel;
            }
            else
            {
                // The list got shorter since that death was stored: the content cannot be replayed, so draw one.
                Engine.Log.Warning($"The stored failed level {failedLevel} is not in the list of {levelData.Length} levels; drawing another.");
                normLevelIndex = GetRandomLevelIndex();
                settings.SetInt(LastLevelKey, normLevelIndex);
            }
        }
        if (normLevelIndex > levelData.Length - 1)
        {
            // An editor level beyond the list while a failed level is stored: draw rather than index past the end.
            normLevelIndex = GetRandomLevelIndex();
        }

        // Content that cannot be built (its file's fault is logged) gives way to the next level in the list.
        for (int tries = 1; levelData[normLevelIndex].levelPrefab is null && tries < levelData.Length; tries++)
            normLevelIndex = (normLevelIndex + 1) % levelData.Length;
        if (levelData[normLevelIndex].levelPrefab is null)
        {
            // An empty course would wait for ever for a finish that is not there.
            Engine.Log.Error($"No level of the {levelData.Length} in the list could be built (the messages above say why); the run ends.");
            Engine.Quit(1);
        }

        if (levelText is not null) levelText.Text = "LEVEL " + (currLevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        currLevelData = levelData[normLevelIndex].Copy();

        coinText = goldIcon is { } icon && icon.Transform.ChildCount > 0 ? icon.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;
        coins = StoredInt(CoinsKey, 0, 0, int.MaxValue);
        UpdateScore();

        // Each play draws its formations, rivals' hops and debris from the run's seed afresh, so a replay in the
        // same process plays out as its first play did, and as a fresh launch from the same save would.
        Engine.Random = new RandomSource(Engine.Seed);
        BuildLevel(currLevelData);
        QuorvaneAnalytics.instance?.OnGameStart(currLevelIndex);
        Engine.Tweens.KillAll();
        gameState = GAME_STATE.LEVEL_START;
    }

    /// <summary>Far beyond any play; keeps "LEVEL n" and the next level's number from overflowing.</summary>
    public const int MaxStoredLevel = 1_000_000;

    // A saved value out of its range (edited by hand, or from another build) counts as missing, with a message.
    private int StoredInt(string key, int missing, int min, int max)
    {
        int value = Engine.Settings.GetInt(key, missing);
        if (value >= min && value <= max) return value;
        Engine.Log.Warning($"The saved \"{key}\" of {value} is out of range ({min} to {max}); it counts as not saved.");
        return missing;
    }

    /// <summary>
    /// Applies the level's colours to the shared materials, its mode's physics-layer rules to the scene's table, and
    /// makes its content at the scene root.
    /// </summary>
    public void BuildLevel(LevelData level)
    {
        currColorSet = level.colorSet?.Copy();
        currColorSet?.Init();
        if (level.levelPrefab is not { } prefab) return;
        // Before the content's bodies exist, so that none of them is ever stepped under the shared rules alone.
        prefab.GetComponent<LevelSetup>()?.ConfigureLayers(Engine.Physics().LayerCollisions);
        Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
    }

    // The draw of levels past the list goes on through the whole run, apart from the plays' stream, which restarts
    // with each level: drawn from that, the next level would follow from the last one alone.
    private static readonly ConditionalWeakTable<Engine, RandomSource> LevelDraws = new();

    private RandomSource LevelDraw => LevelDraws.GetValue(Engine, e => new RandomSource(e.Seed));

    /// <summary>
    /// A content index between the first and the last (both excluded) that differs from "lastLevel". With fewer
    /// than two candidates the draw cannot avoid "lastLevel"; then the middle entry (or the only one) is used.
    /// </summary>
    public int GetRandomLevelIndex()
    {
        int lastLevel = Engine.Settings.GetInt(LastLevelKey, 0);
        int candidates = levelData.Length - 2;
        if (candidates <= 0) return levelData.Length - 1 > 0 ? Math.Min(1, levelData.Length - 1) : 0;
        if (candidates == 1) return 1;
        int drawn;
        do
        {
            drawn = LevelDraw.Range(1, levelData.Length - 1);
        }
        while (drawn == lastLevel);
        return drawn;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            var phase = input.GetTouch(0).Phase;
            if (phase == TouchPhase.Began) OnPress();
            else if (phase is TouchPhase.Ended or TouchPhase.Canceled) isMouseDown = false;
        }
        else if (input.GetMouseButtonDown(0) || InputController.StartKeyPressed(Engine.Keys))
        {
            OnPress();
        }
        else if (input.GetMouseButtonUp(0))
        {
            isMouseDown = false;
        }
    }

    private void OnPress()
    {
        isMouseDown = true;
        if (gameState != GAME_STATE.LEVEL_START) return;
        gameState = GAME_STATE.LEVEL_PLAYING;
        onStart.Invoke();
    }

    public void OnDown(System.Numerics.Vector3 position) => OnPress();

    public void OnUp(System.Numerics.Vector3 position) => isMouseDown = false;

    /// <summary>The finish was reached; accepted only during play.</summary>
    public void OnLevelEnd()
    {
        if (gameState != GAME_STATE.LEVEL_PLAYING) return;
        gameState = GAME_STATE.LEVEL_BONUS;
        ClearCameraTargets();
        QuorvaneAnalytics.instance?.OnGameComplete(currLevelIndex);
        currLevelIndex = Math.Min(currLevelIndex + 1, MaxStoredLevel);
        Engine.Settings.SetInt(LevelKey, currLevelIndex);
        Engine.Settings.SetInt(FailedLevelKey, -1);
        StartRoutine(FireConfetti());
        StartRoutine(ShowLevelClearedPanel(0));
    }

    /// <summary>A bonus step was reached; accepted only in the second after the finish.</summary>
    public void OnLevelBonusCollected(int bonusStepIndex)
    {
        if (gameState != GAME_STATE.LEVEL_BONUS) return;
        gameState = GAME_STATE.LEVEL_COMPLETE;
        StartRoutine(ShowLevelClearedPanel(bonusStepIndex));
        StartRoutine(FireConfetti());
    }

    /// <summary>The reached step of the bonus staircase; its index is the bonus index.</summary>
    public void OnLevelBonusCollected(BonusStep bonusStep) => OnLevelBonusCollected(bonusStep.index);

    /// <summary>The level was won: the finish was reached and nothing that happens after it can fail the level.</summary>
    public bool IsLevelEnded => gameState is GAME_STATE.LEVEL_BONUS or GAME_STATE.LEVEL_COMPLETE
        or GAME_STATE.LEVEL_COMPLETE_CHECK or GAME_STATE.LEVEL_COMPLETE_PANEL;

    /// <summary>
    /// The player died; ignored when a failure is already under way, and after the finish, where a player coasting
    /// into something just past the line would otherwise show both panels and undo the progress it made.
    /// </summary>
    public void OnLevelFailed() => OnLevelFailed(LevelFailedPanel.AnyHint);

    /// <summary>The player died of <paramref name="hint"/>'s cause, which the failed panel names (see <see cref="LevelFailedPanel"/>'s hints).</summary>
    public void OnLevelFailed(string hint)
    {
        if (gameState == GAME_STATE.LEVEL_FAIL || IsLevelEnded) return;
        gameState = GAME_STATE.LEVEL_FAIL;
        levelFailedPanel?.GetComponent<LevelFailedPanel>()?.SetCause(hint);
        PlaySound(deathSound);
        ClearCameraTargets();
        StartRoutine(ShowLevelFailedPanel());
        Engine.Settings.SetInt(FailedLevelKey, normLevelIndex);
    }

    /// <summary>A coin finished its flight to the counter.</summary>
    public void OnCoinCollected(Transform coin)
    {
        PulseGold();
        currLevelCoins++;
        UpdateScore();
    }

    public void AddScore(int score)
    {
        currLevelCoins = (int)Math.Clamp((long)currLevelCoins + score, 0, int.MaxValue);
        UpdateScore();
    }

    public void UpdateScore()
    {
        if (coinText is not null) coinText.Text = TopBarLayout.FormatCoins(Math.Min(int.MaxValue, (long)coins + currLevelCoins));
    }

    // Added in long arithmetic: a huge coin total stays at its ceiling instead of turning negative.
    public void SaveScore() => Engine.Settings.SetInt(CoinsKey, (int)Math.Min(int.MaxValue, (long)coins + currLevelCoins));

    /// <summary>Bound to the failed panel's retry control.</summary>
    public void RestartLevel() => Engine.LoadScene(AppController.LevelScene);

    /// <summary>Bound to the cleared panel's continue control.</summary>
    public void GotoNextLevel() => StartRoutine(GotoNextLevelCoroutine());

    private void ClearCameraTargets() => GetComponent<CameraController>()?.SetTarget(null, null);
}
