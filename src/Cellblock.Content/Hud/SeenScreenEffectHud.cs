using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics2D;
using Cellblock.Engine.UI;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Hud;

/// <summary>The screen effect of a sneaking level: red edges and the "SEEN" mark, shown while a guard is after the player.</summary>
public static class SeenScreenEffectHud
{
    /// <summary>Where the mark rests while the player is seen; a level file puts its magnifying zone on it.</summary>
    public const string SlotName = "Seen Mark Slot";
    public const string MarkName = "Level Seen Mark";

    static readonly Color Edge = new(0.85f, 0.05f, 0.03f, 0.26f);
    static readonly Color EdgeCore = new(0.95f, 0.08f, 0.04f, 0.4f);

    public static SeenScreenEffect Build(GameWorld world, Transform parent)
    {
        // Above the HUD, under the dialogs: the objective and pause dialogs cover it.
        var canvas = UiBuilder.Canvas(world, "Seen Screen Effect", sortingOrder: 5, parent: parent);
        var root = canvas.transform;
        var glow = new List<Image>();
        foreach (var (width, color) in new[] { (70f, Edge), (22f, EdgeCore) })
        {
            glow.Add(UiBuilder.Panel(root, UiPlace.TopRow(0f, width), color, "Seen Edge"));
            glow.Add(UiBuilder.Panel(root, new UiPlace(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, width)), color, "Seen Edge"));
            glow.Add(UiBuilder.Panel(root, new UiPlace(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 0f)), color, "Seen Edge"));
            glow.Add(UiBuilder.Panel(root, new UiPlace(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(width, 0f)), color, "Seen Edge"));
        }
        foreach (var g in glow) g.raycastTarget = false;

        var place = UiPlace.At(0.5f, 1f, 0f, -118f, 200f, 58f);
        UiBuilder.Element(root, place, SlotName);
        var mark = UiBuilder.Panel(root, place, new Color(0.72f, 0.05f, 0.03f, 0.94f), MarkName);
        mark.raycastTarget = false;
        UiBuilder.Label(mark.transform, UiPlace.Fill(), "SEEN", 36, TextAnchor.MiddleCenter, Color.white);
        mark.gameObject.AddComponent<BoxCollider2D>();

        return root.gameObject.AddComponent<SeenScreenEffect>(e =>
        {
            e.mark = (RectTransform)mark.transform;
            e.glow = glow.ToArray();
        });
    }
}
