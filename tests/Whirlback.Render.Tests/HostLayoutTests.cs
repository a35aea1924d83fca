using Whirlback.Platform.Raylib;

namespace Whirlback.Render.Tests;

public class HostLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // portrait: the whole window
    [InlineData(720, 960, 0, 0, 720, 960)]     // exactly the widest picture
    [InlineData(1920, 1080, 555, 0, 810, 1080)] // a landscape monitor: bars at the sides
    [InlineData(300, 1200, 0, 0, 300, 1200)]   // taller than a phone: no bars
    public void FitArea_KeepsThePictureNoWiderThanAllowed(int w, int h, int x, int y, int aw, int ah) =>
        Assert.Equal((x, y, aw, ah), DesktopHost.FitArea(w, h, 0.75f));

    [Theory]
    [InlineData(true, "", "", "", false)]                        // a machine with a graphics device
    [InlineData(true, "", "", "none", true)]                     // no device node at all: only the processor draws
    [InlineData(true, "", "", "nvidia", false)]                  // a driver without the common device folder
    [InlineData(true, "1", "", "", true)]                        // told to rasterise in software
    [InlineData(true, "0", "", "", false)]
    [InlineData(true, "", "llvmpipe", "", true)]
    [InlineData(false, "", "", "none", false)]                   // elsewhere nothing is known before the window opens
    public void Multisampling_IsNotAskedFor_WhereOnlyASoftwareRasteriserCanDraw(bool linux, string forced, string gallium, string devices, bool softwareOnly)
    {
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" when forced.Length > 0 => forced,
            "GALLIUM_DRIVER" when gallium.Length > 0 => gallium,
            _ => null,
        };
        bool Exists(string path) => devices switch
        {
            "none" => false,
            "nvidia" => path.StartsWith("/dev/nvidia", StringComparison.Ordinal),
            _ => path == "/dev/dri",
        };
        Assert.Equal(softwareOnly, DesktopHost.SoftwareOnly(Env, Exists, linux));
    }

    [Fact]
    public void FrameStats_LeaveOutTheWarmUp_AndReportTheMedianAndTheSlowTail()
    {
        var stats = new FrameStats { WarmUpFrames = 2 };
        stats.Add(500);
        stats.Add(400);
        for (int i = 1; i <= 100; i++) stats.Add(i);
        Assert.Equal(50.5, stats.Percentile(50), 3);
        Assert.Equal(95.05, stats.Percentile(95), 3);
        Assert.Equal("frame-stats: frames=102 median_ms=50.50 p95_ms=95.05 draws=7 triangles=1234", stats.Line(7, 1234));
    }
}

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 3)]     // 5 x 3, 2 x 1, 1 x 1
    [InlineData(1024, 512, 11)]
    public void Levels_GoDownTo1x1(int w, int h, int levels) => Assert.Equal(levels, MipChain.Levels(w, h));

    [Fact]
    public void EachLevel_AveragesTheTwoByTwoAboveIt_AndAnOddEdgeRepeatsItsLastTexel()
    {
        // 3 x 2, two channels: the second level is 1 x 1 from the left 2 x 2 block.
        byte[] level0 = [0, 255, 100, 255, 7, 7, 40, 0, 60, 0, 9, 9];
        var chain = MipChain.Build(level0, 3, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(level0, chain[..12]);
        Assert.Equal([(byte)50, (byte)128], chain[12..]);
    }
}

public class RenderDemoSceneTests
{
    // The frame figures are quoted for props of about 300 triangles: keep the demo honest.
    [Fact]
    public void DemoProps_HaveAboutThreeHundredTriangles()
    {
        var (tree, barrel) = Whirlback.Content.Demo.RenderDemo.PropMeshes();
        Assert.InRange(tree.TriangleCount, 260, 340);
        Assert.InRange(barrel.TriangleCount, 260, 340);
    }
}
