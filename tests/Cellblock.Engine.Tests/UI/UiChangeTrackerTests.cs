/*
 * Checks the tracker that compares the UI draw list from frame to frame. It reports which screen
 * boxes of a kept picture need repainting (Dirty), which boxes hold something (Covered) and which
 * items are drawn live over the picture instead. Hud builds a small scene, and its Update steps a
 * frame, collects the draw list and hands it to the tracker. The first update is a full repaint,
 * so tests that study a later change call Update beforehand to settle the picture.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class UiChangeTrackerTests
{
    /// <summary>A small HUD: a panel with a label on it, a bar, a picture, and a far-away panel that never changes.</summary>
    sealed class Hud : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly UiChangeTracker Tracker = new();
        public readonly List<UiDrawItem> Items = new();
        /// <summary>
        /// On screen, Panel covers x 20..320, y 20..80 and Bar x 20..220, y 100..120, while Far
        /// sits at x 1300..1600, y 1000..1060, out of reach of the changes made to the others.
        /// </summary>
        public readonly Image Panel, Bar, Picture, Far;
        public readonly Text Label;
        public readonly Texture Sprite = new("pic", 2, 2, new byte[16]);

        public Hud()
        {
            Panel = UiBuilder.Panel(F.Root, UiPlace.At(0f, 1f, 20f, -20f, 300f, 60f), name: "panel");
            // Inset by 4, so the label's rectangle lies wholly within the panel's and a repaint of
            // the one touches the other.
            Label = UiBuilder.Label(Panel.transform, UiPlace.Fill(4f), "Health", fontSize: 24);
            Bar = UiBuilder.Panel(F.Root, UiPlace.At(0f, 1f, 20f, -100f, 200f, 20f), name: "bar");
            Picture = UiBuilder.Image(F.Root, UiPlace.At(1f, 1f, -220f, -20f, 200f, 200f), Sprite, Color.white, "picture");
            Far = UiBuilder.Panel(F.Root, UiPlace.At(1f, 0f, -320f, 20f, 300f, 60f), name: "far");
        }

        public void Update()
        {
            // The frame must run before the list is collected, and the list before the tracker
            // looks at it; Dirty then describes the changes made since the previous Update.
            F.Frame();
            F.Ui.CollectDrawList(Items);
            Tracker.Update(Items, 0, -1, default, F.World.Screen.Width, F.World.Screen.Height);
        }

        /// <summary>
        /// The tracker is asked by position in the draw list, so an index holds only while the list
        /// keeps its items and order.
        /// </summary>
        public int IndexOf(Graphic g) => Items.FindIndex(i => i.Graphic == g);

        /// <summary>
        /// Uses where the item is now; a place it has left must be checked separately.
        /// </summary>
        public bool Dirtied(Graphic g) => Tracker.Dirty.Any(d => d.Overlaps(g.rectTransform.ScreenBounds));

        public void Dispose() => F.Dispose();
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>
    /// Right and bottom edges are excluded, so a point on an edge shared by two boxes belongs to
    /// one of them. That is why the sample points below stay 0.01 inside the far edges.
    /// </summary>
    static bool CoveredBy(IReadOnlyList<Rect> boxes, Vector2 p) => boxes.Any(b => p.X >= b.xMin && p.X < b.xMax && p.Y >= b.yMin && p.Y < b.yMax);

    [Fact]
    public void TheFirstFrameRepaintsAllAndASteadyOneNothingWhileTheCoverHoldsEveryItemOnce()
    {
        using var h = new Hud();
        h.Update();
        Assert.True(h.Tracker.Full);
        // A full repaint is reported as a single box the size of the screen.
        Assert.Equal(new Rect(0, 0, 1920, 1080), Assert.Single(h.Tracker.Dirty));

        h.Update();
        Assert.False(h.Tracker.Full);
        Assert.Empty(h.Tracker.Dirty);
        Assert.Equal(0, h.Tracker.LiveCount);

        var covered = h.Tracker.Covered;
        // Every corner and the middle of every item lies in a box; no two boxes share a pixel; empty screen is left out.
        foreach (var item in h.Items)
        {
            var b = item.Graphic.rectTransform.ScreenBounds;
            foreach (var p in new[] { b.min, b.max - Vector2.One * 0.01f, b.center, new Vector2(b.xMin, b.yMax - 0.01f), new Vector2(b.xMax - 0.01f, b.yMin) })
                Assert.True(CoveredBy(covered, p), $"{item.Graphic.name} at {p}");
        }
        for (int i = 0; i < covered.Count; i++)
            for (int j = i + 1; j < covered.Count; j++)
                Assert.False(covered[i].Overlaps(covered[j]), $"{covered[i]} and {covered[j]}");
        Assert.False(CoveredBy(covered, new Vector2(960, 540)));
        // Keeps the cover tight. The four images add up to 80,000 square pixels, so the boxes must
        // stay under 104,000 of the screen's 2,073,600. The label adds nothing because it lies
        // inside its panel.
        Assert.True(covered.Sum(b => b.width * b.height) < 1.3f * h.Items.Where(i => i.Graphic is Image).Sum(i => i.Graphic.rectTransform.ScreenBounds.width * i.Graphic.rectTransform.ScreenBounds.height));
    }

    /// <summary>Whatever an item is drawn from, a change to it repaints its box once, and not the untouched panel far away.</summary>
    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("fill")]
    [InlineData("picture's pixels")]
    [InlineData("group fade")]
    public void AChangeRepaintsTheChangedBoxOnly(string change)
    {
        using var h = new Hud();
        h.Update();
        h.Update();
        Graphic changed;
        // Stays empty except in the "moved" case, and its width decides whether the old place is
        // checked.
        var before = Rect.MinMax(0, 0, 0, 0);
        switch (change)
        {
            case "text": h.Label.text = "Wealth"; changed = h.Label; break; // same length: the same spans, other letters
            case "colour": h.Bar.color = new Color(1f, 0f, 0f, 1f); changed = h.Bar; break;
            case "moved":
                // Must be read before the move, since ScreenBounds follows the element.
                before = h.Bar.rectTransform.ScreenBounds;
                h.Bar.rectTransform.anchoredPosition += new Vector2(0f, -300f);
                changed = h.Bar;
                break;
            case "resized": h.Bar.rectTransform.sizeDelta = new Vector2(150f, 20f); changed = h.Bar; break;
            case "fill": h.Bar.fillAmount = 0.5f; changed = h.Bar; break;
            case "picture's pixels": h.Sprite.MarkChanged(); changed = h.Picture; break;
            // The panel's own colour stays as it was; the change comes only from the group's
            // alpha.
            default: h.Panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f); changed = h.Panel; break;
        }
        h.Update();
        Assert.False(h.Tracker.Full, change);
        Assert.True(h.Dirtied(changed), change);
        Assert.False(h.Dirtied(h.Far), change);
        // The place the bar left, y 100..120, must be repainted as well as the new one at y
        // 400..420, or the old bar would remain in the picture.
        if (before.width > 0f) Assert.Contains(h.Tracker.Dirty, d => Inside(before, d));
        // With nothing changed since, the repaint must not be repeated.
        h.Update();
        Assert.Empty(h.Tracker.Dirty);
    }

    [Fact]
    public void AddingOrHidingAnItemRepaintsEverythingAndAResizedScreenToo()
    {
        using var h = new Hud();
        h.Update();
        h.Update();
        UiBuilder.Panel(h.F.Root, UiPlace.Center(0f, 0f, 50f, 50f), name: "new");
        h.Update();
        Assert.True(h.Tracker.Full);
        // The new item is now part of the known list, so the tracker settles again with it in
        // place.
        h.Update();
        Assert.False(h.Tracker.Full);
        h.Far.gameObject.SetActive(false);
        h.Update();
        Assert.True(h.Tracker.Full);
        // Settles the hidden panel first, so that the next full repaint can only come from the new
        // width.
        h.Update();
        h.F.World.Screen.Width = 1280;
        h.Update();
        Assert.True(h.Tracker.Full);
        Assert.Equal(new Rect(0, 0, 1280, 1080), Assert.Single(h.Tracker.Dirty));
        // Forces a full repaint although neither the list nor the screen has changed.
        h.Tracker.Invalidate();
        h.Update();
        Assert.True(h.Tracker.Full);
        // Forced repaints are not the interface being busy: only a list that keeps changing shape is.
        Assert.Equal(0, h.Tracker.BusyRun);
        for (int i = 0; i < 3; i++)
        {
            // Each toggle adds or removes one item, so three updates in a row see a list of
            // another shape.
            h.Far.gameObject.SetActive(!h.Far.gameObject.activeSelf);
            h.Update();
        }
        Assert.Equal(3, h.Tracker.BusyRun);
    }

    /// <summary>
    /// An item that keeps changing is drawn over the picture each frame with every later item that overlaps it, so the
    /// picture needs no repaint; once it rests it goes back in, painted once.
    /// </summary>
    [Fact]
    public void AnItemThatKeepsChangingIsDrawnLiveWithWhatLiesOverItUntilItRests()
    {
        using var h = new Hud();
        // A mark under the label's panel in draw order, so the label and its panel come after it and overlap it.
        var mark = UiBuilder.Panel(h.F.Root, UiPlace.At(0f, 1f, 30f, -30f, 10f, 10f), name: "mark");
        // New elements go to the end of the draw order; moved to the front, the mark is drawn
        // before the panel that covers it.
        mark.transform.SetAsFirstSibling();
        h.Update();
        h.Update();

        mark.rectTransform.anchoredPosition += new Vector2(1f, 0f);
        h.Update();
        // Once is a change: painted into the picture.
        Assert.True(h.Dirtied(mark));
        Assert.Equal(0, h.Tracker.LiveCount);

        // The second change in consecutive frames is what turns the mark live.
        mark.rectTransform.anchoredPosition += new Vector2(1f, 0f);
        h.Update();
        // Stays valid to the end of the test, as nothing is added, removed or reordered from here
        // on.
        int m = h.IndexOf(mark);
        Assert.True(h.Tracker.IsLive(m));
        Assert.True(h.Tracker.IsLive(h.IndexOf(h.Panel)));
        Assert.True(h.Tracker.IsLive(h.IndexOf(h.Label)));
        Assert.False(h.Tracker.IsLive(h.IndexOf(h.Bar)));
        Assert.False(h.Tracker.IsLive(h.IndexOf(h.Far)));
        // Live items are not part of the picture, so their boxes leave the cover. The panel must
        // go live with the mark: live items are drawn over the picture, so a panel left in it
        // would end up beneath the mark.
        Assert.DoesNotContain(h.Tracker.Covered, c => c.Overlaps(h.Panel.rectTransform.ScreenBounds));
        // No item left in the picture lies over a live one.
        for (int i = 0; i < h.Items.Count; i++)
            for (int j = i + 1; j < h.Items.Count; j++)
                if (h.Tracker.IsLive(i) && !h.Tracker.IsLive(j))
                    Assert.False(h.Items[i].Graphic.rectTransform.ScreenBounds.Overlaps(h.Items[j].Graphic.rectTransform.ScreenBounds), $"{h.Items[j].Graphic.name} over {h.Items[i].Graphic.name}");

        for (int f = 0; f < 10; f++)
        {
            // Alternates by one unit, so the mark changes every frame yet stays over the panel.
            mark.rectTransform.anchoredPosition += new Vector2(f % 2 == 0 ? -1f : 1f, 0f);
            h.Update();
            Assert.Empty(h.Tracker.Dirty);
            Assert.True(h.Tracker.IsLive(m));
        }

        int frames = 0;
        // The cap of twice HotFrames only stops the loop if the mark never rests; the range check
        // below sets the real limit. The loop ends right after the update that took the mark out
        // of the live set, so Dirty still describes that frame.
        while (h.Tracker.IsLive(m) && frames < 2 * UiChangeTracker.HotFrames) { h.Update(); frames++; }
        Assert.InRange(frames, 1, UiChangeTracker.HotFrames + 1);
        Assert.True(h.Dirtied(mark));
        // The label never changed itself, but it went live with the mark and must be painted back
        // in with it.
        Assert.True(h.Dirtied(h.Label));
        Assert.Contains(h.Tracker.Covered, c => c.Overlaps(h.Panel.rectTransform.ScreenBounds));
        h.Update();
        Assert.Empty(h.Tracker.Dirty);
    }

    [Fact]
    public void AFadedOutPanelCoversNothingUntilItFadesIn()
    {
        using var h = new Hud();
        // Spans the whole screen and is in the draw list, but with zero alpha it must not count as
        // covering the empty centre.
        var fade = UiBuilder.Panel(h.F.Root, UiPlace.Fill(), new Color(0f, 0f, 0f, 0f), "fade");
        h.Update();
        h.Update();
        Assert.False(CoveredBy(h.Tracker.Covered, new Vector2(960, 540)));
        // Only the alpha changes, and that alone must bring the item's box into both the repaint
        // and the cover.
        fade.color = new Color(0f, 0f, 0f, 0.5f);
        h.Update();
        Assert.True(h.Dirtied(fade));
        Assert.True(CoveredBy(h.Tracker.Covered, new Vector2(960, 540)));
    }

    [Fact]
    public void TextThatStandsOutOfItsBoxIsInsideItsItemsBox()
    {
        using var h = new Hud();
        var wide = UiBuilder.Label(h.F.Root, UiPlace.At(0.5f, 0.5f, 0f, 0f, 40f, 30f), "A label much wider than its box", fontSize: 30);
        // Without wrapping, the 31 characters at 0.55 * 30 = 16.5 each run to about 511 pixels in
        // a 40-wide box.
        wide.wrap = false;
        h.Update();
        Assert.True(h.Tracker.TryGetBox(h.IndexOf(wide), out var box));
        var rect = wide.rectTransform.ScreenBounds;
        Assert.True(box.width > 300f, $"{box}");
        // A line at size 30 is 36 high, so it stands out above and below the 30-high rectangle.
        Assert.True(box.yMin < rect.yMin && box.yMax > rect.yMax);
        // This point and the next lie near the ends of the text, far outside the label's
        // rectangle, so the cover must come from the drawn text.
        Assert.True(CoveredBy(h.Tracker.Covered, new Vector2(box.xMin + 2f, rect.center.Y)));
        Assert.True(CoveredBy(h.Tracker.Covered, new Vector2(box.xMax - 2f, rect.center.Y)));
    }
}
