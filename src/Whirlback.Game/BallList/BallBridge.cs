using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.BallList;

/// <summary>
/// A plank bridge across a pit, with the most balls it holds on its sign: the head hops across whatever follows it,
/// but a tail longer than <see cref="max"/> as the head gets off breaks it, and the whole tail drops into the pit.
/// </summary>
/// <remarks>
/// The bridge spans <see cref="length"/> along z, centred on its object. Its planks are a child "Planks" (the floor
/// the head bounces on while it crosses); its number is a world text child "Label". It is judged once the head has
/// left it, so the head never stands on a broken bridge.
/// </remarks>
public sealed class BallBridge : Behaviour
{
    public const string PlanksName = "Planks";
    public const string LabelName = "Label";
    public const string DroppedText = "TAIL LOST!";

    /// <summary>The most balls the tail may have as the head gets off.</summary>
    [ValueRange(1, 100)] public int max = 12;

    [ValueRange(1, 40)] public float length = 10f;

    /// <summary>The number's colour while the tail is light enough, and while it is too long.</summary>
    public Platform.Mathematics.Color withinColor = new(0.45f, 1f, 0.5f);
    public Platform.Mathematics.Color overColor = new(1f, 0.42f, 0.42f);

    /// <summary>The head has got off the bridge.</summary>
    public bool Crossed { get; private set; }

    public bool Broken { get; private set; }

    public float StartZ => Transform.Position.Z - (length / 2f);

    public float EndZ => Transform.Position.Z + (length / 2f);

    private GameObject? planks;
    private WorldText? label;
    private BallRun? run;

    protected override void Start()
    {
        planks = Transform.Find(PlanksName)?.GameObject;
        label = Transform.FindDeep(LabelName)?.GameObject.GetComponent<WorldText>();
        if (label is not null) label.Text = "MAX " + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        run = Engine.FindFirst<BallRun>();
    }

    protected override void Update()
    {
        if (label is null || Crossed) return;
        label.Color = run?.List is { } tail && tail.Count > max ? overColor : withinColor;
    }

    protected override void FixedUpdate()
    {
        if (Crossed || run?.List is not { } tail) return;
        if (run.Transform.Position.Z < EndZ + BallRun.BallRadius) return;
        if (GameController.instance is { } game && game.gameState != GAME_STATE.LEVEL_PLAYING) return;
        Crossed = true;
        int balls = tail.Count;
        if (balls > max) Break(tail);
        ModeTrace.Write(Engine, BallSetup.Kind, "bridge", (max, balls, Broken), static (w, s) =>
        {
            w.WriteNumber("max", s.max);
            w.WriteNumber("balls", s.balls);
            w.WriteBoolean("broken", s.Broken);
        });
    }

    private void Break(BallListController tail)
    {
        Broken = true;
        var effects = GameController.instance?.GetComponent<EffectController>();
        // A puff at each end and the middle of the span, and a burst every few balls down the falling tail.
        for (int i = -1; i <= 1; i++) effects?.InstatiateSmokeParticles(Transform.Position + new Vector3(0f, 0.3f, i * length / 3f));
        var balls = tail.ballList;
        for (int i = 0; i < balls.Count; i += 4) effects?.InstantiateDeathParticles(balls[i].Position);
        planks?.SetActive(false);
        tail.DropTail();
        GameController.instance?.MotivationText?.Show(DroppedText);
    }
}
