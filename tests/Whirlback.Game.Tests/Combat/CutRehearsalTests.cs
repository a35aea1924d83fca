using System.Globalization;
using System.Text;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Combat;

/// <summary>
/// The level start rehearses a cut in a world of its own, once per thread: the level must play out the same
/// whether its start rehearsed or not.
/// </summary>
public class CutRehearsalTests
{
    // The bot plays the first level past its first cut; what stands, lies and flies then, and any error.
    private static string PlayPastTheFirstCut()
    {
        using var s = new Scenario("--level", "0", "--autoplay", "--seed", "5");
        Assert.True(s.RunUntil(() => s.Find("SlicedMesh upper") is not null, 60 * 30), "the bot cut an enemy");
        s.Step(30);
        var text = new StringBuilder(s.Errors.ToString());
        foreach (var scene in s.Engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects) Describe(root, text);
        }
        return text.ToString();
    }

    private static void Describe(GameObject obj, StringBuilder text)
    {
        if (obj.IsDestroyed) return;
        var p = obj.Transform.Position;
        text.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.ActiveSelf} {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000}\n");
        foreach (var child in obj.Transform.Children) Describe(child.GameObject, text);
    }

    private static string OnAFreshThread(Func<string> play)
    {
        string? result = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = play(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the run failed", failure);
        return result!;
    }

    [Fact]
    public void LevelWithARehearsedStart_PlaysExactlyAsOneWithout()
    {
        string rehearsed = OnAFreshThread(PlayPastTheFirstCut);
        string plain = OnAFreshThread(() =>
        {
            PlayPastTheFirstCut(); // this start rehearses; the next one on the thread does not
            return PlayPastTheFirstCut();
        });
        Assert.DoesNotContain("rror", rehearsed);
        Assert.Equal(plain, rehearsed);
    }
}
