using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// Fades the fighters that stand between the orbit camera and the player, and the player's own body when the
/// camera has to come right up to it, so the view is never filled by a back or the inside of a head.
/// </summary>
public sealed class CameraViewFader
{
    /// <summary>Opacity of a faded body.</summary>
    public float fadedAlpha = 0.28f;
    /// <summary>A body this close to the line from the camera to the player, or to the camera itself, blocks the view (metres).</summary>
    public float blockRadius = 0.55f;
    /// <summary>A body standing this near the lens (measured along the ground) fills the view wherever it stands, and fades (metres).</summary>
    public float lensRadius = 1.4f;
    /// <summary>The player's own body fades when the camera is nearer his head than this (metres).</summary>
    public float selfFadeDistance = 1.05f;

    // Faded stand-ins by original, and originals by stand-in, so a body's own materials (a hit flash, a lit
    // limb) can change under the fade and still be put back.
    readonly Dictionary<Material, Material> _faded = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Material, Material> _original = new(ReferenceEqualityComparer.Instance);

    /// <summary>Fades or restores every fighter for a camera at <paramref name="eye"/> looking at <paramref name="player"/>'s <paramref name="head"/>.</summary>
    public void Apply(GameWorld world, Vector3 eye, Transform player, Vector3 head)
    {
        var chest = player.position + Vector3.UnitY * 1.2f;
        foreach (var m in MeleeRoster.Of(world).Fighters)
        {
            var rig = m.GetComponent<HumanoidRig>();
            if (rig == null) continue;
            bool fade = m.transform == player
                ? Vector3.Distance(eye, head) < selfFadeDistance
                : m.fighter is not { isDead: true } && Blocks(eye, chest, head, m.transform.position);
            SetFaded(rig, fade);
        }
    }

    // Between the camera and the player: near the sight line to his chest or head, or right at the lens.
    bool Blocks(Vector3 eye, Vector3 chest, Vector3 head, Vector3 feet)
    {
        var body = feet + Vector3.UnitY * 1.2f;
        // Right at the lens (a fighter stepping round behind the player), or head and shoulders in the frame's foreground.
        var flat = new Vector2(feet.X - eye.X, feet.Z - eye.Z);
        if (flat.LengthSquared() < lensRadius * lensRadius) return true;
        return NearSegment(eye, chest, body) || NearSegment(eye, head, feet + Vector3.UnitY * 1.6f);
    }

    bool NearSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return false;
        float t = Vector3.Dot(p - a, ab) / len2;
        // Only what stands in front of the player, not beside or behind him.
        if (t <= 0f || t >= 0.92f) return false;
        return Vector3.DistanceSquared(a + ab * t, p) < blockRadius * blockRadius;
    }

    /// <summary>True while any of the body's pieces wears a faded stand-in.</summary>
    public bool IsFaded(HumanoidRig rig)
    {
        foreach (var r in rig.Renderers) if (r.material != null && _original.ContainsKey(r.material)) return true;
        return false;
    }

    void SetFaded(HumanoidRig rig, bool fade)
    {
        foreach (var r in rig.Renderers)
        {
            var mat = r.material;
            if (mat == null) continue;
            bool isFaded = _original.TryGetValue(mat, out var orig);
            if (fade && !isFaded) r.material = FadedOf(mat);
            else if (!fade && isFaded) r.material = orig;
        }
    }

    Material FadedOf(Material m)
    {
        if (_faded.TryGetValue(m, out var f)) return f;
        f = m.Clone();
        f.name = m.name + " (faded)";
        f.transparent = true;
        f.color = m.color with { a = m.color.a * fadedAlpha };
        _faded[m] = f;
        _original[f] = m;
        return f;
    }
}
