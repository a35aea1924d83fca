using Whirlback.Content;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>Every shipped level loads without a fault and the bot finishes it through the pointer alone.</summary>
public class AutoplayTests
{
    public static TheoryData<int> Levels()
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var data = new TheoryData<int>();
        for (int i = 0; i < ContentLibrary.Of(engine).LoadLevels(TextWriter.Null).Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_FinishesTheLevel(int level)
    {
        using var s = new Scenario("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay");
        Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 60 * 60),
            $"level {level} was not finished; state {GameController.instance?.gameState}");
        Assert.Equal("", s.Errors.ToString());
    }
}

public class AutoplaySliceTests
{
    // By name: other modes' levels sit between the thrower's in the list.
    private static int LevelIndex(string name)
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        return Array.FindIndex(ContentLibrary.Of(engine).LoadLevels(TextWriter.Null), l => l.name == name);
    }

    [Fact]
    public void Bot_ThrowsAtAnEnemyInItsLine_AndCutsIt()
    {
        using var s = new Scenario("--level", LevelIndex("Volcano Finale").ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay");
        s.Step(90);
        var player = s.FindFirst<Whirlback.Game.Combat.PlayerController>()!;
        var enemy = s.Engine.FindAll<Whirlback.Game.Combat.Enemy>().First(e => e.Transform.Position.Z > player.Transform.Position.Z + 12f);
        enemy.range = 0.5f;
        enemy.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0f, 0f, 9f);
        Assert.True(s.RunUntil(() => s.Find("SlicedMesh upper") is not null, 90), "the enemy in the bot's line was cut");
        Assert.Equal(GameLayers.Dead, s.Find("SlicedMesh upper")!.Layer);
    }
}
