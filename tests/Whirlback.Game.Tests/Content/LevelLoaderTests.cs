/*
 * Checks how ContentLibrary turns a folder of level files into levels, and what it reports when a
 * file is faulty or missing. Each test makes its own engine, or a Scenario that holds one, and
 * points LevelFolder at a scratch copy when it needs broken data. Faults come to light at two
 * points: LoadLevels reports text it cannot accept and leaves that level out, while a fault that
 * only building shows is reported once the running game reaches the level. The last test covers
 * colour sets, which write into materials shared through LevelArt.
 */
using Whirlback.Content;
using Whirlback.Content.Course;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Content;

public class LevelLoaderTests
{
    private static readonly string ShippedLevels = Path.Combine(AppContext.BaseDirectory, "levels");

    [Fact]
    public void ShippedLevels_AllLoad_WithTheirColourSets()
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var errors = new StringWriter();
        var levels = ContentLibrary.Of(engine).LoadLevels(errors);
        Assert.Equal("", errors.ToString());
        // The expected count is read from levels.json itself, so adding a level needs no change
        // here, and a level skipped in loading makes the two numbers differ.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels, "levels.json")))!["levels"]!.AsArray().Count, levels.Length);
        // Guards the comparison above, which a nearly empty list would also satisfy.
        Assert.True(levels.Length >= 12);
        Assert.All(levels, l =>
        {
            Assert.NotNull(l.colorSet);
            Assert.NotNull(l.levelPrefab);
            Assert.True(l.levelPrefab!.IsTemplate);
            // A course ends at its finish line; an airplane level ends with its last Giant.
            bool hasFinish = l.levelPrefab.Transform.Children.Any(c => c.GameObject.Tag == "Finish");
            Assert.True(hasFinish || l.levelPrefab.GetComponent<Whirlback.Game.Airplane.AirplaneLevel>() is not null, $"{l.name} has no way to be won");
        });
    }

    [Theory]
    [InlineData("""{ "objects": [ { "template": "Floor" }, { "template": "Flor", "position": [0, 0, 5] } ] }""", "course02.json line 1, objects[1].template: no template is named \"Flor\"")]
    [InlineData("{ \"objects\": [\n { \"template\": \"Floor\", \"position\": [0, 0] } ] }", "course02.json line 2, objects[0].position: must be a list of three numbers")]
    [InlineData("{ \"objects\": [ { \"template\": \"Floor\", \"fields\": { \"MeshRenderer\": { \"CastShadows\": 3 } } } ] }", "course02.json line 1, objects[0].fields.MeshRenderer.CastShadows: must be true or false")]
    [InlineData("{ \"objects\": [ ", "course02.json line 1: not valid JSON")]
    public void FaultyLevelFile_IsReportedWithItsPlace_AndSkipped(string broken, string message)
    {
        using var dir = new TempFolder();
        foreach (var file in Directory.GetFiles(Scenario.PlainCourses)) File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        // Only this one of the copied files is spoilt, so its level, Sunset Strip, must be missing
        // below while Meadow Dash still loads.
        File.WriteAllText(Path.Combine(dir.Path, "course02.json"), broken);
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var content = ContentLibrary.Of(engine);
        // Has to be set before LoadLevels, which would otherwise read another folder.
        content.LevelFolder = dir.Path;
        var errors = new StringWriter();
        var levels = content.LoadLevels(errors);
        Assert.Contains(message, errors.ToString());
        Assert.Contains("skipped", errors.ToString());
        Assert.DoesNotContain(levels, l => l.name == "Sunset Strip");
        Assert.Contains(levels, l => l.name == "Meadow Dash");
    }

    [Fact]
    public void GameRun_BuildsOnlyThePlayedLevel_AndAFaultFoundByBuildingGivesWayToTheNextLevel()
    {
        using var dir = new TempFolder();
        foreach (var file in Directory.GetFiles(Scenario.PlainCourses)) File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        // Well-formed, so only building them finds that a floor has no enemy to tune.
        foreach (var name in new[] { "course01.json", "course02.json" })
        {
            var broken = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir.Path, name)))!;
            broken["objects"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"template": "Floor", "fields": {"Enemy": {"range": 3}}}"""));
            File.WriteAllText(Path.Combine(dir.Path, name), broken.ToJsonString());
        }

        // Level numbers count from zero, so 1 starts on course02.json, one of the two files just
        // broken.
        using var run = new Scenario("--levels", dir.Path, "--level", "1");
        var levels = ContentLibrary.Of(run.Engine).Levels;
        // All three entries are listed and no error is written yet: loading accepts both broken
        // files, and the fault shows only after the steps below.
        Assert.Equal(3, levels.Length);
        Assert.Equal("", run.Errors.ToString());
        run.Step(2);

        var errors = run.Errors.ToString();
        Assert.Contains("course02.json", errors);
        Assert.Contains("the object has no Enemy component; skipped when its turn comes", errors);
        Assert.DoesNotContain("course01.json", errors); // never played, so never built
        Assert.NotNull(run.Find("Frost Lane"));
        Assert.Null(run.Find("Sunset Strip"));
        // Built once, for every copy of its entry.
        Assert.Same(levels[2].levelPrefab, levels[2].Copy().levelPrefab);
    }

    [Fact]
    public void MissingLevelList_IsReported_AndGivesNoLevels()
    {
        // Left empty, so the level list itself is what cannot be found.
        using var dir = new TempFolder();
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var content = ContentLibrary.Of(engine);
        content.LevelFolder = dir.Path;
        var errors = new StringWriter();
        Assert.Empty(content.LoadLevels(errors));
        Assert.Contains("levels.json", errors.ToString());
    }

    [Fact]
    public void ColourSet_WritesIntoTheSharedMaterials_AndTheFog()
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var levels = ContentLibrary.Of(engine).LoadLevels(TextWriter.Null);
        var art = LevelArt.Of(engine);
        // Init works on a copy of the set, yet its colours must show up in the art and fog that
        // the whole engine shares.
        levels[1].colorSet!.Copy().Init();
        Assert.Equal(levels[1].colorSet!.floorColor, art["floor"].GetColor("_BaseColor"));
        Assert.Equal(levels[1].colorSet!.fogColor, Whirlback.Platform.Rendering.RenderSettings.Current.FogColor);
        Assert.Equal(levels[1].colorSet!.verticalFogColor, art["fog"].GetColor("_Color"));
        // Applying a second set shows that the floor colour is overwritten each time, not just
        // filled in once.
        levels[0].colorSet!.Copy().Init();
        Assert.Equal(levels[0].colorSet!.floorColor, art["floor"].GetColor("_BaseColor"));
    }
}
