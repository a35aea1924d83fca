using System.Globalization;
using System.Text.Json;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Game.Runner;

namespace Whirlback.Game.Tests.Runner;

/// <summary>How one scripted player's race on a shipped runner level ended.</summary>
internal readonly record struct RaceResult(int Place, RunnerDeath Death, int FinishFrame, int Taps)
{
    public bool Finished => Place > 0;

    public override string ToString() => Finished ? $"place {Place} at frame {FinishFrame} ({Taps} taps)" : $"dead ({Death}) after {Taps} taps";
}

/// <summary>
/// A shipped runner level played through the player's own input by a scripted person: it sees what the bot sees and
/// taps when the bot would, shifted by a number of frames that it picks afresh for every tap (negative: that many
/// frames before the bot, as one who sees the wall coming a little sooner).
/// </summary>
internal static class RunnerRace
{
    public static readonly string[] Files = ["runner01.json", "runner02.json", "runner03.json", "runner04.json"];

    /// <summary>The index of a level file in the shipped list.</summary>
    public static int LevelIndex(string file)
    {
        var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "levels.json")));
        int i = 0;
        foreach (var entry in list.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (entry.GetProperty("file").GetString() == file) return i;
            i++;
        }
        throw new InvalidOperationException($"{file} is not listed");
    }

    /// <summary>Every tap the bot would make, <paramref name="frames"/> later.</summary>
    public static Func<int, int> Late(int frames) => _ => frames;

    /// <summary>Every tap off the bot's by a whole number of frames drawn from −<paramref name="frames"/> to +<paramref name="frames"/>.</summary>
    public static Func<int, int> Jitter(int frames, int seed)
    {
        var random = new Random(seed);
        return _ => random.Next(-frames, frames + 1);
    }

    /// <summary>Plays <paramref name="file"/> with rivals seeded by <paramref name="seed"/>; <paramref name="offsetOfTap"/> gives each tap's shift, by tap number.</summary>
    public static RaceResult Play(string file, int seed, Func<int, int> offsetOfTap, Action<Scenario>? atEnd = null)
    {
        using var s = new Scenario("--level", LevelIndex(file).ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture));
        Assert.True(s.RunUntil(() => s.FindFirst<RunnerPlayer>()?.Runner is not null, 10));
        var you = s.FindFirst<RunnerPlayer>()!.Runner!;
        s.Press();
        s.Release();
        int taps = 0, due = -1, offset = offsetOfTap(0);
        for (int frames = 0; frames < 60 * 45 && you.Place == 0 && you.state != NPC_STATE.DEATH; frames++)
        {
            if (due < 0)
            {
                // Sooner than the bot: the cue it would see once the runner has run those frames further on.
                float lead = offset < 0 ? -offset * you.moveSpeed / 60f : 0f;
                if (RunnerStrategy.WouldTap(s.Engine, you, lead)) due = s.Frame + Math.Max(offset, 0);
            }
            if (due >= 0 && s.Frame >= due)
            {
                s.Press();
                s.Release();
                offset = offsetOfTap(++taps);
                due = -1;
                continue;
            }
            s.Step();
        }
        int finish = s.Frame;
        atEnd?.Invoke(s);
        Assert.Equal("", s.Errors.ToString());
        return new RaceResult(you.Place, you.KilledBy, finish, taps);
    }
}
