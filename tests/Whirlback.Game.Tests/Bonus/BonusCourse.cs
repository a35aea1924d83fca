using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Content;

namespace Whirlback.Game.Tests.Bonus;

/// <summary>
/// The real game started on a single short level written for the test: the runner at z 2, floor to z 15, the
/// finish at z 10 and the bonus staircase from z 14. <paramref name="stairFields"/> become the staircase's field
/// overrides in the level file, as a designer would write them.
/// </summary>
internal sealed class BonusCourse : IDisposable
{
    public const float FinishZ = 10f;
    public const float StairsZ = 14f;

    private readonly OneLevelFolder _levels;

    public BonusCourse(object? stairFields = null)
    {
        var stairs = new Dictionary<string, object> { ["template"] = "BonusStairs", ["position"] = new[] { 0f, 0f, StairsZ } };
        if (stairFields is not null) stairs["fields"] = stairFields;
        var level = new
        {
            name = "Bonus Course",
            objects = new object[]
            {
                new { template = "Player", position = new[] { 0f, 0f, 2f } },
                new { template = "Floor", position = new[] { 0f, 0f, 0f } },
                new { template = "Floor", position = new[] { 0f, 0f, 10f } },
                new { template = "Finish", position = new[] { 0f, 0f, FinishZ } },
                stairs,
            },
        };
        _levels = new OneLevelFolder("Bonus Course", "bonus.json", level);
        Game = _levels.Start(game => game.FindFirst<BonusThrow>() is not null);
        Controller = GameController.instance!;
        Player = Game.FindFirst<PlayerController>()!;
        Run = Game.FindFirst<BonusThrow>()!;
        Section = Run.GetComponent<BonusSection>()!;
    }

    public Scenario Game { get; }

    public GameController Controller { get; }

    public PlayerController Player { get; }

    public Boomerang Boomerang => Player.boomerang!;

    public BonusThrow Run { get; }

    public BonusSection Section { get; }

    /// <summary>Starts the run, with the boomerang's throw power raised by <paramref name="gained"/> as growth items would.</summary>
    public void Start(float gained = 0f)
    {
        Game.Press();
        Boomerang.throwPower += gained;
    }

    /// <summary>Runs to the finish; returns the frame on which the level entered the bonus state.</summary>
    public int RunToFinish()
    {
        Assert.True(Game.RunUntil(() => Controller.gameState == GAME_STATE.LEVEL_BONUS, 60 * 5), "the runner reaches the finish");
        return Game.Frame;
    }

    public void Dispose()
    {
        Game.Dispose();
        _levels.Dispose();
    }
}
