using System.Globalization;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.BallList;

/// <summary>
/// The bonus steps after a ball level's finish, built by the <see cref="BonusSection"/> beside it: each step shows
/// its factor and the tail it takes ("x3", "20+"); the reached one lights up and the head rolls onto it.
/// </summary>
public sealed class BallBonusRow : Behaviour
{
    /// <summary>The child of each step that shows the tail it takes.</summary>
    public const string BallsLabelName = "Balls";

    private BonusSection? section;
    private bool labelled;

    public int StepCount => Math.Max(1, (section ??= GetComponent<BonusSection>())?.numSteps ?? 1);

    public IReadOnlyList<BonusStep> Steps => section?.Steps ?? [];

    /// <summary>The line that announces the reached bonus.</summary>
    public static string Announcement(int index) => "x" + (index + 1).ToString(CultureInfo.InvariantCulture) + " BONUS!";

    protected override void Start() => section = GetComponent<BonusSection>();

    // The section builds its steps in its own start; they are labelled on the first frame after.
    protected override void Update()
    {
        if (labelled || section is null || section.Steps.Count == 0) return;
        labelled = true;
        int per = Engine.FindFirst<BallRun>()?.ballsPerBonusStep ?? 10;
        for (int i = 0; i < section.Steps.Count; i++)
        {
            if (section.Steps[i].Transform.FindDeep(BallsLabelName)?.GameObject.GetComponent<WorldText>() is { } text)
                text.Text = i == 0 ? "" : (i * per).ToString(CultureInfo.InvariantCulture) + "+";
        }
    }

    /// <summary>Lights step <paramref name="index"/>, dims those beyond it and returns where the head stops on it (world z), or null without steps.</summary>
    public float? Reach(int index)
    {
        var steps = Steps;
        if (steps.Count == 0) return null;
        index = Math.Clamp(index, 0, steps.Count - 1);
        steps[index].Light();
        for (int i = index + 1; i < steps.Count; i++) steps[i].Dim();
        return steps[index].Transform.Position.Z + (section!.stepDims.Z / 2f);
    }
}
