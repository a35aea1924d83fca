using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Runner;
using Whirlback.Game.Tests.Content;

namespace Whirlback.Game.Tests.Runner;

/// <summary>
/// The real game started on one short runner level written for the test: floor (index 0) from z −5 to 45 and
/// whatever the test puts on it — runners, blocks, hurdles, a finish — by template, position, scale and fields.
/// </summary>
internal sealed class RunnerCourse : IDisposable
{
    private readonly OneLevelFolder _levels;

    public RunnerCourse(params object[] objects)
        : this(floorIndex: 0, objects)
    {
    }

    public RunnerCourse(int floorIndex, params object[] objects)
    {
        var all = new List<object>();
        for (int z = 0; z <= 40; z += 10) all.Add(Segment("RunFloor", 0f, z, floorIndex));
        all.AddRange(objects);
        _levels = new OneLevelFolder("Runner Course", "runner.json", new { name = "Runner Course", root = "RunnerLevel", objects = all });
        Game = _levels.Start(game => game.FindFirst<NPCController>() is not null);
        Controller = GameController.instance!;
    }

    /// <summary>A rival runner standing on the floor at (x, z); <paramref name="fields"/> sets its NPCController.</summary>
    public static object Rival(string name, float x, float z, object? fields = null, float y = 0f) =>
        new { template = "Runner", name, position = new[] { x, y + 1.08f, z }, fields = new { NPCController = fields ?? new { } } };

    public static object PlayerRunner(float z = 0f) => new { template = "PlayerRunner", name = "You", position = new[] { 0f, 1.08f, z } };

    public static object Segment(string template, float y, float z, int index, float height = 1f, float length = 1f) =>
        new { template, position = new[] { 0f, y, z }, scale = new[] { 1f, height, length }, fields = new { Surface = new { index } } };

    /// <summary>A block standing on the floor from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static object Block(float z0, float z1, float height, int index) => Segment("RunBlock", 0f, (z0 + z1) / 2f, index, height, z1 - z0);

    public static object Hurdle(float z) => new { template = "Hurdle", position = new[] { 0f, 0f, z } };

    public static object Finish(float z, int index) => new { template = "FinishPlatform", position = new[] { 0f, 0f, z }, fields = new { Surface = new { index } } };

    public Scenario Game { get; }

    public GameController Controller { get; }

    public NPCController Runner(string name) => Game.Engine.FindAll<NPCController>().First(r => r.Name == name);

    public RankController Ranks => Controller.GetComponent<RankController>()!;

    /// <summary>The first touch: the race starts.</summary>
    public void Start()
    {
        Game.Press();
        Game.Release();
    }

    public void Dispose()
    {
        Game.Dispose();
        _levels.Dispose();
    }
}
