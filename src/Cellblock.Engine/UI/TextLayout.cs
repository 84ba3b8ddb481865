/*
 * Turns a label's text into positioned, styled spans. Build first fills the plain text, its style
 * runs and an advance for each character. BreakLines then cuts the text into lines with those
 * advances, truncation drops lines that don't fit, and AddSpans cuts the runs at line borders and
 * places the pieces. The order matters, because each step reads what the earlier ones left in the
 * fields. The lists and the advance buffer are reused, so a new Build replaces the earlier result.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>A label laid out in its rectangle: plain text, lines and positioned styled spans, in canvas units.</summary>
[CopyOnClone]
public sealed class TextLayout
{
    readonly List<TextRun> _runs = new();
    readonly List<TextLine> _lines = new();
    readonly List<TextSpan> _spans = new();
    /// <summary>
    /// Advance of each character, indexed like PlainText. The buffer only grows, so entries past
    /// the current text length can be left over from a longer text.
    /// </summary>
    float[] _advance = Array.Empty<float>();

    /// <summary>The text without markup; spans and lines index into it.</summary>
    public string PlainText { get; private set; } = "";
    public IReadOnlyList<TextRun> Runs => _runs;
    /// <summary>Lines that are shown (after truncation).</summary>
    public IReadOnlyList<TextLine> Lines => _lines;
    public IReadOnlyList<TextSpan> Spans => _spans;
    public float FontSize { get; private set; }
    /// <summary>Distance between line tops (metric line height times line spacing).</summary>
    public float LineStep { get; private set; }
    /// <summary>Widest shown line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of the shown block of lines.</summary>
    public float Height { get; private set; }
    /// <summary>Lines before truncation; larger than <see cref="Lines"/>' count when some did not fit.</summary>
    public int TotalLineCount { get; private set; }

    /// <summary>Lays out <paramref name="markup"/> in a box of <paramref name="box"/> size.</summary>
    public void Build(string markup, bool richText, float fontSize, bool bold, bool wrap, TextOverflow overflow,
        float lineSpacing, TextAnchor alignment, Vector2 box, IFontMetrics metrics)
    {
        _lines.Clear();
        _spans.Clear();
        FontSize = fontSize;
        if (richText) PlainText = RichText.Parse(markup, _runs, bold);
        else
        {
            PlainText = markup ?? "";
            _runs.Clear();
            if (PlainText.Length > 0) _runs.Add(new TextRun(0, PlainText.Length, null, bold));
        }
        var text = PlainText;
        if (_advance.Length < text.Length) _advance = new float[Math.Max(text.Length, _advance.Length * 2)];
        // Measured run by run because bold changes the advance. A newline counts as zero width.
        foreach (var run in _runs)
            for (int i = run.Start; i < run.Start + run.Length; i++)
                _advance[i] = text[i] == '\n' ? 0f : metrics.Advance(text[i], fontSize, run.Bold);

        float lineHeight = metrics.LineHeight(fontSize);
        // Zero, negative, NaN or infinite spacing falls back to 1.
        LineStep = lineHeight * (lineSpacing > 0f && float.IsFinite(lineSpacing) ? lineSpacing : 1f);
        BreakLines(text, wrap && box.X > 0f, box.X);
        TotalLineCount = _lines.Count;

        if (overflow == TextOverflow.Truncate)
        {
            // The first line needs its full height, each further one a LineStep. With line height
            // 20, step 24 and box height 70, 1 + floor(50 / 24) gives 3 lines, 68 high. The small
            // term keeps rounding from dropping a line that fits exactly.
            int fit = box.Y >= lineHeight ? 1 + (int)MathF.Floor((box.Y - lineHeight) / LineStep + 1e-4f) : 0;
            if (_lines.Count > fit) _lines.RemoveRange(fit, _lines.Count - fit);
        }

        Width = 0f;
        foreach (var l in _lines) Width = MathF.Max(Width, l.Width);
        Height = _lines.Count == 0 ? 0f : (_lines.Count - 1) * LineStep + lineHeight;

        // The anchor's number is read as a cell of a three-column grid: 5 gives column 2 and row
        // 1, so right and middle.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // A block taller than the box gets a negative top when it is centred or at the bottom:
        // height 60 in a box of 40 starts at -10 when centred.
        float top = row switch { 0 => 0f, 1 => (box.Y - Height) * 0.5f, _ => box.Y - Height };
        float glyphPad = (lineHeight - fontSize) * 0.5f;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = col switch { 0 => 0f, 1 => (box.X - line.Width) * 0.5f, _ => box.X - line.Width };
            float y = top + li * LineStep + glyphPad;
            AddSpans(line, x, y);
        }
    }

    void BreakLines(string text, bool wrap, float maxWidth)
    {
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1; lastSpace = -1; width = 0f;
                continue;
            }
            // Spaces never start a new line; they may hang past the edge. The i > lineStart test
            // leaves at least one character on each wrapped line, even in a box narrower than that
            // character.
            if (wrap && c != ' ' && i > lineStart && width + _advance[i] > maxWidth + 1e-3f)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    width = 0f;
                    // The part of the word already passed moves to the new line, so its width is
                    // summed again. For "ab cd" with advances of 10 and a width of 40, the break
                    // comes at 'd', and the new line starts with the 10 of 'c'.
                    for (int k = lineStart; k < i; k++) width += _advance[k];
                }
                else
                {
                    // A word wider than the box is cut where it overflows.
                    AddLine(lineStart, i);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += _advance[i];
        }
        // Added even when nothing is left, so empty text gives one empty line and a final newline
        // gives an empty line after it.
        AddLine(lineStart, text.Length);
    }

    void AddLine(int start, int end)
    {
        // Trailing spaces stay in the line's range but not in its width, so they don't shift
        // centred or right-aligned text.
        int visibleEnd = end;
        while (visibleEnd > start && PlainText[visibleEnd - 1] == ' ') visibleEnd--;
        float w = 0f;
        for (int i = start; i < visibleEnd; i++) w += _advance[i];
        _lines.Add(new TextLine(start, end - start, w));
    }

    void AddSpans(TextLine line, float x, float y)
    {
        int end = line.Start + line.Length;
        foreach (var run in _runs)
        {
            int s = Math.Max(run.Start, line.Start);
            int e = Math.Min(run.Start + run.Length, end);
            if (e <= s) continue;
            float sx = x;
            // A run that starts inside the line is moved right by the advances of the characters
            // before it.
            for (int i = line.Start; i < s; i++) sx += _advance[i];
            _spans.Add(new TextSpan(s, e - s, new Vector2(sx, y), run.Color, run.Bold));
        }
    }
}
