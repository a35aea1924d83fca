/*
 * Checks in two stages that merging sub-meshes into one draw does not change the picture. The
 * first tests work on materials and colour codes alone: which materials may merge, when a change
 * is noticed, and whether a colour survives being packed into one number. The last runs the real
 * program twice, with merging on and off, and compares the draw counts and the pixels of the same
 * frame.
 */
using Whirlback.Content.Characters;
using Whirlback.Platform.Raylib;
using Whirlback.Platform.Rendering;
using Whirlback.TestSupport;
using Color = Whirlback.Platform.Mathematics.Color;

namespace Whirlback.Render.Tests;

/// <summary>A renderer's sub-meshes that differ only in base colour draw as one mesh with the colours baked in.</summary>
public sealed class MergedDrawTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Without an outline argument the outline colour is never set, which is the difference the
    /// "one without outline" case needs.
    /// </summary>
    private static Material Lit(Color color, Color? outline = null)
    {
        var m = new Material("Lit", "part");
        m.SetColor(Material.BaseColor, color);
        if (outline is { } o) m.SetColor(Material.OutlineColor, o);
        return m;
    }

    /// <summary>
    /// The text picks the change made to the second material in the test's switch; "colours only"
    /// matches no branch there and leaves the pair as built.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "colours only", true },
        { "one transparent", false },
        { "one textured", false },
        { "one unlit", false },
        { "one glows", false },
        { "one without outline", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyMaterialsThatDifferInBaseColour_Merge(string change, bool merges)
    {
        var a = Lit(Color.Red, Color.Black);
        // The outline colour differs as well, so the merging case also proves that outlines may
        // differ as long as both materials have one.
        var b = Lit(Color.Blue, new Color(0.1f, 0.1f, 0.3f));
        switch (change)
        {
            case "one transparent": b.Transparent = true; break;
            case "one textured": b.SetTexture(Material.BaseMap, new Texture2D(2, 2)); break;
            case "one unlit": b.Shader = "Unlit"; break;
            case "one glows": b.SetColor(Material.EmissionColor, Color.White); break;
            case "one without outline": b = Lit(Color.Blue); break;
        }
        var look = new MergedLook([a, b]);
        Assert.Equal(merges, look.Mergeable);
        if (!merges) return;
        // Palette entries follow the order of the materials passed in, so an index means the same
        // part in both palettes.
        Assert.Equal([Color.Red, Color.Blue], look.Palette);
        Assert.Equal([Color.Black, new Color(0.1f, 0.1f, 0.3f)], look.OutlinePalette);
        // The parts' colours are in the palette, so the shared material stays white and adds no
        // tint of its own.
        Assert.Equal(Color.White, look.Material.GetColor(Material.BaseColor));
    }

    [Fact]
    public void AChangedColourOrTransparency_IsSeenOnTheNextUpdate()
    {
        var a = Lit(Color.Red);
        var b = Lit(Color.Blue);
        var look = new MergedLook([a, b]);
        // Only a rise from this number matters; the test expects no particular starting value.
        int version = look.Version;

        look.Update();
        Assert.Equal(version, look.Version); // nothing changed: the baked colours stay

        // The look refers to the same material object, but the new colour is checked only after
        // Update.
        b.SetColor(Material.BaseColor, Color.Green);
        look.Update();
        Assert.True(look.Version > version);
        Assert.Equal(Color.Green, look.Palette[1]);

        a.Transparent = true; // a fading figure leaves the merged draw for the blended pass
        look.Update();
        Assert.False(look.Mergeable);
        // Leaving the merged draw is not final: once the material is opaque again, the same look
        // can merge.
        a.Transparent = false;
        look.Update();
        Assert.True(look.Mergeable);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.2f, 0.6f, 1f)]
    public void ATintCode_GivesBackItsColour_AsTheDrawsOwnColourWouldRound(float r, float g, float b)
    {
        var color = new Color(r, g, b);
        // Compared after rounding to bytes, where 0.2, 0.6 and 1 become 51, 153 and 255. Black
        // must come back as black, so its code cannot be 0, which stands for no tint and reads as
        // white.
        var back = RaylibConvert.FromColorCode(RaylibConvert.ToColorCode(color));
        Assert.Equal(RaylibConvert.ToRaylib(color), RaylibConvert.ToRaylib(back));
        Assert.Equal(Color.White, RaylibConvert.FromColorCode(0f)); // a placement without a tint: the draw's own colour
    }

    // Every figure variant, outlined, idling; the first level, whose scenery rows ask for each sub-mesh apart; a
    // ball level, whose tail balls each have their own colour and draw as one tinted draw.
    [WindowTheory]
    [InlineData("--scene", CharacterGallery.SceneName)]
    [InlineData("--level", "0")]
    [InlineData("--level", "12")]
    public void MergedDraws_LookAsTheirPartsDrawnOneByOne_WithFewerDraws(string option, string value)
    {
        var script = _folder.File("none.jsonl");
        // An empty input script plays no events and keeps the frame time fixed, so both runs show
        // the same moment at frame 20.
        File.WriteAllText(script, "");
        (PngImage Png, int Draws) Shot(string name, bool merge)
        {
            var shot = _folder.File(name + ".png");
            var env = new Dictionary<string, string> { ["WHIRLBACK_NO_MERGE"] = merge ? "0" : "1" };
            var (code, output, errors) = WindowRun.Run(_folder.Path, env, option, value, "--input", script,
                "--screenshot", $"20:{shot}", "--frames", "20", "--frame-stats");
            Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
            // Single throws unless exactly one such line was printed; from "draws=7" in it the
            // next step reads 7.
            var stats = output.Split('\n').Single(l => l.StartsWith("frame-stats:"));
            int draws = int.Parse(stats.Split(' ').Single(p => p.StartsWith("draws=")).AsSpan("draws=".Length));
            return (PngImage.Load(shot), draws);
        }

        var merged = Shot("merged", merge: true);
        var parts = Shot("parts", merge: false);
        // Without this, a run in which nothing merged would pass, since its two pictures would
        // match.
        Assert.True(merged.Draws < parts.Draws, $"merged {merged.Draws} draws, part by part {parts.Draws}");
        int differ = 0;
        for (int y = 0; y < parts.Png.Height; y++)
            for (int x = 0; x < parts.Png.Width; x++)
            {
                var (p, q) = (parts.Png[x, y], merged.Png[x, y]);
                // Takes the largest difference of the three channels and ignores alpha: 100
                // against 108 is still equal, 100 against 109 counts.
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 8) differ++;
            }
        // Colours baked per vertex round like the draw's own colour; only a stray edge pixel may differ.
        Assert.True(differ < 50, $"{differ} pixels differ");
    }
}
