/*
 * Pins how RunOptions.Parse turns an argument array into typed properties, and that a bad option
 * ends in a UsageException whose message names it.
 */
namespace Whirlback.Game.Tests.App;

public class RunOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        // --dump-at appears twice because both frames must be kept, in order; -3 checks that a
        // leading minus can still be a value.
        var o = RunOptions.Parse(["--headless", "--frames", "90", "--input", "in.jsonl", "--trace", "t.jsonl", "--dump-at", "10",
            "--dump-at", "60", "--data-dir", "d", "--seed", "-3", "--scene", "Main", "--size", "720x1280", "--screenshot", "30:a.png"]);
        Assert.True(o.Headless);
        Assert.Equal(90, o.FramesToRun);
        Assert.Equal(("in.jsonl", "t.jsonl", "d", -3, "Main"), (o.InputPath, o.TracePath, o.DataDir, o.Seed, o.Scene));
        Assert.Equal(new[] { 10, 60 }, o.DumpAt);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal((30, "a.png"), o.Screenshots.Single());
        Assert.Equal(RunOptions.DefaultHeadlessFrames, RunOptions.Parse(["--headless"]).FramesToRun);
    }

    [Theory]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--size", "540", "--size")]
    [InlineData("--size", "10x10", "--size")]
    [InlineData("--screenshot", "shot.png", "--screenshot")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--trace", null, "--trace")]
    [InlineData("--data-dir", "", "--data-dir")]
    public void Parse_RejectsABadOption_ByName(string option, string? value, string named)
    {
        // A null value puts the option last with nothing after it, so --trace covers a missing
        // value, while --data-dir with "" covers one that is present but empty.
        var args = value is null ? new[] { "--headless", option } : new[] { "--headless", option, value };
        var e = Assert.Throws<UsageException>(() => RunOptions.Parse(args));
        Assert.Contains(named, e.Message);
    }
}
