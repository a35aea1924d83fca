/*
 * Throws the boomerang once and checks, from the names of the clips played in its engine, that a
 * whoosh and a catch sound are heard, the first whoosh before the first catch.
 */
using Whirlback.Platform.Audio;

namespace Whirlback.Game.Tests.Combat;

public class BoomerangSoundTests
{
    [Fact]
    public void ThrowAndCatch_WhooshOutAndSlapBackIntoTheHand()
    {
        using var c = new ThrowerCourse();
        var played = new List<string>();
        AudioWorld.Of(c.Engine).Played += (_, clip, _) => played.Add(clip.Name);
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        c.RunUntil(() => c.Boomerang.IsHeld, 300);
        Assert.Contains("whoosh", played);
        Assert.Contains("catch", played);
        Assert.True(played.IndexOf("whoosh") < played.IndexOf("catch"));
    }
}
