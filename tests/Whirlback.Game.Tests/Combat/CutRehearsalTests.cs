using System.Globalization;
using System.Text;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Combat;

/// <summary>
/// The level start rehearses a cut in a world of its own, once per process: the level must play out the same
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

    [Fact]
    public void LevelWithARehearsedStart_PlaysExactlyAsOneWithout()
    {
        CutRehearsal.Forget();
        string rehearsed = PlayPastTheFirstCut(); // this start rehearses (unless a test beside it started first)
        string plain = PlayPastTheFirstCut();     // the process has rehearsed: this one does not
        Assert.DoesNotContain("rror", rehearsed);
        Assert.Equal(plain, rehearsed);
    }
}
