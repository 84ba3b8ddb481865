/*
 * Checks that RichText.Parse removes well-formed colour and bold tags, returns the plain text and
 * fills a list of runs that index into that text. Tags that do not pair up stay in the text as
 * ordinary characters. Describe flattens the runs into one string, so text, colour and weight are
 * compared together.
 */
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as "text|colour|b" joined by " / "; colour "-" is the label's own colour.
    [Theory]
    [InlineData("plain", "plain", "plain|-")]
    [InlineData("a <color=red>b</color> c", "a b c", "a |- / b|#FF0000FF /  c|-")]
    [InlineData("<color=#FF8800>warm</color>", "warm", "warm|#FF8800FF")]
    [InlineData("<color=\"#00FF0080\">half</color>", "half", "half|#00FF0080")]
    [InlineData("<COLOR=Blue>x</COLOR>", "x", "x|#0000FFFF")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "rbr", "r|#FF0000FF / b|#0000FFFF / r|#FF0000FF")]
    [InlineData("<b>bold</b> no", "bold no", "bold|-|b /  no|-")]
    [InlineData("<color=red><b>x</b></color>", "x", "x|#FF0000FF|b")]
    public void TagsBecomeStyledRuns(string markup, string plain, string runs)
    {
        var list = new List<TextRun>();
        Assert.Equal(plain, RichText.Parse(markup, list));
        Assert.Equal(runs, Describe(plain, list));
    }

    [Theory]
    [InlineData("<color=nonsense>x</color>")]      // bad colour: the tag and its orphaned close stay literal
    [InlineData("<color=red>never closed")]
    [InlineData("stray </color> close")]
    [InlineData("a < b > c")]
    [InlineData("<colour=red>x</colour>")]
    [InlineData("<color=red>x")]
    [InlineData("<b>x</i>")]
    public void MalformedTagsAreShownLiterally(string markup)
    {
        var list = new List<TextRun>();
        Assert.Equal(markup, RichText.Parse(markup, list));
        Assert.All(list, r => Assert.Null(r.Color));
    }

    [Fact]
    public void BadlyNestedTagsKeepThePairsThatMatch()
    {
        var list = new List<TextRun>();
        var plain = RichText.Parse("<b><color=red>x</b></color>", list);
        // The first close meets an open colour tag, not a bold one, so it stays as text. The
        // colour then closes properly around "x</b>", and the bold tag, never matched, stays
        // literal too.
        Assert.Equal("<b>x</b>", plain);
        Assert.Equal("<b>|- / x</b>|#FF0000FF", Describe(plain, list));
    }

    static string Describe(string plain, List<TextRun> runs) => string.Join(" / ", runs.Select(r =>
    {
        string colour = "-";
        // Alpha is written out as well, so a six-digit colour such as #FF8800 is expected as
        // #FF8800FF.
        if (r.Color is { } c) { var (cr, cg, cb, ca) = c.ToBytes(); colour = $"#{cr:X2}{cg:X2}{cb:X2}{ca:X2}"; }
        return plain.Substring(r.Start, r.Length) + "|" + colour + (r.Bold ? "|b" : "");
    }));
}
