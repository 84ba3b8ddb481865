/*
 * Pins down how anchors, offsets, pivots, rotation and canvas scale become corner positions in
 * canvas units and screen pixels. Each test builds a fixture, places elements with UiPlace and
 * compares what the layout reports with numbers worked out by hand. Corner 0 is the element's own
 * bottom-left, 2 its top-right and 3 its bottom-right. Canvas y grows upwards and screen y
 * downwards, so expected values flip between the two.
 */
using System.Numerics;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class RectLayoutTests
{
    const float Eps = 0.02f;

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 1.1547005f)] // wider screen: halfway (in log scale) between matching width and height
    [InlineData(1080, 1080, 0.75f)] // square screen: sqrt(0.5625 * 1)
    public void CanvasScaleMatchesWidthAndHeightHalfway(int w, int h, float expected)
    {
        using var f = new UiFixture(w, h);
        // The scale is sqrt(w / 1920 * h / 1080): 1280 x 720 gives sqrt(2/3 * 2/3) = 2/3.
        Assert.Equal(expected, f.Canvas.scaleFactor, 4);
        Near(new Vector2(w, h) / expected, f.Canvas.size);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TopRightPinnedElementKeepsItsMarginInCanvasUnits(int w, int h)
    {
        using var f = new UiFixture(w, h);
        var rt = UiBuilder.Element(f.Root, UiPlace.At(1f, 1f, -20f, -30f, 200f, 50f));
        float s = f.Canvas.scaleFactor;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var size = f.Canvas.size;
        // The offset places the top-right corner, so the left edge is 20 + 200 = 220 from the
        // right and the bottom edge 30 + 50 = 80 from the top.
        Near(new Vector2(size.X - 220f, size.Y - 80f), c[0]);
        Near(new Vector2(size.X - 20f, size.Y - 30f), c[2]);

        rt.GetScreenCorners(c);
        // Top-right corner on screen: 20 units from the right, 30 from the top, in pixels.
        Near(new Vector2(w - 20f * s, 30f * s), c[2]);
        Near(new Vector2(w - 220f * s, 80f * s), c[0]);
        Assert.True(rt.ContainsScreenPoint(new Vector2(w - 100f * s, 50f * s)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(w - 10f * s, 50f * s)));
    }

    [Fact]
    public void StretchedChildFollowsParentSizeAndPivot()
    {
        using var f = new UiFixture(1280, 720);
        // The canvas is still 1920 x 1080 units here. Anchors at 0.25 and 0.75 span 960 with no
        // extra width, and y is 540 + 100 = 640.
        var panel = UiBuilder.Element(f.Root, new UiPlace(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0f, 0f), new Vector2(0f, 100f), new Vector2(0f, 300f)));
        var child = UiBuilder.Element(panel, UiPlace.Stretch(10f, 20f, 30f, 40f));
        // Panel: half the canvas width (960), 300 high, bottom-left corner at (480, 640).
        Assert.Equal(new Rect(0f, 0f, 960f, 300f), panel.rect);
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetCanvasCorners(c);
        Near(new Vector2(490f, 660f), c[0]);
        Near(new Vector2(480f + 930f, 900f), c[2]);

        // With spread anchors sizeDelta adds to the span: 960 + 100 = 1060. The pivot is at the
        // left edge, so only the right side moves, and the child's inset of 30 leaves 1030.
        panel.sizeDelta = new Vector2(100f, 300f);
        child.GetCanvasCorners(c);
        Near(new Vector2(480f + 1030f, 900f), c[2]);
    }

    [Fact]
    public void RotationAndScaleTurnAboutThePivot()
    {
        using var f = new UiFixture();
        var parent = UiBuilder.Element(f.Root, UiPlace.At(0f, 0f, 500f, 500f, 200f, 100f));
        parent.pivot = new Vector2(0f, 0f);
        parent.localEulerAngles = new Vector3(0f, 0f, 90f);
        parent.localScale = new Vector3(2f, 2f, 1f);
        Span<Vector2> c = stackalloc Vector2[4];
        parent.GetCanvasCorners(c);
        // Counter-clockwise quarter turn: the local +X edge now points up, doubled.
        Near(new Vector2(500f, 500f), c[0]);
        Near(new Vector2(500f, 900f), c[3]);
        Near(new Vector2(300f, 900f), c[2]);

        // Shares the parent's top-right corner and inherits its turn and scale, so it covers
        // canvas x 300..320 and y 880..900.
        var child = UiBuilder.Element(parent, UiPlace.At(1f, 1f, 0f, 0f, 10f, 10f));
        child.GetCanvasCorners(c);
        Near(new Vector2(300f, 900f), c[2]);
        Assert.True(child.ContainsScreenPoint(f.Px(305f, 895f)));
    }

    [Fact]
    public void ScreenResizeRelaysOutWithoutAnyTransformChange()
    {
        using var f = new UiFixture();
        var rt = UiBuilder.Element(f.Root, UiPlace.At(1f, 0f, 0f, 0f, 100f, 100f));
        // Read once before the resize, so that a result kept from the old size would show up
        // below.
        Assert.Equal(1920f, rt.ScreenBounds.xMax, 2);
        f.World.Screen.Width = 1280;
        f.World.Screen.Height = 720;
        Assert.Equal(1280f, rt.ScreenBounds.xMax, 2);
        Assert.Equal(720f - 100f * 2f / 3f, rt.ScreenBounds.yMin, 2);
    }
}
