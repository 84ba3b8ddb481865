/*
 * Checks the display options: how out-of-range values are corrected, when a change counts as one,
 * and how the interface scale reaches the canvas. Corrections happen on assignment, so reading a
 * property back gives the value in force. A change that survives correction raises Version and
 * calls Persist; the monitor's size is applied separately through ClampedSize and leaves the
 * stored choice alone.
 */
using System.Numerics;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Tests.UI;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.Platform;

public class DisplaySettingsTests
{
    /// <summary>
    /// Width and height are clamped to 640 by 360 at the least and 7680 by 4320 at the most.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 640, 360)]
    [InlineData(99999, 99999, 7680, 4320)]
    [InlineData(1600, 900, 1600, 900)]
    public void TheSizeIsKeptInRange(int w, int h, int ew, int eh)
    {
        var d = new DisplaySettings();
        d.SetResolution(w, h);
        Assert.Equal((ew, eh), (d.Width, d.Height));
    }

    /// <summary>
    /// Zero or less means no cap and reads back as 0. Anything above is clamped to 30 to 500, so 10
    /// becomes 30 and not "none".
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(10, 30)]
    [InlineData(144, 144)]
    [InlineData(1000, 500)]
    public void TheFrameCapIsNoneOrInRange(int cap, int expected) => Assert.Equal(expected, new DisplaySettings { FrameCap = cap }.FrameCap);

    /// <summary>
    /// NaN, zero and negative values become null, which leaves the scale to the quality level.
    /// Positive ones are clamped to 0.5 to 1, so 0.3 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(0f, null)]
    [InlineData(-1f, null)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(2f, 1f)]
    public void ARenderScaleThatMeansNothingFollowsTheLevel(float value, float? expected) =>
        Assert.Equal(expected, new DisplaySettings { RenderScale = value }.RenderScale);

    /// <summary>
    /// Unlike the render scale, zero is clamped here, to 0.8. Only NaN falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0.8f)]
    [InlineData(5f, 1.2f)]
    [InlineData(1.1f, 1.1f)]
    public void TheInterfaceScaleIsKeptInRange(float value, float expected) =>
        Assert.Equal(expected, new DisplaySettings { InterfaceScale = value }.InterfaceScale);

    [Fact]
    public void OnlyARealChangeMovesTheVersionAndIsPersisted()
    {
        var d = new DisplaySettings();
        int saved = 0;
        d.Persist = _ => saved++;
        d.Mode = WindowMode.Windowed;
        d.SetResolution(DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        // Both assignments repeat the defaults, so nothing is saved and the version stays at 0.
        Assert.Equal((0, 0), (d.Version, saved));

        // Not a defined mode, so it is ignored and the old mode stays.
        d.Mode = (WindowMode)9;
        Assert.Equal((0, WindowMode.Windowed), (d.Version, d.Mode));
        d.VSync = false;
        d.FrameCap = 60;
        // Two real changes, each with its own version step and its own save.
        Assert.Equal((2, 2), (d.Version, saved));
    }

    /// <summary>
    /// Not a plain round trip: a window goes to Borderless, and both full-screen modes go back to a
    /// window.
    /// </summary>
    [Theory]
    [InlineData(WindowMode.Windowed, WindowMode.Borderless)]
    [InlineData(WindowMode.Borderless, WindowMode.Windowed)]
    [InlineData(WindowMode.FullScreen, WindowMode.Windowed)]
    public void TheFullScreenKeyFlipsBetweenAWindowAndFullScreen(WindowMode from, WindowMode to)
    {
        var d = new DisplaySettings { Mode = from };
        d.ToggleFullScreen();
        Assert.Equal(to, d.Mode);
    }

    [Fact]
    public void TheSizeAppliedIsClampedToTheMonitorButTheChoiceIsKept()
    {
        var d = new DisplaySettings();
        d.SetResolution(2560, 1440);
        // No monitor size has been set yet, so the choice passes through unclamped.
        Assert.Equal((2560, 1440), d.ClampedSize);
        d.MonitorWidth = 1920;
        d.MonitorHeight = 1080;
        Assert.Equal((1920, 1080), d.ClampedSize);
        Assert.Equal((2560, 1440), (d.Width, d.Height));
    }

    [Fact]
    public void TheInterfaceScaleGrowsWidgetsAndClicksFollowThem()
    {
        using var f = new UiFixture();
        int clicks = 0;
        // Canvas x 900..1100, y 100..200 from the bottom-left corner.
        UiBuilder.Button(f.Root, UiPlace.At(0, 0, 900, 100, 200, 100), "Go", () => clicks++, name: "Go");
        var button = f.Root.GetComponentInChildren<Button>()!;
        // Clicks count y from the top of a 1080-high screen and the canvas counts from the bottom,
        // hence the subtraction. This one is 150 up, halfway up the button.
        f.Click(new Vector2(950, 1080 - 150));
        Assert.Equal((1, 200f), (clicks, button.rectTransform!.ScreenBounds.width));

        DisplaySettings.Of(f.World).InterfaceScale = 1.2f;
        // The canvas is read after a frame has run with the new scale.
        f.Frame();
        Assert.Equal(1.2f, f.Canvas.scaleFactor, 4);
        Assert.Equal(240f, button.rectTransform.ScreenBounds.width, 3);
        // On screen the button is now x 1080..1320: the old spot misses, a spot past its old edge hits.
        f.Click(new Vector2(950, 1080 - 150));
        Assert.Equal(1, clicks);
        // The scaled button spans 120 to 240 from the bottom, so 180 is its middle.
        f.Click(new Vector2(1200, 1080 - 180));
        Assert.Equal(2, clicks);
    }
}
