using System.Text.Json;
using Whirlback.Content;
using Whirlback.Game.Flow;

namespace Whirlback.Game.Tests.Content;

/// <summary>A scratch level folder listing one level written for a test, in the shipped colour sets, and the real game started on it.</summary>
internal sealed class OneLevelFolder : IDisposable
{
    private readonly TempFolder _dir = new();

    /// <param name="name">The level's name in the list and its file.</param>
    /// <param name="file">The level file's name.</param>
    /// <param name="level">The level file's content, serialised as it stands.</param>
    public OneLevelFolder(string name, string file, object level)
    {
        File.Copy(System.IO.Path.Combine(LevelFolder.Shipped, "colorsets.json"), _dir.File("colorsets.json"));
        var list = new { colorSets = "colorsets.json", levels = new[] { new { name, colorSet = "Meadow", file } } };
        File.WriteAllText(_dir.File("levels.json"), JsonSerializer.Serialize(list));
        File.WriteAllText(_dir.File(file), JsonSerializer.Serialize(level));
    }

    public string Path => _dir.Path;

    /// <summary>The game on this folder, run until its level scene holds a controller and <paramref name="ready"/> holds, then two frames more.</summary>
    public Scenario Start(Func<Scenario, bool> ready)
    {
        var game = new Scenario();
        ContentLibrary.Of(game.Engine).LevelFolder = _dir.Path;
        Assert.True(game.RunUntil(() => GameController.instance is not null && ready(game), 10), game.Errors.ToString());
        game.Step(2);
        return game;
    }

    public void Dispose() => _dir.Dispose();
}
