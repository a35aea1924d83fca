using System.Numerics;
using Whirlback.Content.Demo;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Color = Whirlback.Platform.Mathematics.Color;

namespace Whirlback.Render.Tests;

public sealed class RenderDemoWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "whirlback-render-" + Guid.NewGuid().ToString("N"));

    public RenderDemoWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void TheDemoFrame_ShowsSkyFloorShapeAndText_InTheirColours()
    {
        var shot = Path.Combine(_dir, "shots", "demo.png");
        // An input script (with no events) keeps the headless frame time: the confetti flies the same every run.
        var script = Path.Combine(_dir, "none.jsonl");
        File.WriteAllText(script, "");
        var (code, output, errors) = WindowRun.Run(_dir, "--scene", RenderDemo.SceneName, "--size", $"{Width}x{Height}",
            "--input", script, "--screenshot", $"30:{shot}", "--frame-stats");
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("frame-stats: frames=30 ", output);
        Assert.DoesNotContain("no audio device", errors); // the null sound device makes the real sound path run
        var png = PngImage.Load(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // Not blank: a real frame has many colours.
        var distinct = new HashSet<int>();
        for (int y = 0; y < Height; y += 7)
            for (int x = 0; x < Width; x += 7)
            {
                var p = png[x, y];
                distinct.Add(p.R << 16 | p.G << 8 | p.B);
            }
        Assert.True(distinct.Count > 200, $"only {distinct.Count} colours");

        // The sky at the very top, above the top bar.
        AssertNear(RenderDemo.SkyTop, png[Width / 2, 4], 40, "sky");

        // The floor near the bottom corner, below the button.
        AssertNear(RenderDemo.FloorColor, png[Width / 2, Height - 12], 70, "floor");

        // The body where the camera sees its centre; confetti may fly across it, so most of a patch must match.
        var (bx, by) = BodyPixel();
        int matches = 0, samples = 0;
        for (int dy = -20; dy <= 20; dy += 5)
            for (int dx = -14; dx <= 14; dx += 4)
            {
                samples++;
                if (Distance(RenderDemo.BodyColor, png[bx + dx, by + dy]) < 80) matches++;
            }
        Assert.True(matches * 2 > samples, $"body: {matches} of {samples} pixels near ({bx}, {by}) have its colour");

        // The title label: white letters with a dark outline over the light top bar.
        int dark = 0, white = 0;
        for (int y = 38; y < 92; y++)
            for (int x = 150; x < 390; x++)
            {
                var p = png[x, y];
                if (Distance(RenderDemo.OutlineColor, p) < 60) dark++;
                if (p.R > 235 && p.G > 235 && p.B > 235) white++;
            }
        Assert.True(dark > 400, $"title outline pixels: {dark}");
        Assert.True(white > 400, $"title letter pixels: {white}");
    }

    [WindowFact]
    public void EveryShadowMode_DrawsWithShadersThatCompile()
    {
        // Each mode draws its own shader variants (with and without the shadow map, textured and not, instanced and not).
        foreach (var kind in new[] { "map", "blob", "none" })
        {
            var (code, output, errors) = WindowRun.Run(_dir, "--scene", $"{RenderDemo.SceneName}-100-{kind}", "--frames", "5", "--frame-stats");
            Assert.True(code == 0, $"{kind}: exit {code}\n{output}\n{errors}");
            var all = output + errors;
            Assert.DoesNotContain("Compile error", all);
            Assert.DoesNotContain("Link error", all);
            Assert.DoesNotContain("Draw of SceneRenderer failed", all);
            Assert.Contains("frame-stats: frames=5 ", output);
        }
    }

    [WindowFact]
    public void AWrongScreenshotFolder_IsReported_AndTheRunStillEnds()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var (code, _, errors) = WindowRun.Run(_dir, "--scene", RenderDemo.SceneName, "--frames", "3", "--screenshot", $"2:{Path.Combine(blocker, "x.png")}");
        Assert.Equal(0, code);
        Assert.Contains("could not save the screenshot", errors);
    }

    // Where the body's centre lands on the screen, from the same scene built headless.
    private static (int X, int Y) BodyPixel()
    {
        using var engine = new Engine();
        engine.ScreenWidth = Width;
        engine.ScreenHeight = Height;
        engine.RegisterScene("demo", _ => RenderDemo.Build(props: 100, ShadowMode.Blob));
        engine.LoadScene("demo");
        engine.Step(1f / 60f);
        var p = Camera.Main!.WorldToScreenPoint(RenderDemo.BodyCenter);
        return ((int)p.X, Height - 1 - (int)p.Y);
    }

    private static double Distance(Color expected, (byte R, byte G, byte B, byte A) actual) =>
        Math.Max(Math.Abs(expected.R * 255 - actual.R), Math.Max(Math.Abs(expected.G * 255 - actual.G), Math.Abs(expected.B * 255 - actual.B)));

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, double tolerance, string what) =>
        Assert.True(Distance(expected, actual) <= tolerance, $"{what}: expected about {expected}, saw ({actual.R}, {actual.G}, {actual.B})");
}
