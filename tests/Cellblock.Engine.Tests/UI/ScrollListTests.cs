/*
 * Checks that wheel and drag input move a list's scrollOffset, which runs from 0 at the top to
 * MaxScroll at the bottom, and that rows outside the viewport take no clicks. Build makes the same
 * ten-row list for each test and records the index of every row clicked.
 */
using System.Numerics;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class ScrollListTests
{
    // A 400 x 300 list at the screen centre (canvas x 760..1160, y 390..690) holding ten 100-high rows.
    static (ScrollList list, Button[] rows, List<int> clicks) Build(UiFixture f)
    {
        var clicks = new List<int>();
        var list = UiBuilder.ScrollList(f.Root, UiPlace.Center(0, 0, 400, 300));
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
        {
            // The lambda captures the variable, not its value; using i directly would make every
            // row report 10.
            int n = i;
            rows[i] = UiBuilder.Button(list.content!, UiPlace.Center(0, 0, 100, 100), $"Row {i}", () => clicks.Add(n));
        }
        UiBuilder.StackVertically(list.content!, spacing: 0f, padding: 0f);
        return (list, rows, clicks);
    }

    [Fact]
    public void WheelScrollsWithinTheContentBounds()
    {
        using var f = new UiFixture();
        var (list, _, _) = Build(f);
        // Ten 100-high rows less the 300-high viewport.
        Assert.Equal(700f, list.MaxScroll);
        f.Input.Mouse = f.Px(960, 540);
        f.Input.Wheel = -3f;
        f.Frame();
        Assert.Equal(3f * list.scrollSensitivity, list.scrollOffset);
        f.Input.Wheel = -100f;
        f.Frame();
        Assert.Equal(700f, list.scrollOffset);
        // The normalized position runs the other way from scrollOffset: 0 is the bottom.
        Assert.Equal(0f, list.verticalNormalizedPosition);
        f.Input.Wheel = 100f;
        f.Frame();
        Assert.Equal(0f, list.scrollOffset);

        f.Input.Mouse = f.Px(100, 100); // wheel outside the list does nothing
        // Scrolls down on purpose: from offset 0 an upward turn would be clamped and prove
        // nothing.
        f.Input.Wheel = -2f;
        f.Frame();
        Assert.Equal(0f, list.scrollOffset);
    }

    [Fact]
    public void RowsOutsideTheViewportAreClippedForThePointer()
    {
        using var f = new UiFixture();
        var (list, rows, clicks) = Build(f);
        // Row 3 spans canvas y 290..390, just under the viewport's bottom edge (390).
        f.Click(f.Px(960, 340));
        Assert.Empty(clicks);
        list.scrollOffset = 200f; // rows 2..4 visible now
        // Row 4 lies at y 190..290 unscrolled and at 390..490 after moving up by 200.
        f.Click(f.Px(960, 440));
        Assert.Equal(new[] { 4 }, clicks);

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        var row0 = items.First(i => i.Graphic == rows[0].targetGraphic);
        Assert.True(row0.Clipped);
        Assert.Equal(new Rect(760, 390, 400, 300), row0.Clip);
    }

    [Fact]
    public void DraggingTheListScrollsItAndCancelsTheRowClick()
    {
        using var f = new UiFixture();
        var (list, _, clicks) = Build(f);
        var start = f.Px(960, 450);
        f.Press(start);
        f.MoveTo(start + new Vector2(0, -20)); // up by 20 px past the drag threshold
        f.MoveTo(start + new Vector2(0, -120));
        f.Release(start + new Vector2(0, -120));
        Assert.Equal(120f, list.scrollOffset, 3);
        // Row 2 moved along with the pointer and is still under it at release, so only the drag
        // keeps it from being clicked.
        Assert.Empty(clicks);
    }
}
