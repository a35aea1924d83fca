using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Content;

namespace Whirlback.Game.Tests.Crowd;

/// <summary>
/// The real game started on one short crowd level written for the test: the crowd's leader at z 2 on floor from
/// z −5 to 35, and whatever objects the test puts on it (template, position, and optional scale and fields).
/// </summary>
internal sealed class CrowdCourse : IDisposable
{
    private readonly OneLevelFolder _levels;

    public CrowdCourse(int figures, params object[] objects)
    {
        var all = new List<object>
        {
            new { template = "CrowdLeader", position = new[] { 0f, 0f, 2f }, fields = new { CrowdLeader = new { startFigures = figures } } },
        };
        for (int z = 0; z <= 30; z += 10) all.Add(new { template = "Floor", position = new[] { 0f, 0f, z } });
        all.AddRange(objects);
        _levels = new OneLevelFolder("Crowd Course", "crowd.json", new { name = "Crowd Course", root = "CrowdLevel", objects = all });
        Game = _levels.Start(game => game.FindFirst<CrowdLeader>() is not null);
        Controller = GameController.instance!;
        Leader = Game.FindFirst<CrowdLeader>()!;
        Player = Leader.GetComponent<PlayerController>()!;
        Leader.onCrowdChanged.Add((figure, what, count) => Changes.Add((figure, what)));
    }

    public static object Place(string template, float x, float z, object? fields = null, float scaleX = 1f, float yaw = 0f) =>
        fields is null
            ? new { template, position = new[] { x, 0f, z }, rotation = new[] { 0f, yaw, 0f }, scale = new[] { scaleX, 1f, 1f } }
            : new { template, position = new[] { x, 0f, z }, rotation = new[] { 0f, yaw, 0f }, scale = new[] { scaleX, 1f, 1f }, fields };

    public Scenario Game { get; }

    public GameController Controller { get; }

    public CrowdLeader Leader { get; }

    public PlayerController Player { get; }

    /// <summary>What happened to which figure, in order.</summary>
    public List<(Character Figure, string What)> Changes { get; } = new();

    /// <summary>The first touch: the crowd starts to run.</summary>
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
