using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// Locks the camera and the player onto one fighter: the nearest visible one in front whose tag is listed. The
/// lock can be switched to the next fighter on the left or right; it drops when the target gets away, and when he falls it passes
/// to the nearest fighter close by.
/// While a target is locked its health display is shown.
/// </summary>
public sealed class LockOnTargeting : Behaviour
{
    /// <summary>Tags that can be locked on; entries 0, 2 and 3 are gang members, 4 to 6 their bosses. Empty matches nothing.</summary>
    public string[] lockOnTags = { "Enemy_Asian", "Boss_Guards", "Enemy_Nazi", "Enemy_Blacks", "Boss_Asians", "Boss_Nazi", "Boss_Blacks" };
    /// <summary>The fighter who locks on (the player); found by its tag when unset.</summary>
    public Transform? player;
    public float maxDistance = 14f;
    /// <summary>Full width of the search in front of the camera, in degrees.</summary>
    public float searchAngle = 120f;
    /// <summary>A locked target farther than this is let go.</summary>
    public float breakDistance = 18f;
    /// <summary>When the target falls the lock passes to the nearest fighter within this many metres, so the next blow has somewhere to go.</summary>
    public float passOnDistance = 8f;

    public event Action<GameObject>? onLockOn;
    public event Action? onLockOff;

    public GameObject? currentTarget { get; private set; }

    protected override void OnCloned(Component source)
    {
        lockOnTags = (string[])lockOnTags.Clone();
        onLockOn = null;
        onLockOff = null;
    }

    public bool IsListed(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        foreach (var t in lockOnTags) if (!string.IsNullOrEmpty(t) && t == tag) return true;
        return false;
    }

    protected override void Update()
    {
        var input = InputActions.Of(World);
        if (input[ActionNames.LockOn].WasPressed)
        {
            if (currentTarget != null) Stop();
            else LockNearest();
        }
        else if (currentTarget != null)
        {
            if (input[ActionNames.LeanLeft].WasPressed) Switch(-1);
            else if (input[ActionNames.LeanRight].WasPressed) Switch(1);
        }
        if (currentTarget != null && !StillValid(currentTarget))
        {
            bool fell = currentTarget.IsDestroyed || currentTarget.GetComponent<IMeleeFighter>() is { isDead: true };
            Stop();
            if (fell) LockNearest(passOnDistance);
        }
    }

    Transform? Player()
    {
        if (player == null || player.gameObject.IsDestroyed)
            player = Gameplay_Script_Handler.gsh?.playerTransform ?? FindPlayer();
        return player;
    }

    Transform? FindPlayer()
    {
        foreach (var m in MeleeRoster.Of(World).Fighters) if (m.CompareTag("Player")) return m.transform;
        return null;
    }

    bool StillValid(GameObject t)
    {
        var p = Player();
        if (t.IsDestroyed || !t.activeInHierarchy || p == null) return false;
        var f = t.GetComponent<IMeleeFighter>();
        if (f == null || f.isDead || !IsListed(t.tag)) return false;
        return Vector3.Distance(t.transform.position, p.position) <= breakDistance;
    }

    /// <summary>Locks the nearest listed, living, visible fighter in front (within <paramref name="range"/> metres, default <see cref="maxDistance"/>); false when there is none.</summary>
    public bool LockNearest(float range = float.NaN)
    {
        if (float.IsNaN(range)) range = maxDistance;
        // In front of the camera first; with nobody there, whoever is nearest around the player.
        var best = Candidate(0, range: range) ?? Candidate(0, anyDirection: true, range: range);
        if (best == null) return false;
        Lock(best);
        return true;
    }

    /// <summary>Moves the lock to the nearest candidate on the given side (−1 left, +1 right) of the current one.</summary>
    public bool Switch(int side)
    {
        if (currentTarget == null) return LockNearest();
        var next = Candidate(side);
        if (next == null) return false;
        Lock(next);
        return true;
    }

    GameObject? Candidate(int side, bool anyDirection = false, float range = float.NaN)
    {
        if (float.IsNaN(range)) range = maxDistance;
        var p = Player();
        if (p == null) return null;
        var pos = p.position;
        var fwd = transform.forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float cosHalf = MathF.Cos(searchAngle * 0.5f * MathUtil.Deg2Rad);
        float currentSide = 0f;
        if (side != 0 && currentTarget != null)
        {
            var c = currentTarget.transform.position - pos;
            c.Y = 0f;
            currentSide = Bearing(c, fwd, right);
        }
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var m in MeleeRoster.Of(World).Fighters)
        {
            var go = m.gameObject;
            if (go == currentTarget || go.transform == p || !IsListed(go.tag) || m.fighter == null || m.fighter.isDead) continue;
            var d = go.transform.position - pos;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > range || dist < 1e-3f) continue;
            float bearing = Bearing(d, fwd, right);
            float score;
            if (side == 0)
            {
                if ((!anyDirection && Vector3.Dot(fwd, d / dist) < cosHalf) || !Visible(p, m)) continue;
                score = dist;
            }
            else
            {
                float delta = (bearing - currentSide) * side;
                if (delta <= 0f || !Visible(p, m)) continue;
                score = delta;
            }
            if (score < bestScore) { bestScore = score; best = go; }
        }
        return best;
    }

    static float Bearing(Vector3 d, Vector3 fwd, Vector3 right) => MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));

    static bool Visible(Transform from, MeleeManager m)
    {
        var a = from.position + Vector3.UnitY * 1.5f;
        var b = m.transform.position + Vector3.UnitY * 1.2f;
        if (!Physics.Linecast(a, b, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
        var owner = hit.collider.GetComponentInParent<MeleeManager>();
        return owner != null;
    }

    void Lock(GameObject t)
    {
        if (currentTarget != null && currentTarget != t) HideDisplay(currentTarget);
        currentTarget = t;
        // The level's enemy health display becomes the target's own.
        var display = t.GetComponent<MeleeNpcBrain>()?.healthCanvas;
        display?.SetActive(true);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null) gsh.enemyHealth_Canvas = display;
        onLockOn?.Invoke(t);
    }

    /// <summary>Lets go of the target and hides the enemy health display.</summary>
    public void Stop()
    {
        if (currentTarget == null) return;
        HideDisplay(currentTarget);
        currentTarget = null;
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null && gsh.enemyHealth_Canvas != null && !gsh.enemyHealth_Canvas.IsDestroyed) gsh.enemyHealth_Canvas.SetActive(false);
        onLockOff?.Invoke();
    }

    static void HideDisplay(GameObject t)
    {
        // A dead fighter's display is already gone.
        if (t.IsDestroyed || t.GetComponent<MeleeNpcBrain>() is not { isDead: false } npc) return;
        if (npc.healthCanvas is { IsDestroyed: false } display) display.SetActive(false);
    }
}
