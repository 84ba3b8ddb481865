using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Frontend;

/// <summary>The front end's look: colours, and buttons whose keyboard and gamepad focus is plain to see.</summary>
internal static class MenuStyle
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.92f);
    public static readonly Color Card = new(0.12f, 0.13f, 0.16f, 0.96f);
    public static readonly Color Accent = UiBuilder.AccentColor;
    public static readonly Color Dim = new(0.7f, 0.72f, 0.76f);
    public static readonly Color Good = new(0.3f, 0.75f, 0.35f);
    public static readonly Color Bad = new(0.8f, 0.25f, 0.2f);

    /// <summary>Focused buttons glow orange; hovered ones brighten.</summary>
    public static ColorBlock FocusColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.5f, 1.5f, 1.6f),
        pressedColor = new Color(0.7f, 0.7f, 0.75f),
        selectedColor = new Color(3.6f, 2.4f, 0.7f),
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
        fadeDuration = 0.06f,
    };

    public static Button Button(Transform parent, UiPlace place, string label, Action? onClick = null, int fontSize = 34, string? name = null)
    {
        var b = UiBuilder.Button(parent, place, label, onClick, fontSize, name ?? label);
        b.colors = FocusColors;
        return b;
    }

    public static Slider Slider(Transform parent, UiPlace place, float min, float max, float value, Action<float>? changed, string name)
    {
        var s = UiBuilder.Slider(parent, place, min, max, value, changed, name: name);
        s.colors = FocusColors;
        return s;
    }

    public static Toggle Toggle(Transform parent, UiPlace place, string label, bool on, Action<bool>? changed, string name)
    {
        var t = UiBuilder.Toggle(parent, place, label, on, changed, fontSize: 30, name: name);
        t.colors = FocusColors;
        return t;
    }

    public static Text Title(Transform parent, UiPlace place, string text, int size = 64)
    {
        var t = UiBuilder.Label(parent, place, text, size, TextAnchor.MiddleCenter, Accent, "Title");
        t.bold = true;
        return t;
    }

    static readonly Color Dimmer = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The one dialog builder, menus and gameplay alike: a card named "Window" centred over a dimmed "Backdrop" that
    /// takes the pointer (nothing behind it is clicked), kept clear of the banner adverts. Returns the dialog's root.
    /// </summary>
    public static RectTransform Dialog(Transform parent, string name, float width, float height, out RectTransform card, Color? cardColor = null,
        Color? backdrop = null)
    {
        var root = UiBuilder.Element(parent, UiPlace.Fill(), name);
        UiBuilder.Image(root, UiPlace.Fill(), color: backdrop ?? Dimmer, name: "Backdrop");
        card = UiBuilder.Panel(root, UiPlace.Center(0f, 0f, width, height), cardColor ?? Card, "Window").rectTransform;
        card.gameObject.AddComponent<AvoidAdverts>();
        return root;
    }

    /// <summary>A dialog with a title over a body to fill, switched off until it is shown.</summary>
    public static GameObject Dialog(Transform parent, string name, string title, float width, float height, out Transform body,
        Color? titleColor = null, Color? cardColor = null)
    {
        var root = Dialog(parent, name, width, height, out var card, cardColor);
        var t = UiBuilder.Label(card, UiPlace.TopRow(24f, 70f), title, 54, TextAnchor.MiddleCenter, titleColor ?? Accent, "Title");
        t.bold = true;
        body = UiBuilder.Element(card, UiPlace.Stretch(0f, 24f, 0f, 120f), "Body");
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
