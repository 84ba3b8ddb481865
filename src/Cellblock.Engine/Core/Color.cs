/*
 * An immutable colour value with blending, scaling, byte conversion and text parsing. The
 * constructor and operators do not clamp, so components can leave [0, 1]; ToBytes brings them back
 * into range.
 */
using System.Globalization;

namespace Cellblock.Engine.Core;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color cyan = new(0, 1, 1);
    public static readonly Color magenta = new(1, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below gray or it would copy an
    /// all-zero colour.
    /// </summary>
    public static readonly Color grey = gray;
    public static readonly Color orange = new(1f, 0.55f, 0f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping t stops extrapolation: t = 1.5 returns y's components, up to float rounding.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled as well: white * 0.5f is half transparent. Use WithAlpha afterwards to keep
    /// a given opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamped after rounding so that out-of-range values saturate and do not wrap in the byte
    /// cast: 1.5 becomes 382, then 255, and -0.2 becomes -51, then 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name (red, green, blue, white, black, yellow, cyan, magenta, gray, grey, orange).</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves white in color, so callers that ignore the result still get a
        // visible colour.
        color = white;
        var s = text.Trim().ToLowerInvariant();
        if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) &&
            uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            // Six digits get an opaque alpha byte appended so both lengths unpack alike: #FF8000
            // becomes 0xFF8000FF, giving 255, 128, 0, 255.
            if (s.Length == 7) hex = hex << 8 | 0xFF;
            color = FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            return true;
        }
        // Null marks an unknown name, which keeps it distinct from clear, a valid name whose
        // components are all zero.
        Color? named = s switch
        {
            "white" => white, "black" => black, "red" => red, "green" => green, "blue" => blue,
            "yellow" => yellow, "cyan" => cyan, "magenta" => magenta, "gray" or "grey" => gray,
            "orange" => orange, "clear" => clear, _ => null,
        };
        if (named is { } c) { color = c; return true; }
        return false;
    }
}
