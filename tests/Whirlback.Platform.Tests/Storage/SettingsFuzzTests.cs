/*
 * Feeds damaged copies of one valid save to SettingsStore and checks what becomes of the file, the
 * messages and the next save. Each round mutates Save with its own seed, writes the result into a
 * fresh folder and opens a store on it. Whether settings.json is still there afterwards decides
 * which set of rules applies: read, wholly or in part, or kept aside. Both ways then go through
 * the same save and reload. Broken rules are collected as text and asserted once after the loop,
 * so one bad seed does not hide the others.
 */
using Whirlback.Platform.Storage;
using Xunit.Abstractions;

namespace Whirlback.Platform.Tests.Storage;

/// <summary>
/// Seeded mutations of a real save: opening one never throws; a file that still reads is kept as it is, and is
/// silent unless it holds entries the game cannot use (then one message names it, and a save writes them back);
/// one that does not read is kept aside byte for byte with one message naming it; saving works afterwards.
/// </summary>
/// <remarks>WHIRLBACK_FUZZ_CASES and WHIRLBACK_FUZZ_SEED run more cases or other ones (see the README).</remarks>
public class SettingsFuzzTests(ITestOutputHelper output)
{
    private static readonly byte[] Save = SettingsFileFormat.Write(new SortedDictionary<string, int>(StringComparer.Ordinal)
    {
        ["coins"] = 115,
        ["failedLevel"] = -1,
        ["lastLevel"] = 3,
        ["level"] = 7,
    });

    [Fact]
    public void MutatedSave_IsReadOrKeptAside_NeverLost()
    {
        int cases = DataMutator.Cases(300);
        int firstSeed = DataMutator.FirstSeed;
        var failures = new List<string>();
        int crashes = 0, keptAside = 0, read = 0, readInPart = 0;
        for (int i = 0; i < cases; i++)
        {
            // A failing round depends only on its own seed, so it can be repeated alone by
            // starting from the seed named in the failure with a single case.
            int seed = firstSeed + i;
            var (bytes, what) = DataMutator.Mutate(Save, new Random(seed));
            string place = $"seed {seed}, {what}";
            using var folder = new TempFolder();
            string path = folder.File("settings.json");
            File.WriteAllBytes(path, bytes);
            var errors = new StringWriter();
            try
            {
                var store = new SettingsStore(path, errors);
                var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                var kept = store.KeptEntryNames;
                // The store moves a file it cannot read out of the way, so a file still at this
                // path means that it was read.
                if (File.Exists(path))
                {
                    // Counted before the later steps run, so a round that throws further on also
                    // adds to crashes and the counts can exceed the number of cases.
                    if (kept.Count == 0) read++;
                    else readInPart++;
                    if (kept.Count == 0 && lines.Length > 0) failures.Add($"{place}: a save that reads was reported: {lines[0]}");
                    if (kept.Count > 0 && !IsOneCleanLine(lines, path)) failures.Add($"{place}: entries not used, but not one clean message naming the file: {string.Join(" | ", lines)}");
                    if (!File.ReadAllBytes(path).SequenceEqual(bytes)) failures.Add($"{place}: a save that reads was changed");
                }
                else
                {
                    keptAside++;
                    var aside = folder.FileNames().Where(n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal)).ToList();
                    // The count is tested first, which keeps aside[0] from being reached on an
                    // empty list.
                    if (aside.Count != 1 || !File.ReadAllBytes(folder.File(aside[0])).SequenceEqual(bytes))
                        failures.Add($"{place}: the unusable save was not kept aside as it was");
                    if (!IsOneCleanLine(lines, path))
                        failures.Add($"{place}: not one clean message naming the file: {string.Join(" | ", lines)}");
                    if (store.Values.Count != 0) failures.Add($"{place}: values kept from an unusable save");
                }

                store.SetInt("coins", 9);
                // A partly read file is reported again on each load. That message is not under
                // test here, so it goes to TextWriter.Null.
                var reloaded = new SettingsStore(path, TextWriter.Null);
                if (reloaded.GetInt("coins") != 9) failures.Add($"{place}: saving afterwards did not keep the value");
                // Compared with the store's names after SetInt, not with the earlier "kept": if
                // the mutation made "coins" itself unusable, setting it rightly drops that entry.
                if (!reloaded.KeptEntryNames.SequenceEqual(store.KeptEntryNames)) failures.Add($"{place}: entries the game does not use were lost by a save");
            }
            catch (Exception e)
            {
                // Exceptions are recorded, not rethrown, so the remaining seeds still run.
                crashes++;
                failures.Add($"{place}: {e.GetType().Name}: {e.Message}");
            }
        }

        output.WriteLine($"save fuzz: {cases} cases from seed {firstSeed}; {crashes} crashes, {read} read, {readInPart} read in part, {keptAside} kept aside");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Guards against mutated keys or values that spill into the message: a raw escape character or
    /// an overlong text fails here. '\r' is let through because splitting at '\n' leaves it at the
    /// end of a line where the platform's line break is "\r\n".
    /// </summary>
    private static bool IsOneCleanLine(string[] lines, string path) =>
        lines.Length == 1 && lines[0].Contains(path, StringComparison.Ordinal) && lines[0].Length <= 1000
        && !lines[0].Any(c => char.IsControl(c) && c != '\r');
}
