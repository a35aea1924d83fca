using System.Globalization;
using System.Numerics;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.BallList;

/// <summary>
/// The tail's length over the head, with what the next wall needs or the next bridge holds: red while the tail would
/// fail there, green once it will do. It rides at a steady height above the floor, not with the bounce, so it reads.
/// </summary>
/// <remarks>
/// On a child of the head with a <see cref="WorldText"/> for the number and a child "Goal" with a smaller one under it;
/// placed after the head has moved, each frame.
/// </remarks>
public sealed class BallCountLabel : Behaviour
{
    public const string GoalName = "Goal";

    /// <summary>Above the head's resting centre, in world units.</summary>
    public float height = 3.3f;

    public Color clearColor = Color.White;
    public Color goodColor = new(0.45f, 1f, 0.5f);
    public Color badColor = new(1f, 0.42f, 0.42f);

    /// <summary>A new ball pops the number up by this much, for <see cref="PopSeconds"/>.</summary>
    public float pop = 0.35f;

    public const float PopSeconds = 0.18f;

    private WorldText? text;
    private WorldText? goal;
    private BallRun? run;
    private int shownCount = -1;
    private TailVerdict shownVerdict;
    private int shownTarget = -1;
    private float popLeft;

    /// <summary>What the label shows: the number, and what the next wall or bridge asks under it.</summary>
    public string Text => goal is { Text.Length: > 0 } ? text?.Text + " " + goal.Text : text?.Text ?? "";

    public Color Color => text?.Color ?? clearColor;

    protected override void Start()
    {
        text = GetComponent<WorldText>();
        goal = Transform.Find(GoalName)?.GameObject.GetComponent<WorldText>();
        run = GetComponentInParent<BallRun>();
    }

    protected override void LateUpdate()
    {
        if (text is null || run is null) return;
        var head = run.Transform.Position;
        Transform.Position = new Vector3(head.X, run.restHeight + height, head.Z);
        TextController.FaceCamera(Transform);

        int count = run.List?.Count ?? 0;
        var verdict = run.Verdict(out int target);
        if (count > shownCount && shownCount >= 0) popLeft = PopSeconds;
        if (count != shownCount || verdict != shownVerdict || target != shownTarget)
        {
            shownCount = count;
            shownVerdict = verdict;
            shownTarget = target;
            text.Text = count.ToString(CultureInfo.InvariantCulture);
            text.Color = verdict switch
            {
                TailVerdict.Short or TailVerdict.Over => badColor,
                TailVerdict.Enough or TailVerdict.Within => goodColor,
                _ => clearColor,
            };
            if (goal is not null)
            {
                goal.Text = Goal(verdict, target);
                goal.Color = text.Color;
            }
        }
        popLeft = MathF.Max(0f, popLeft - Engine.Time.DeltaTime);
        Transform.LocalScale = new Vector3(1f + (pop * popLeft / PopSeconds));
    }

    /// <summary>What the next wall needs ("NEED 12") or the next bridge holds ("MAX 12"); nothing with neither ahead.</summary>
    public static string Goal(TailVerdict verdict, int target) => verdict switch
    {
        TailVerdict.Short or TailVerdict.Enough => "NEED " + target.ToString(CultureInfo.InvariantCulture),
        TailVerdict.Within or TailVerdict.Over => "MAX " + target.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };
}
