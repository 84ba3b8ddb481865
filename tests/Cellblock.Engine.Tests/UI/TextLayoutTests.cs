/*
 * Checks how a label's text is broken into lines, split into coloured spans and placed in its box.
 * Label builds a 20-size, upper-left aligned text, so positions count from the box's top-left
 * corner unless a test changes the alignment. Tests read t.Layout again after changing a property
 * or the metrics service and expect the new state to show at once.
 */
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class TextLayoutTests
{
    // Approximate metrics: every character 0.55 of the size wide, lines 1.2 of the size apart.
    static Text Label(UiFixture f, string text, float width, float height, Action<Text>? set = null)
    {
        var t = UiBuilder.Label(f.Root, UiPlace.Center(0, 0, width, height), text, fontSize: 20, alignment: TextAnchor.UpperLeft);
        set?.Invoke(t);
        return t;
    }

    /// <summary>
    /// Trims the end so that expected lines need not say whether the space at a break belongs to
    /// the line before it.
    /// </summary>
    static string[] LineTexts(TextLayout l) => l.Lines.Select(x => l.PlainText.Substring(x.Start, x.Length).TrimEnd()).ToArray();

    [Theory]
    // 11 px per character at size 20: a 100-wide box holds 9 characters.
    [InlineData("the quick brown fox", 100f, true, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 100f, false, new[] { "the quick brown fox" })]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100f, true, new[] { "abcdefghi", "jklmnopqr", "stuvwxyz" })]
    [InlineData("one\ntwo three four", 100f, true, new[] { "one", "two three", "four" })]
    [InlineData("<color=red>the quick</color> brown fox", 100f, true, new[] { "the quick", "brown fox" })]
    public void WrapsAtSpacesAndCutsOverlongWords(string text, float width, bool wrap, string[] expected)
    {
        using var f = new UiFixture();
        var t = Label(f, text, width, 500f, x => x.wrap = wrap);
        var layout = t.Layout;
        Assert.Equal(expected, LineTexts(layout));
        // Checked only with wrapping on: the unwrapped line is 19 * 11 = 209 wide in a box of 100.
        if (wrap) Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void ColouredWordKeepsItsColourOnTheNextLine()
    {
        using var f = new UiFixture();
        var t = Label(f, "aaaa bbbb <color=#00FF00>green</color> cc", 100f, 500f);
        var layout = t.Layout;
        Assert.Equal(new[] { "aaaa bbbb", "green cc" }, LineTexts(layout));
        // Exactly one coloured span, so the word was not split by the line break before it.
        var green = Assert.Single(layout.Spans, s => s.Color != null);
        Assert.Equal("green", layout.PlainText.Substring(green.Start, green.Length));
        Assert.Equal(0f, green.Position.X, 3);
        Assert.Equal(24f + 2f, green.Position.Y, 3); // second line, glyph cell centred in the 24-high line
        // The span that follows starts right after the five letters of "green", at 5 * 11 = 55.
        var after = layout.Spans[layout.Spans.ToList().IndexOf(green) + 1];
        Assert.Equal(55f, after.Position.X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 39f, 38f)]
    [InlineData(TextAnchor.LowerRight, 78f, 76f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor anchor, float x, float top)
    {
        using var f = new UiFixture();
        // "abcd": 44 wide in a 122 box; one 24-high line in a 100 box.
        var t = Label(f, "abcd", 122f, 100f, l => l.alignment = anchor);
        // The free space is 122 - 44 = 78 across and 100 - 24 = 76 down: centring takes half of
        // each, lower right takes it all.
        var span = Assert.Single(t.Layout.Spans);
        Assert.Equal(x, span.Position.X, 3);
        Assert.Equal(top + 2f, span.Position.Y, 3);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndLineSpacingWidensTheStep()
    {
        using var f = new UiFixture();
        var t = Label(f, "a\nb\nc\nd", 100f, 60f);
        Assert.Equal(4, t.Layout.Lines.Count);
        t.overflow = TextOverflow.Truncate;
        // Two 24-high lines fit in 60, a third would need 72. TotalLineCount still counts the
        // dropped ones.
        Assert.Equal(2, t.Layout.Lines.Count);
        Assert.Equal(4, t.Layout.TotalLineCount);
        t.lineSpacing = 1.6f;
        // The step is now 24 * 1.6 = 38.4, so even a plain 24-high second line would end at 62.4,
        // past the box.
        Assert.Single(t.Layout.Lines);
        // The second line must be laid out again before the distance between two spans can be
        // measured.
        t.overflow = TextOverflow.Overflow;
        Assert.Equal(38.4f, t.Layout.Spans[1].Position.Y - t.Layout.Spans[0].Position.Y, 3);
    }

    [Fact]
    public void LayoutUsesTheFontMetricsServiceAndRebuildsWhenItChanges()
    {
        using var f = new UiFixture();
        var t = Label(f, "ii ww", 60f, 100f);
        Assert.Single(t.Layout.Lines);
        // By the default metrics the text is 5 * 11 = 55 wide and fits in 60; by these it is 4 + 5
        // + 60 = 69 and must wrap.
        f.World.Services.Set<IFontMetrics>(new NarrowIWideW());
        Assert.Equal(new[] { "ii", "ww" }, LineTexts(t.Layout));
        // Only the two i's count; the space at the break would have made it 9.
        Assert.Equal(4f, t.Layout.Lines[0].Width, 3);
    }

    [Fact]
    public void PreferredSizeMeasuresTheText()
    {
        using var f = new UiFixture();
        var t = Label(f, "<b>abcd</b>\nab", 1000f, 10f);
        // The width is that of the widest line, the bold one, with tags taking no room. The
        // 10-high box does not limit the height either.
        Assert.Equal(4 * 20f * ApproximateFontMetrics.BoldAdvanceRatio, t.preferredWidth, 3);
        Assert.Equal(24f + 24f, t.preferredHeight, 3);
    }

    sealed class NarrowIWideW : IFontMetrics
    {
        public float Advance(char c, float fontSize, bool bold) => c switch { 'i' => 2f, 'w' => 30f, _ => 5f };
        public float LineHeight(float fontSize) => fontSize;
    }
}
