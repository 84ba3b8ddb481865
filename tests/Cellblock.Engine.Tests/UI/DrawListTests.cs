/*
 * Checks the flat list of graphics the UI system collects for drawing, and the occlusion searches
 * that run over it. The tests build small trees of panels and images, call CollectDrawList and
 * compare names, alphas or indices. List order is paint order, so a later item lies over an
 * earlier one, and the indices returned by TopCover and TopDim refer to that list.
 */
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void CanvasesDrawBySortingOrderAndParentsBeforeChildren()
    {
        using var f = new UiFixture();
        var top = UiBuilder.Canvas(f.World, "Top", sortingOrder: 10);
        var a = UiBuilder.Panel(f.Root, UiPlace.Fill(), name: "a");
        var a1 = UiBuilder.Panel(a.transform, UiPlace.Fill(), name: "a1");
        var b = UiBuilder.Panel(f.Root, UiPlace.Fill(), name: "b");
        var t = UiBuilder.Panel(top.transform, UiPlace.Fill(), name: "t");
        var hidden = UiBuilder.Panel(f.Root, UiPlace.Fill(), name: "hidden");
        // An inactive object and a disabled component are two separate ways to stay out of the
        // list.
        hidden.gameObject.SetActive(false);
        var disabled = UiBuilder.Panel(f.Root, UiPlace.Fill(), name: "disabled");
        disabled.enabled = false;

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        Assert.Equal(new[] { "a", "a1", "b", "t" }, items.Select(i => i.Graphic.name));

        top.sortingOrder = -1;
        // Moving a to the end carries its child a1 along, directly behind its parent.
        a.transform.SetAsLastSibling();
        // The same list is passed again: collecting replaces its former contents, or the expected
        // names would follow the old ones.
        f.Ui.CollectDrawList(items);
        Assert.Equal(new[] { "t", "b", "a", "a1" }, items.Select(i => i.Graphic.name));
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeAndNestedCanvasesDrawOnTheirOwn()
    {
        using var f = new UiFixture();
        var panel = UiBuilder.Panel(f.Root, UiPlace.Fill(), name: "panel");
        panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var inner = UiBuilder.Panel(panel.transform, UiPlace.Fill(), name: "inner");
        inner.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        UiBuilder.Panel(inner.transform, UiPlace.Fill(), name: "leaf");
        var nested = UiBuilder.Canvas(f.World, "Popup", sortingOrder: 3, parent: panel.transform);
        UiBuilder.Panel(nested.transform, UiPlace.Fill(), name: "popup item");

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        Assert.Equal(new[] { "panel", "inner", "leaf", "popup item" }, items.Select(i => i.Graphic.name));
        // The inner group gives 0.5 * 0.5 = 0.25 and the leaf, having no group of its own,
        // inherits it. The nested canvas starts again at 1 although its parent panel is faded.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f, 1f }, items.Select(i => i.Alpha));
        Assert.Same(nested, items[^1].Canvas);
    }

    /// <summary>Only a fully opaque plain panel over the whole screen hides what is under it; the top-most one wins.</summary>
    [Theory]
    [InlineData("opaque", 1f, 1f, 0f, false, 1)]
    [InlineData("translucent colour", 0.9f, 1f, 0f, false, -1)]
    [InlineData("faded by its group", 1f, 0.99f, 0f, false, -1)]
    [InlineData("one pixel short", 1f, 1f, 2f, false, -1)]
    [InlineData("a picture", 1f, 1f, 0f, true, -1)]
    public void AnOpaqueFullScreenPanelCoversEverythingUnderIt(string what, float colourAlpha, float groupAlpha, float inset, bool picture, int expected)
    {
        using var f = new UiFixture();
        UiBuilder.Panel(f.Root, UiPlace.Center(0f, 0f, 300f, 200f), name: "under");
        // Two by two pixels at four bytes each make the 16 bytes.
        var sprite = picture ? new Cellblock.Engine.Rendering.Texture("pic", 2, 2, new byte[16]) : null;
        var cover = UiBuilder.Image(f.Root, UiPlace.Fill(inset), sprite, new Cellblock.Engine.Core.Color(0.1f, 0.1f, 0.1f, colourAlpha), "cover");
        cover.gameObject.AddComponent<CanvasGroup>(g => g.alpha = groupAlpha);
        // This child is drawn after the cover but is too small to be one, so the search has to
        // look past the last item.
        UiBuilder.Panel(cover.transform, UiPlace.Center(0f, 0f, 100f, 50f), name: "on top");

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        Assert.True(expected == UiOcclusion.TopCover(items, f.World.Screen.Width, f.World.Screen.Height), what);

        // Hidden again, nothing covers.
        cover.gameObject.SetActive(false);
        f.Ui.CollectDrawList(items);
        Assert.Equal(-1, UiOcclusion.TopCover(items, f.World.Screen.Width, f.World.Screen.Height));
    }

    /// <summary>A see-through plain panel over the whole screen is a dim the world can take instead, unless a picture lies under it.</summary>
    [Theory]
    [InlineData("dark dim", 0.2f, 0.35f, 0f, false, false, 89)]
    [InlineData("opaque is a cover", 0f, 1f, 0f, false, false, -1)]
    [InlineData("one pixel short", 0f, 0.35f, 2f, false, false, -1)]
    [InlineData("a picture", 0f, 0.35f, 0f, true, false, -1)]
    [InlineData("a picture under it", 0f, 0.35f, 0f, false, true, -1)]
    public void ASeeThroughFullScreenPanelIsADim(string what, float grey, float alpha, float inset, bool picture, bool pictureUnder, int expectedBytes)
    {
        using var f = new UiFixture();
        var pic = new Cellblock.Engine.Rendering.Texture("pic", 2, 2, new byte[16]);
        UiBuilder.Image(f.Root, UiPlace.Center(0f, 0f, 300f, 200f), pictureUnder ? pic : null, Cellblock.Engine.Core.Color.white, "under");
        var dim = UiBuilder.Image(f.Root, UiPlace.Fill(inset), picture ? pic : null, new Cellblock.Engine.Core.Color(grey, grey, grey, alpha), "dim");
        UiBuilder.Panel(f.Root, UiPlace.Center(0f, 0f, 100f, 50f), name: "on top");

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        int index = UiOcclusion.TopDim(items, f.World.Screen.Width, f.World.Screen.Height, 0, out var colour);
        // The dim follows "under" in the list, so a hit has index 1.
        Assert.True((expectedBytes < 0 ? -1 : 1) == index, what);
        if (expectedBytes >= 0)
        {
            // The colour comes back in steps of 1/255, so it equals the byte value and not the
            // 0.35 that was passed in. The 51 is 0.2 * 255 and fits just the dark row; another row
            // with a dim and a different grey would need its own number.
            Assert.Equal(expectedBytes / 255f, colour.a);
            Assert.Equal(51 / 255f, colour.r);
        }
        // Items from past the dim on are not searched.
        Assert.Equal(-1, UiOcclusion.TopDim(items, f.World.Screen.Width, f.World.Screen.Height, 2, out _));
    }
}
