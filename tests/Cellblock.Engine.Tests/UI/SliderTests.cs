/*
 * Checks how a slider turns assigned values and pointer positions into a value within its range,
 * and when it reports a change. Change events are collected in a list, so the tests see how many
 * there were, in what order and with what value.
 */
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0.5f, 3.5f, true, 0.5f, 1f)] // whole numbers stay inside the range
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(5f, 1f, false, 0f, 1f)]      // reversed bounds still clamp
    public void ValueIsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var s = UiBuilder.Slider(f.Root, UiPlace.Center(0, 0, 400, 40), min, max, min, wholeNumbers: whole);
        // Rounding must not leave the range: 0.5 in 0.5..3.5 becomes 1, not 0. NaN falls back to
        // the minimum.
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void ChangedFiresOnlyOnRealChangesAndMovesTheFill()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        var s = UiBuilder.Slider(f.Root, UiPlace.Center(0, 0, 400, 40), 0f, 10f, 2f, seen.Add);
        s.value = 5f;
        s.value = 5f;
        s.value = 50f;
        // Adds no event but still moves the graphics: 1 in 0..10 puts the fill and handle anchors
        // at 0.1. The repeated 5 is silent too, and 50 is reported as the clamped 10.
        s.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 5f, 10f }, seen);
        Assert.Equal(0.1f, s.fillRect!.anchorMax.X, 4);
        Assert.Equal(0.1f, s.handleRect!.anchorMin.X, 4);
    }

    [Fact]
    public void DraggingTheHandleFollowsThePointerAndClampsAtTheEnds()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        // Track from x = 760 to 1160 on a 1920-wide screen at scale 1.
        var s = UiBuilder.Slider(f.Root, UiPlace.Center(0, 0, 400, 40), 0f, 100f, 0f, seen.Add, wholeNumbers: true);
        // The press alone sets the value: 860 is 100 of 400 pixels along the track, so 25.
        f.Press(f.Px(860, 540));
        Assert.Equal(25f, s.value);
        f.MoveTo(f.Px(1060, 600)); // vertical wander does not matter while dragging
        Assert.Equal(75f, s.value);
        f.MoveTo(f.Px(2000, 540));
        Assert.Equal(100f, s.value);
        f.MoveTo(f.Px(0, 540));
        Assert.Equal(0f, s.value);
        f.Release(f.Px(0, 540));
        // Would give 100 if the drag outlived the release.
        f.MoveTo(f.Px(1160, 540));
        Assert.Equal(0f, s.value);
        Assert.Equal(new[] { 25f, 75f, 100f, 0f }, seen);
    }

    [Fact]
    public void DisabledSliderIgnoresDrag()
    {
        using var f = new UiFixture();
        var s = UiBuilder.Slider(f.Root, UiPlace.Center(0, 0, 400, 40), 0f, 1f, 0.5f);
        s.interactable = false;
        // Would give 0.85 on an enabled slider.
        f.Press(f.Px(1100, 540));
        f.Release(f.Px(1100, 540));
        Assert.Equal(0.5f, s.value);
    }
}
