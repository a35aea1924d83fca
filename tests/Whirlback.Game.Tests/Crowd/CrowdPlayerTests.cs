using System.Globalization;
using Whirlback.Game.Crowd;
using Xunit.Abstractions;

namespace Whirlback.Game.Tests.Crowd;

public class CrowdPlayerTests(ITestOutputHelper output)
{
    public static int[] CrowdLevelIndices()
    {
        using var engine = new Whirlback.Platform.Core.Engine(0, new Whirlback.Platform.Diagnostics.EngineLog(TextWriter.Null));
        var levels = Whirlback.Content.ContentLibrary.Of(engine).LoadLevels(TextWriter.Null);
        return Enumerable.Range(0, levels.Length).Where(i => levels[i].levelPrefab?.GetComponent<CrowdSetup>() is not null).ToArray();
    }

    private static CrowdRun Play(int level, CrowdPlayer player) =>
        new CrowdRun(new Scenario("--level", level.ToString(CultureInfo.InvariantCulture))).Play(player);

    [Fact]
    public void Measure()
    {
        var players = new List<Func<CrowdPlayer>> { CrowdPlayer.Newcomer, () => CrowdPlayer.DragThenHold(60), () => CrowdPlayer.DragThenHold(-200) };
        for (int i = 0; i < 9; i++)
        {
            int seed = i;
            players.Add(() => CrowdPlayer.Clumsy(seed));
        }
        foreach (int level in CrowdLevelIndices())
        {
            foreach (var make in players)
            {
                var player = make();
                using var run = Play(level, player);
                output.WriteLine($"level {level} {player}: {run.Describe()}; worst join {run.WorstJoin:0.00} of {run.JoinsChecked}");
            }
        }
    }
}

public class CrowdPlayerDebug(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using var run = new CrowdRun(new Scenario("--level", "10"));
        var p = CrowdPlayer.Clumsy(1);
        for (int i = 0; i < 60 * 40 && !run.Won && !run.Failed; i++)
        {
            run.Frame(p);
            if (i % 100 == 0 && run.NextRow(run.Leader.Transform.Position.Z + 2f) is { } row) output.WriteLine($"row {row.Z}: {string.Join(" ", row.Blocked.Select(b => $"{b.Min:0.0}..{b.Max:0.0}"))} gap {CrowdRun.NearestGap(row.Blocked, run.Leader.Transform.Position.X, run.CrowdHalfWidth()):0.00}");
            if (i % 20 == 0) output.WriteLine($"f{i} z={run.Leader.Transform.Position.Z:0.0} x={run.Leader.Transform.Position.X:0.00} lane={run.Leader.GetComponent<CrowdSteering>()!.Lane:0.00} held={run.Held} n={run.Leader.FigureCount} mouse={run.Game.Engine.Input.MousePosition.X} btn={run.Game.Engine.Input.GetMouseButton(0)} ps={run.Leader.GetComponent<Whirlback.Game.Combat.PlayerController>()!.playerState}");
        }
        foreach (var c in run.Changes) output.WriteLine($"{c.What} at {c.At.X:0.00},{c.At.Z:0.0} on {c.On}");
    }
}
