using System.Text;
using Whirlback.Platform.Input;
using Xunit.Abstractions;

namespace Whirlback.Platform.Tests.Input;

/// <summary>
/// Seeded mutations of an input script, of one line or of the whole file: a script either loads or is refused
/// with an input-script fault naming a real line in one clean line of text, never with another exception.
/// </summary>
/// <remarks>WHIRLBACK_FUZZ_CASES and WHIRLBACK_FUZZ_SEED run more cases or other ones (see the README).</remarks>
public class InputScriptFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Lines = Enumerable.Range(0, 20)
        .Select(i => $"{{\"frame\": {3 + i * 7}, \"pointer\": \"{(i % 3 == 0 ? "down" : i % 3 == 1 ? "move" : "up")}\", \"x\": {270 + i * 4.5}, \"y\": 480, \"note\": \"step {i}\"}}")
        .ToArray();

    [Fact]
    public void MutatedScript_LoadsOrIsRefusedWithItsLine()
    {
        int cases = DataMutator.Cases(300);
        int firstSeed = DataMutator.FirstSeed;
        var failures = new List<string>();
        int crashes = 0, refused = 0;
        using var folder = new TempFolder();
        string path = folder.File("input.jsonl");
        for (int i = 0; i < cases; i++)
        {
            int seed = firstSeed + i;
            var rng = new Random(seed);
            byte[] bytes;
            string what;
            if (rng.Next(3) == 0)
            {
                (bytes, what) = DataMutator.Mutate(Encoding.UTF8.GetBytes(string.Join("\n", Lines) + "\n"), rng);
            }
            else
            {
                int line = rng.Next(Lines.Length);
                var (mutated, change) = DataMutator.Mutate(Encoding.UTF8.GetBytes(Lines[line]), rng);
                // A script is one event a line: the mutation's own line breaks are kept, as an editor would.
                bytes = [.. Encoding.UTF8.GetBytes(string.Join("\n", Lines[..line]) + "\n"), .. mutated, .. Encoding.UTF8.GetBytes("\n" + string.Join("\n", Lines[(line + 1)..]))];
                what = $"line {line + 1}: {change}";
            }
            File.WriteAllBytes(path, bytes);
            string place = $"seed {seed}, {what}";
            try
            {
                InputScript.Load(path);
            }
            catch (InputScriptException e)
            {
                refused++;
                int lines = Encoding.UTF8.GetString(bytes).Split('\n').Length;
                if (e.LineNumber < 1 || e.LineNumber > lines) failures.Add($"{place}: names line {e.LineNumber} of {lines}");
                if (e.Message.Length > 400 || e.Message.Any(char.IsControl)) failures.Add($"{place}: not one clean line: {e.Message[..Math.Min(200, e.Message.Length)]}");
            }
            catch (Exception e)
            {
                crashes++;
                failures.Add($"{place}: {e.GetType().Name}: {e.Message}");
            }
        }

        output.WriteLine($"input script fuzz: {cases} cases from seed {firstSeed}; {crashes} crashes, {refused} refused with their line");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }
}
