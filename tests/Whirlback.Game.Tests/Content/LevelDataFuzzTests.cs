using System.Text.Json;
using Whirlback.Game.Flow;
using Xunit.Abstractions;

namespace Whirlback.Game.Tests.Content;

/// <summary>
/// Seeded mutations of the shipped list, colour-set and level files: none may end the load, each fault is one
/// clean line, a broken level file loses at most its own level, a broken colour set none, and a level whose file
/// was changed but still loads plays its first seconds without an error.
/// </summary>
/// <remarks>WHIRLBACK_FUZZ_CASES and WHIRLBACK_FUZZ_SEED run more cases or other ones (see the README).</remarks>
public class LevelDataFuzzTests(ITestOutputHelper output)
{
    private const int PlayEvery = 4;
    private const int MaxPlays = 10;

    [Fact]
    public void MutatedLevelData_CostsOnlyItself()
    {
        int cases = DataMutator.Cases(200);
        int firstSeed = DataMutator.FirstSeed;
        var (shipped, shippedErrors) = BadLevelDataTests.Load(LevelFolder.Shipped);
        Assert.Equal("", shippedErrors);
        int count = shipped.Length;
        var listed = ListedFiles(LevelFolder.Shipped);
        string[] files = ["levels.json", "colorsets.json", .. listed.Distinct()];

        var failures = new List<string>();
        int crashes = 0, goodLost = 0, reported = 0, played = 0, playable = 0;
        using var folder = new LevelFolder();
        for (int i = 0; i < cases; i++)
        {
            int seed = firstSeed + i;
            var rng = new Random(seed);
            // Level files most, as designers edit them most; the list and the colour sets a fifth of the time each.
            string file = rng.Next(5) switch { 0 => files[0], 1 => files[1], _ => files[2 + rng.Next(files.Length - 2)] };
            byte[] original = folder.Bytes(file);
            var (bytes, what) = DataMutator.Mutate(original, rng);
            folder.Write(file, bytes);
            string place = $"seed {seed}, {file}, {what}";
            try
            {
                var (levels, errors) = BadLevelDataTests.Load(folder.Path);
                if (errors.Length > 0) reported++;
                foreach (var line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!line.StartsWith("error: level data: ", StringComparison.Ordinal) || line.Length > 400 || line.Any(c => char.IsControl(c) && c != '\r'))
                        failures.Add($"{place}: a message is not one clean line: {line[..Math.Min(line.Length, 200)]}");
                }
                int ownLevels = listed.Count(f => f == file);
                int mayLose = file == "levels.json" ? count : file == "colorsets.json" ? 0 : ownLevels;
                int lost = count - levels.Length;
                if (lost > mayLose)
                {
                    goodLost += lost - mayLose;
                    failures.Add($"{place}: {lost} levels lost, at most {mayLose} may be");
                }
                if (lost > 0 && !errors.Contains(file, StringComparison.Ordinal) && file != "levels.json")
                    failures.Add($"{place}: a level was dropped without a message naming {file}");
                // Taking an entry out of the list is an edit, not a fault.
                if (lost > 0 && errors.Length == 0 && !(file == "levels.json" && what.EndsWith("removed", StringComparison.Ordinal)))
                    failures.Add($"{place}: a level was dropped without a message");

                if (ownLevels == 1 && lost == 0 && bytes.Length != original.Length && playable++ % PlayEvery == 0 && played < MaxPlays)
                {
                    played++;
                    if (PlayProblem(folder.Path, listed.IndexOf(file)) is { } problem) failures.Add($"{place}: {problem}");
                }
            }
            catch (Exception e)
            {
                crashes++;
                failures.Add($"{place}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                folder.Write(file, original);
            }
        }

        output.WriteLine($"level data fuzz: {cases} cases from seed {firstSeed}; {crashes} crashes, {goodLost} good levels lost, " +
            $"{reported} cases reported, {played} changed levels played");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    // Plays the level's first three seconds with the bot; an error other than the loader's is a fault.
    private static string? PlayProblem(string folder, int level)
    {
        using var s = new Scenario("--autoplay", "--levels", folder, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.Step(180);
        var errors = s.Errors.ToString().Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) && !l.StartsWith("error: level data:", StringComparison.Ordinal)).ToList();
        if (GameController.instance is null) return "the level scene has no game controller";
        return errors.Count == 0 ? null : $"playing it logged {errors[0][..Math.Min(errors[0].Length, 300)]}";
    }

    private static List<string> ListedFiles(string folder)
    {
        using var list = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "levels.json")));
        return list.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetProperty("file").GetString()!).ToList();
    }
}
