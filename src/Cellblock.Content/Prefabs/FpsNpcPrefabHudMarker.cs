using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// A companion's marker on the HUD: drawn over the scene at the point above the companion's head, so the player
/// finds the companion through walls; held at the screen's edge when the companion is off to the side, hidden
/// behind the camera and once the companion is dead.
/// </summary>
public sealed class FpsNpcPrefabHudMarker : Behaviour
{
    public Transform? follow;
    public Vector3 offset = new(0f, 2.25f, 0f);
    public NpcHealth? health;
    public Canvas? canvas;
    public RectTransform? marker;
    public float edgeMargin = 30f;

    public static FpsNpcPrefabHudMarker Build(GameWorld world, GameObject npc, NpcHealth health)
    {
        var canvas = UiBuilder.Canvas(world, "Companion HUD marker", sortingOrder: 3, parent: npc.transform);
        var box = UiBuilder.Element(canvas.transform, UiPlace.At(0f, 0f, 0f, 0f, 34f, 40f), "Marker");
        box.pivot = new Vector2(0.5f, 0.5f);
        UiBuilder.Image(box, UiPlace.At(0.5f, 0f, 0f, 0f, 16f, 16f), color: new Color(0.25f, 1f, 0.4f, 0.9f)).raycastTarget = false;
        UiBuilder.Label(box, UiPlace.At(0.5f, 1f, 0f, 0f, 80f, 20f), "ALLY", 16, TextAnchor.MiddleCenter, new Color(0.25f, 1f, 0.4f)).raycastTarget = false;
        return npc.AddComponent<FpsNpcPrefabHudMarker>(m => { m.follow = npc.transform; m.health = health; m.canvas = canvas; m.marker = box; });
    }

    protected override void LateUpdate()
    {
        if (marker == null || canvas == null || follow == null) return;
        var cam = World.FindSystem<RenderRegistry>()?.MainCamera;
        var screen = World.Screen.Size;
        bool show = cam != null && (health == null || !health.dead) && screen.X > 0f && screen.Y > 0f;
        Vector3 p = default;
        if (show)
        {
            p = cam!.WorldToScreenPoint(follow.position + offset, screen);
            show = p.Z > 0.1f;
        }
        if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
        if (!show) return;
        var at = new Vector2(Math.Clamp(p.X, edgeMargin, screen.X - edgeMargin), Math.Clamp(p.Y, edgeMargin, screen.Y - edgeMargin));
        marker.anchoredPosition = canvas.ScreenToCanvas(at);
    }
}
