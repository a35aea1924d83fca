/*
 * Checks how a screen canvas scales and how RectTransforms are placed in it. MakeCanvas sets the
 * screen size and adds the canvas, Element adds a child, and the tests then compare sizes in
 * canvas units with world corners in pixels. The default screen of 540 x 960 gives a scale of 0.5,
 * so one unit is half a pixel. Pixels count from the bottom left with y upwards.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Platform.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The screen size is set before the component is added, so the canvas can start out from it.
    /// Tests that change the size later call Refresh.
    /// </summary>
    private static (Canvas Canvas, GameObject Root) MakeCanvas(EngineFixture f, int width = 540, int height = 960)
    {
        f.Engine.ScreenWidth = width;
        f.Engine.ScreenHeight = height;
        var root = new GameObject("Canvas");
        return (root.AddComponent<Canvas>(), root);
    }

    /// <summary>
    /// Puts both anchors on one point, so the size given is the element's real size. With anchors
    /// apart, SizeDelta would be added to the space between them.
    /// </summary>
    private static RectTransform Element(GameObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new GameObject("Element", parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 960, 0.7071f)] // between the width's 1 and the height's 0.5, in log space
    public void ScreenCanvas_ScalesFromTheReferenceResolution(int w, int h, float scale)
    {
        using var f = new EngineFixture();
        var (canvas, _) = MakeCanvas(f, w, h);
        // For 1080 x 960 the two ratios are 1 and 0.5. Their mean in log space is the square root
        // of 1 * 0.5, about 0.7071, where a plain average would give 0.75.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // Size times scale must give back the screen: 540 pixels at 0.5 are 1080 units wide.
        Assert.Equal(w, canvas.Rect.Size.X * canvas.ScaleFactor, 2);
        Assert.Equal(h, canvas.Rect.Size.Y * canvas.ScaleFactor, 2);
    }

    [Fact]
    public void ACornerAnchoredElement_SitsAtThatCornerOfTheScreen_InPixels()
    {
        using var f = new EngineFixture();
        var (_, root) = MakeCanvas(f);
        var topLeft = Element(root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(200f, 100f));
        Span<Vector3> corners = stackalloc Vector3[4];
        topLeft.GetWorldCorners(corners);
        // Canvas units are half a pixel at 540 x 960: (40, -20) is 20 pixels right and 10 down from the top-left.
        AssertNear(new Vector3(20f, 950f, 0f), corners[1]);
        // Corner 1 is the top left and corner 3 the bottom right. The size of 200 x 100 units is
        // 100 x 50 pixels, so x is 20 + 100 and y is 950 - 50.
        AssertNear(new Vector3(120f, 900f, 0f), corners[3]);
    }

    [Fact]
    public void AnchoredPositions_Hold_WhenTheScreenChangesSize()
    {
        using var f = new EngineFixture();
        var (canvas, root) = MakeCanvas(f);
        var bottomRight = Element(root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 50f), new Vector2(100f, 100f));
        f.Engine.ScreenWidth = 1080;
        f.Engine.ScreenHeight = 1920;
        canvas.Refresh();
        Assert.Equal(new Vector2(-30f, 50f), bottomRight.AnchoredPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        bottomRight.GetWorldCorners(corners);
        // At 1080 x 1920 the scale is 1, so units equal pixels: the corner lies 30 left of 1080
        // and 50 above the bottom.
        AssertNear(new Vector3(1050f, 50f, 0f), corners[3]);
    }

    [Fact]
    public void MovingTheTransformDirectly_BecomesTheAnchoredPosition()
    {
        using var f = new EngineFixture();
        var (canvas, root) = MakeCanvas(f);
        var hand = Element(root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        hand.Transform.Position = new Vector3(100f, 200f, 0f); // a screen pixel, as a cursor does
        // Refreshing must keep the position set by hand, not restore the one from the old anchored
        // position.
        canvas.Refresh();
        Assert.Equal(new Vector3(100f, 200f, 0f), hand.Transform.Position);
        // The anchor is the screen's centre, (270, 480), and dividing by the scale of 0.5 doubles
        // the distance: the result is (-340, -560).
        Assert.Equal(new Vector2((100f - 270f) * 2f, (200f - 480f) * 2f), hand.AnchoredPosition);
    }

    [Fact]
    public void StretchedElements_FollowTheirParentsSize()
    {
        using var f = new EngineFixture();
        var (_, root) = MakeCanvas(f);
        var panel = Element(root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        var fill = new GameObject("Fill", panel.Transform).AddComponent<RectTransform>();
        fill.Stretch(10f);
        // The margin of 10 counts on both sides, so 600 x 400 loses 20 each way.
        Assert.Equal(new Vector2(580f, 380f), fill.Size);
        panel.SizeDelta = new Vector2(800f, 400f);
        // Read straight after the parent changed, with no Refresh between, so the size must follow
        // at once: 800 - 20 = 780.
        Assert.Equal(new Vector2(780f, 380f), fill.Size);
    }

    [Fact]
    public void ScreenToCanvas_MeasuresFromTheCanvasCentre()
    {
        using var f = new EngineFixture();
        var (canvas, _) = MakeCanvas(f);
        Assert.Equal(new Vector2(0f, 0f), canvas.ScreenToCanvas(new Vector2(270f, 480f)));
        // The top left pixel is 270 left of the centre and 480 above it, doubled into canvas
        // units.
        Assert.Equal(new Vector2(-540f, 960f), canvas.ScreenToCanvas(new Vector2(0f, 960f)));
    }

    /// <summary>
    /// Allows a hundredth of a pixel over all three axes together, since scaling leaves small
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}
