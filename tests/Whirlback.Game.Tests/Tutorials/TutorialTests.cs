using System.Numerics;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Tests.Tutorials;

/// <summary>What a level file's tutorial marker takes for its thing, and so what its step teaches.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly StringWriter _log = new();
    private readonly Engine _engine;

    public TutorialTests() => _engine = new Engine(1, new EngineLog(_log)) { ScreenWidth = 540, ScreenHeight = 960 };

    public void Dispose() => _engine.Dispose();

    private static GameObject Solid(string name, string tag, Vector3 at, Vector3 size)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public static TheoryData<string, string?, TutorialLesson> Surroundings() => new()
    {
        // A side wall's face nearer the marker than the enemy's middle: the enemy is still the thing.
        { "enemy beside a wall", "Enemy", TutorialLesson.Throw },
        { "growth item beside a wall", "Collectible", TutorialLesson.Steer },
        { "a wall alone", null, TutorialLesson.None },
    };

    [Theory]
    [MemberData(nameof(Surroundings))]
    public void AMarker_TakesTheEnemyOrGrowthItemUnderIt_NeverAWallOrTheFloor(string _, string? tag, TutorialLesson lesson)
    {
        Solid("Floor", GameTags.Floor, new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 40f));
        Solid("SideWall", "Untagged", new Vector3(4.25f, 1f, 10f), new Vector3(0.5f, 2f, 10f));
        var thing = tag is null ? null : Solid("Thing", tag, new Vector3(3.2f, 0.9f, 10f), new Vector3(0.9f, 1.8f, 0.9f));
        var marker = new GameObject("TutorialTarget").AddComponent<TutorialTarget>();
        marker.radius = 1.1f;
        marker.Transform.Position = new Vector3(3.6f, 1f, 10f);
        _engine.Step(1f / 60f);

        Assert.Equal(lesson, marker.Lesson);
        Assert.Same(thing, marker.Marked);
        Assert.Equal(tag is null, _log.ToString().Contains("marks no enemy or growth item", StringComparison.Ordinal));
        if (thing is null) return;

        // The marker rides along with its thing, and reports it gone once it is cut or taken.
        thing.Transform.Position += new Vector3(-1f, 0f, 2f);
        _engine.Step(1f / 60f);
        Assert.Equal(new Vector3(2.6f, 1f, 12f), marker.Transform.Position);
        _engine.Destroy(thing);
        _engine.Step(1f / 60f);
        Assert.True(marker.IsGone);
    }
}
