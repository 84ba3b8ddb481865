using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>A text label with optional colour and bold markup, wrapped and aligned in its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to fit the rectangle's width; off keeps each line whole.</summary>
    public bool wrap = true;
    public TextOverflow overflow = TextOverflow.Overflow;
    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;
    public bool bold;
    /// <summary>Reads colour and bold tags; off shows the text exactly as written.</summary>
    public bool richText = true;

    TextLayout _layout = new();
    string? _builtText;
    int _builtSize = -1;
    bool _builtBold, _builtWrap, _builtRich;
    TextOverflow _builtOverflow;
    float _builtSpacing;
    TextAnchor _builtAlignment;
    Vector2 _builtBox;
    IFontMetrics? _builtMetrics;

    /// <summary>The label laid out for its current text, settings and rectangle; rebuilt only when one of them changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var metrics = MetricsFor(World);
            var box = rectTransform?.rect.size ?? Vector2.Zero;
            var t = text ?? "";
            if (!ReferenceEquals(_builtText, t) && _builtText != t || _builtSize != fontSize || _builtBold != bold || _builtWrap != wrap
                || _builtRich != richText || _builtOverflow != overflow || _builtSpacing != lineSpacing || _builtAlignment != alignment
                || _builtBox != box || _builtMetrics != metrics)
            {
                _layout.Build(t, richText, MathF.Max(0f, fontSize), bold, wrap, overflow, lineSpacing, alignment, box, metrics);
                _builtText = t; _builtSize = fontSize; _builtBold = bold; _builtWrap = wrap; _builtRich = richText;
                _builtOverflow = overflow; _builtSpacing = lineSpacing; _builtAlignment = alignment; _builtBox = box; _builtMetrics = metrics;
            }
            return _layout;
        }
    }

    /// <summary>Width of the longest line when not wrapped.</summary>
    public float preferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(text ?? "", richText, fontSize, bold, false, TextOverflow.Overflow, lineSpacing, alignment, Vector2.Zero, MetricsFor(World));
            return probe.Width;
        }
    }

    /// <summary>Height of all lines at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var probe = new TextLayout();
            var box = rectTransform?.rect.size ?? Vector2.Zero;
            probe.Build(text ?? "", richText, fontSize, bold, wrap, TextOverflow.Overflow, lineSpacing, alignment, box, MetricsFor(World));
            return probe.Height;
        }
    }

    /// <summary>The world's font measures, or the approximate ones when the host set none.</summary>
    public static IFontMetrics MetricsFor(GameWorld? world) => world?.Services.Get<IFontMetrics>() ?? ApproximateFontMetrics.Instance;

    protected internal override void OnCloned(Component source)
    {
        _layout = new TextLayout();
        _builtText = null;
    }
}
