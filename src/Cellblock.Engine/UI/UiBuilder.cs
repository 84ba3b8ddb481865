/*
 * Assembles ready-made widgets from game objects, rectangles and graphics. Element creates and
 * places a rectangle, Image and Label put a graphic on one, and the larger widgets nest these and
 * add their behaviour component to the outer image. Parents are placed before their children,
 * since some child sizes are worked out from the parent's resulting height. Callers' listeners are
 * attached last, so setting the starting value doesn't call them. StackVertically is a separate
 * step, to be run once a list has its rows.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.UI;

/// <summary>Builds common widgets in code, each placed in one call; every method returns the widget for further set-up.</summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.11f, 0.88f);
    public static readonly Color ButtonColor = new(0.24f, 0.28f, 0.34f);
    public static readonly Color TrackColor = new(0.16f, 0.17f, 0.2f);
    public static readonly Color AccentColor = new(0.95f, 0.62f, 0.16f);
    public static readonly Color LabelColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>A new root object (or a child of <paramref name="parent"/>) with a canvas.</summary>
    public static Canvas Canvas(GameWorld world, string name = "Canvas", int sortingOrder = 0, Transform? parent = null) =>
        new GameObject(world, name, parent, rect: true).AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);

    /// <summary>An empty rectangle (a container for grouping and placing).</summary>
    public static RectTransform Element(Transform parent, UiPlace place, string name = "Element")
    {
        // The rect flag is what gives the object a RectTransform; the cast below depends on it.
        var go = new GameObject(parent.gameObject.World, name, parent, rect: true);
        var rt = (RectTransform)go.transform;
        place.ApplyTo(rt);
        return rt;
    }

    public static Image Panel(Transform parent, UiPlace place, Color? color = null, string name = "Panel") =>
        Image(parent, place, null, color ?? PanelColor, name);

    public static Image Image(Transform parent, UiPlace place, Texture? sprite = null, Color? color = null, string name = "Image")
    {
        var rt = Element(parent, place, name);
        return rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color ?? Color.white; });
    }

    public static Text Label(Transform parent, UiPlace place, string text, int fontSize = 32,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, string name = "Label")
    {
        var rt = Element(parent, place, name);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.color = color ?? LabelColor;
            // Text takes no pointer hits, so a label lying on a button or toggle row doesn't catch
            // the clicks meant for it.
            t.raycastTarget = false;
        });
    }

    /// <summary>A button with a background and a centred label (its first child).</summary>
    public static Button Button(Transform parent, UiPlace place, string label, Action? onClick = null, int fontSize = 32, string name = "Button")
    {
        var bg = Image(parent, place, null, ButtonColor, name);
        // The label is a child of the background, so it follows the button's rectangle, 8 units in
        // from its edges.
        Label(bg.transform, UiPlace.Fill(8f), label, fontSize, TextAnchor.MiddleCenter);
        var button = bg.gameObject.AddComponent<Button>(b => b.targetGraphic = bg);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: track, fill from the left and a handle.</summary>
    public static Slider Slider(Transform parent, UiPlace place, float min = 0f, float max = 1f, float value = 0f,
        Action<float>? onValueChanged = null, bool wholeNumbers = false, string name = "Slider")
    {
        var track = Image(parent, place, null, TrackColor, name);
        // The inset leaves a rim of the track visible around the fill. The handle area has no
        // inset, so the handle can travel the track's full width.
        var fillArea = Element(track.transform, UiPlace.Stretch(4f, 4f, 4f, 4f), "Fill Area");
        var fill = Image(fillArea, UiPlace.Fill(), null, AccentColor, "Fill");
        var handleArea = Element(track.transform, UiPlace.Stretch(0f, 0f, 0f, 0f), "Handle Area");
        // Read after the track has been placed, as the handle's width depends on it: a track 40
        // high gives a handle 24 wide, and one 10 high gives the minimum of 12.
        float h = track.rectTransform.rect.height;
        var handle = Image(handleArea, new UiPlace(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Max(h * 0.6f, 12f), 10f)),
            null, LabelColor, "Handle");
        // Leaves pointer hits to the track and the handle.
        fill.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
            // Rounding and range are set before the value, so the value meets the final limits
            // rather than the defaults.
            s.wholeNumbers = wholeNumbers;
            s.minValue = min;
            s.maxValue = max;
            s.SetValueWithoutNotify(value);
        });
        if (onValueChanged != null) slider.onValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>A check box with a label to its right; the whole row takes clicks.</summary>
    public static Toggle Toggle(Transform parent, UiPlace place, string label, bool isOn = false, Action<bool>? onValueChanged = null,
        ToggleGroup? group = null, int fontSize = 32, string name = "Toggle")
    {
        // An invisible image over the whole row, there to be hit by the pointer; the toggle
        // component sits on the same object.
        var row = Image(parent, place, null, Color.clear, name);
        // The row's height sets all the proportions. At 40, the box is 40 wide, the check mark is
        // inset by 8 and the label starts at 52, which leaves a gap of 12.
        float side = row.rectTransform.rect.height;
        var box = Image(row.transform, new UiPlace(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(side, 0f)), null, ButtonColor, "Box");
        var check = Image(box.transform, UiPlace.Fill(side * 0.2f), null, AccentColor, "Checkmark");
        check.raycastTarget = false;
        Label(row.transform, UiPlace.Stretch(side * 1.3f, 0f, 0f, 0f), label, fontSize);
        var toggle = row.gameObject.AddComponent<Toggle>(t =>
        {
            t.targetGraphic = box;
            t.graphic = check;
            // Set while the toggle has no group yet, so no group rule can change the starting
            // state.
            t.SetIsOnWithoutNotify(isOn);
        });
        // Joining comes after the state is set: a toggle that starts on turns off any other that
        // is on in the group, and that one's listeners are called. This toggle's own listener is
        // added afterwards and hears nothing of the set-up.
        toggle.group = group;
        if (onValueChanged != null) toggle.onValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A background bar and a fill image over it; returns the fill (set its fillAmount).</summary>
    public static Image Bar(Transform parent, UiPlace place, float amount, Color fillColor, Color? backColor = null, string name = "Bar")
    {
        var back = Image(parent, place, null, backColor ?? new Color(0f, 0f, 0f, 0.6f), name);
        // Neither image takes pointer hits, so a bar doesn't block widgets behind it.
        back.raycastTarget = false;
        // The fill is a child of the background, inset by 3 units so that a rim shows. To move or
        // remove the whole bar, go through the returned fill's parent.
        var fill = Image(back.transform, UiPlace.Fill(3f), null, fillColor, "Fill");
        fill.fillAmount = amount;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A clipped, vertically scrolling list; add rows under its content, then call <see cref="StackVertically"/>.</summary>
    public static ScrollList ScrollList(Transform parent, UiPlace place, Color? background = null, string name = "Scroll List")
    {
        var view = Image(parent, place, null, background ?? PanelColor, name);
        var content = Element(view.transform, UiPlace.TopRow(0f, 0f), "Content");
        // The background image doubles as the viewport, and the content is its child, so rows
        // belong under the list's content rather than under the list itself.
        return view.gameObject.AddComponent<ScrollList>(s => { s.content = content; s.viewport = view.rectTransform; });
    }

    /// <summary>Places the active children of <paramref name="content"/> in a column from its top, stretched across its width,
    /// and makes it as tall as they are.</summary>
    public static void StackVertically(RectTransform content, float spacing = 8f, float padding = 8f)
    {
        // Distance from the content's top to the next row. It grows downwards and is negated for
        // placing, because Y points up in the parent's space.
        float y = padding;
        for (int i = 0; i < content.childCount; i++)
        {
            // Inactive children are skipped and take up no room, so call this again after showing,
            // hiding, adding or resizing rows.
            if (content.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            // Taken before the new placement replaces the child's anchors and size, then passed
            // back in, so repeated calls keep each row's height.
            float h = child.rect.height;
            new UiPlace(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(-2f * padding, h)).ApplyTo(child);
            y += h + spacing;
        }
        // The loop adds a spacing after the last row too; it is taken off here and the bottom
        // padding added. Rows of 40 and 60 with the default 8s bring y to 124, and the height is
        // 124: 8 + 40 + 8 + 60 + 8. The width is left alone. The result is the true height only
        // while the content's anchors don't stretch it vertically.
        content.sizeDelta = new Vector2(content.sizeDelta.X, y - spacing + padding);
    }
}
