/*
 * Turns a marked-up string into display text plus runs that index into that text, in three passes.
 * Tokenise cuts the string into text and recognised tags, Parse then pairs the tags with a stack
 * and flags the unpaired ones as literal, and a last loop writes the output while tracking the
 * current colour and bold depth. The last loop relies on the pairing being finished, since it pops
 * colours without checking. The token and stack lists are kept per thread and reused between
 * calls.
 */
using System.Text;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>
/// Splits label markup into plain text and styled runs. Understands <c>&lt;color=name|#RRGGBB[AA]&gt;...&lt;/color&gt;</c>,
/// <c>&lt;b&gt;...&lt;/b&gt;</c> and <c>&lt;i&gt;...&lt;/i&gt;</c> (italic is accepted but drawn upright); tags must nest. A tag that
/// is unknown, has a bad value, or is never closed or opened is kept as literal text.
/// </summary>
public static class RichText
{
    enum Kind { Text, OpenColor, CloseColor, OpenBold, CloseBold, OpenItalic, CloseItalic }

    struct Token
    {
        public Kind Type;
        /// <summary>
        /// Position in the markup, not in the output; for a tag it includes both angle brackets, so
        /// a literal tag is copied whole.
        /// </summary>
        public int Start, Length;
        public Color Colour;
        public bool Literal;
    }

    /// <summary>Longest text between '&lt;' and '&gt;' still read as a tag.</summary>
    const int MaxTagLength = 40;

    /// <summary>
    /// Each thread starts with null here, so Parse creates the lists on first use rather than in an
    /// initialiser.
    /// </summary>
    [ThreadStatic] static List<Token>? _tokens;
    [ThreadStatic] static List<int>? _stack;

    /// <summary>Returns the text without markup and fills <paramref name="runs"/> (cleared first) with its styled stretches.</summary>
    public static string Parse(string markup, List<TextRun> runs, bool boldByDefault = false)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(markup)) return "";
        var tokens = _tokens ??= new List<Token>();
        var stack = _stack ??= new List<int>();
        tokens.Clear();
        stack.Clear();
        Tokenise(markup, tokens);

        // Pair opening and closing tags; anything unpaired becomes literal text.
        for (int i = 0; i < tokens.Count; i++)
        {
            var k = tokens[i].Type;
            if (k == Kind.Text) continue;
            if (k is Kind.OpenColor or Kind.OpenBold or Kind.OpenItalic) { stack.Add(i); continue; }
            var open = k switch { Kind.CloseColor => Kind.OpenColor, Kind.CloseBold => Kind.OpenBold, _ => Kind.OpenItalic };
            // Only the innermost open tag can be closed. In "<b><i>x</b></i>" the "</b>" meets an
            // open italic and turns literal, "</i>" then closes the italic, and "<b>" is left
            // over, giving "<b>x</b>" as plain text.
            if (stack.Count > 0 && tokens[stack[^1]].Type == open) stack.RemoveAt(stack.Count - 1);
            else MarkLiteral(tokens, i);
        }
        foreach (var i in stack) MarkLiteral(tokens, i);
        stack.Clear();

        var sb = new StringBuilder(markup.Length);
        var colours = new List<Color>();
        int boldDepth = 0;
        foreach (var t in tokens)
        {
            if (t.Type == Kind.Text || t.Literal)
            {
                int at = sb.Length;
                sb.Append(markup, t.Start, t.Length);
                // The innermost colour wins; null means no colour tag applies here.
                Color? c = colours.Count > 0 ? colours[^1] : null;
                bool bold = boldByDefault || boldDepth > 0;
                // Extends the previous run when the style is unchanged, so italic and literal tags
                // do not split it: "a<i>b</i>c" gives one run of length 3.
                if (runs.Count > 0 && runs[^1].Color == c && runs[^1].Bold == bold && runs[^1].Start + runs[^1].Length == at)
                    runs[^1] = runs[^1] with { Length = runs[^1].Length + t.Length };
                else runs.Add(new TextRun(at, t.Length, c, bold));
                continue;
            }
            switch (t.Type)
            {
                case Kind.OpenColor: colours.Add(t.Colour); break;
                // Cannot hit an empty list, because a closing tag that is not literal has a
                // matching opening tag before it.
                case Kind.CloseColor: colours.RemoveAt(colours.Count - 1); break;
                case Kind.OpenBold: boldDepth++; break;
                case Kind.CloseBold: boldDepth--; break;
            }
        }
        tokens.Clear();
        return sb.ToString();
    }

    static void MarkLiteral(List<Token> tokens, int i)
    {
        // Token is a struct, so the indexer returns a copy that must be stored back.
        var t = tokens[i];
        t.Literal = true;
        tokens[i] = t;
    }

    static void Tokenise(string s, List<Token> tokens)
    {
        int textStart = 0;
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] != '<') { i++; continue; }
            int close = -1;
            // The bound lets '>' sit at most MaxTagLength + 1 characters after '<', which leaves
            // room for a 40-character body.
            for (int j = i + 1; j < s.Length && j - i <= MaxTagLength + 1; j++)
            {
                if (s[j] == '<') break;
                if (s[j] == '>') { close = j; break; }
            }
            // On failure only the '<' is stepped over and textStart stays put, so it joins the
            // surrounding text and a later '<' is still tried.
            if (close < 0 || !TryReadTag(s.AsSpan(i + 1, close - i - 1), out var kind, out var colour)) { i++; continue; }
            if (i > textStart) tokens.Add(new Token { Type = Kind.Text, Start = textStart, Length = i - textStart });
            tokens.Add(new Token { Type = kind, Start = i, Length = close - i + 1, Colour = colour });
            i = close + 1;
            textStart = i;
        }
        if (s.Length > textStart) tokens.Add(new Token { Type = Kind.Text, Start = textStart, Length = s.Length - textStart });
    }

    static bool TryReadTag(ReadOnlySpan<char> body, out Kind kind, out Color colour)
    {
        colour = default;
        kind = Kind.Text;
        body = body.Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = Kind.CloseColor; return true; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = Kind.OpenBold; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = Kind.CloseBold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = Kind.OpenItalic; return true; }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase)) { kind = Kind.CloseItalic; return true; }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[6..].Trim();
        // The length check keeps a lone quote from being sliced as if it were a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!Color.TryParse(value.ToString(), out colour)) return false;
        kind = Kind.OpenColor;
        return true;
    }
}
