using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Game.kits.minimap;

/// <summary>
/// A square map in a corner of the screen: the player in the middle, pointing up the way the camera looks, and
/// every marker within <see cref="range"/> metres drawn around them, turning as the camera turns.
/// </summary>
public sealed class MinimapHud : Behaviour
{
    public Transform? player;
    public Transform? cameraTransform;
    /// <summary>Metres from the centre to the map's edge.</summary>
    public float range = 22f;
    /// <summary>The panel the icons are placed on (their parent).</summary>
    public RectTransform? mapArea;
    /// <summary>The player's own icon, kept above the others (the icons go under everything the map panel holds).</summary>
    public RectTransform? playerIcon;

    readonly List<Image> _icons = new();

    protected override void LateUpdate()
    {
        if (player == null || mapArea == null) return;
        var markers = MinimapRegistry.Of(World).Markers;
        float yaw = 0f;
        if (cameraTransform != null)
        {
            var f = cameraTransform.forward;
            yaw = MathF.Atan2(f.X, f.Z);
        }
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        float half = MathF.Min(mapArea.rect.width, mapArea.rect.height) * 0.5f;
        int used = 0;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.removed || !m.isActiveAndEnabled) continue;
            var d = m.transform.position - player.position;
            // Into the camera's frame: its forward is the map's up.
            var local = new Vector2(d.X * c - d.Z * s, d.X * s + d.Z * c) / range * half;
            float far = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y));
            if (far > half && !m.clampToEdge) continue;
            // The whole icon stays on the map: nothing beside it is covered.
            float rim = MathF.Max(0f, half - m.iconSize * 0.5f);
            if (far > rim) local *= rim / far;
            var icon = Icon(used++);
            icon.color = m.iconColor;
            icon.sprite = m.icon;
            var rt = icon.rectTransform;
            rt.sizeDelta = new Vector2(m.iconSize, m.iconSize);
            rt.anchoredPosition = local;
            if (!icon.gameObject.activeSelf) icon.gameObject.SetActive(true);
        }
        for (int i = used; i < _icons.Count; i++) if (_icons[i].gameObject.activeSelf) _icons[i].gameObject.SetActive(false);
    }

    Image Icon(int index)
    {
        while (_icons.Count <= index)
        {
            var img = UiBuilder.Image(mapArea!, UiPlace.Center(0f, 0f, 14f, 14f), name: $"Icon {_icons.Count}");
            img.raycastTarget = false;
            // Under the map's own marks (the "N", the player): an icon pinned to the rim dead ahead leaves the N readable.
            img.transform.SetAsFirstSibling();
            _icons.Add(img);
            playerIcon?.SetAsLastSibling();
        }
        return _icons[index];
    }

    /// <summary>Icons placed this frame, for checks.</summary>
    public int VisibleIcons
    {
        get { int n = 0; foreach (var i in _icons) if (i.gameObject.activeSelf) n++; return n; }
    }
}
