/*
 * Draws the brains' state with pooled scene objects: low-poly spheres for points and thin
 * stretched cubes for lines. Each LateUpdate sets both use counts to zero, lets Draw claim marks
 * through Sphere, Line and Take, and then hides the marks nobody claimed. Ensure finds or creates
 * the view, and Apply, called from Start and on the toggle key, passes the switch to the brains
 * and builds the log panel the first time it is needed.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Game.npc;

/// <summary>
/// The brains' debug drawing, since there is no editor to show it: body and eye markers, the line to the last
/// known aim point (red when something is in the way), the line to the current target, the facing and side
/// markers, the hearing range on the ground and the patrol route; and a log view of the latest engine lines,
/// colour tags shown as colour. <see cref="toggleKey"/> switches every brain's <c>drawDebugGizmos</c> and the
/// log view together; one view per scene, made by the first brain that starts.
/// </summary>
public sealed class AIDebugView : Behaviour
{
    public Key toggleKey = Key.F3;
    public bool show;
    public int logLines = 12;
    public const int RingSegments = 24;

    static readonly Material Yellow = Unlit("debug yellow", new Color(1f, 0.9f, 0.1f));
    static readonly Material Red = Unlit("debug red", new Color(1f, 0.15f, 0.1f));
    static readonly Material Green = Unlit("debug green", new Color(0.2f, 1f, 0.3f));
    static readonly Material Blue = Unlit("debug blue", new Color(0.25f, 0.45f, 1f));
    static readonly Material Cyan = Unlit("debug cyan", new Color(0.2f, 0.95f, 1f));
    static readonly Material Hearing = Unlit("debug hearing", new Color(1f, 0.55f, 0.1f));

    readonly List<MeshRenderer> _spheres = new();
    readonly List<MeshRenderer> _lines = new();
    /// <summary>
    /// How many marks of each pool this frame has used. Marks below the count are in use; the rest
    /// are left over from earlier frames.
    /// </summary>
    int _sphereCount, _lineCount;
    Text? _log;
    float _nextLogRefresh;

    static Material Unlit(string name, Color c) => new(name, c) { unlit = true, emission = c };

    /// <summary>The scene's view, made when missing.</summary>
    public static AIDebugView Ensure(GameWorld world)
    {
        // Inactive objects are searched as well, so a view that is switched off is found again
        // instead of being doubled.
        var view = world.Scenes.FindObjectOfType<AIDebugView>(true);
        if (view != null) return view;
        var go = new GameObject(world, "NPC debug view");
        return go.AddComponent<AIDebugView>(v => v.show = world.Services.Get<NpcDebugSettings>()?.show ?? false);
    }

    /// <summary>
    /// Brings brains that already exist into line with the initial setting, and builds the log
    /// panel at once if the view starts shown.
    /// </summary>
    protected override void Start() => Apply();

    protected override void Update()
    {
        if (World.Input.GetKeyDown(toggleKey))
        {
            show = !show;
            Apply();
        }
    }

    /// <summary>Every brain of the scene draws (or stops drawing) with the view.</summary>
    void Apply()
    {
        // Overwrites the flag on inactive brains too, so they already agree with the view when
        // they wake.
        foreach (var ai in World.Scenes.FindObjectsOfType<AI>(true)) ai.drawDebugGizmos = show;
        if (show && _log == null)
        {
            var canvas = UiBuilder.Canvas(World, "NPC log view", sortingOrder: 20, parent: transform);
            // Top right, clear of the help lines and the health and ammo panels.
            UiBuilder.Panel(canvas.transform, UiPlace.At(1f, 1f, -20f, -20f, 760f, 300f), new Color(0f, 0f, 0f, 0.55f));
            _log = UiBuilder.Label(canvas.transform, UiPlace.At(1f, 1f, -30f, -30f, 740f, 280f), "", 16, TextAnchor.LowerLeft, Color.white);
            _log.raycastTarget = false;
        }
        _log?.transform.parent?.gameObject.SetActive(show);
    }

    protected override void LateUpdate()
    {
        // The reset also runs while the view is off. Both counts then stay 0 and the loops below
        // hide the whole of each pool.
        _sphereCount = _lineCount = 0;
        if (show)
        {
            foreach (var ai in World.Scenes.FindObjectsOfType<AI>(false))
                if (ai.drawDebugGizmos && ai.isActiveAndEnabled) Draw(ai);
            RefreshLog();
        }
        // With 40 spheres in the pool and 30 used this frame, marks 30 to 39 are hidden. They are
        // kept for reuse, not destroyed.
        for (int i = _sphereCount; i < _spheres.Count; i++) if (_spheres[i].gameObject.activeSelf) _spheres[i].gameObject.SetActive(false);
        for (int i = _lineCount; i < _lines.Count; i++) if (_lines[i].gameObject.activeSelf) _lines[i].gameObject.SetActive(false);
    }

    void Draw(AI ai)
    {
        var t = ai.transform;
        var up = Vector3.UnitY;
        var pos = t.position;
        var eye = pos + up * ai.eyeHeight;
        Sphere(pos, 0.2f, Yellow);
        Sphere(eye, 0.2f, Red);

        var last = ai.lastVisibleTargetPosition;
        // A zero vector is taken to mean that no aim point is known yet.
        if (last != Vector3.Zero)
        {
            // Triggers and hits on the NPC's own body don't count as blocking. This tests the
            // default raycast layers, not the brain's searchMask, so the colour can differ from
            // what the NPC itself sees.
            bool blocked = Physics.Linecast(eye, last, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                           && !hit.collider.transform.IsChildOf(t);
            Line(eye, last, blocked ? Red : Green);
            Sphere(last, 0.2f, blocked ? Red : Green);
        }
        if (ai.target != null) Line(eye, ai.target.position + up * ai.targetEyeHeight, Yellow);

        Sphere(pos + t.forward * 0.6f + up * ai.eyeHeight, 0.12f, Green);
        // Turns the facing a quarter circle about the vertical: (0, 0, 1) becomes (-1, 0, 0). Both
        // sides get a marker, so the sign doesn't matter.
        var side = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, -MathF.PI / 2f));
        float r = ai.agent?.radius ?? 0.4f;
        Sphere(eye + side * r, 0.1f, Blue);
        Sphere(eye - side * r, 0.1f, Blue);

        // The hearing range, a ring on the ground.
        float lr = ai.listenRange;
        var prev = pos + new Vector3(lr, 0.05f, 0f);
        for (int i = 1; i <= RingSegments; i++)
        {
            // 24 segments give steps of 15 degrees. Counting up to and including 24 brings the
            // last point back to the start and closes the ring.
            float a = i * MathF.Tau / RingSegments;
            var p = pos + new Vector3(MathF.Cos(a) * lr, 0.05f, MathF.Sin(a) * lr);
            Line(prev, p, Hearing);
            prev = p;
        }

        var route = ai.waypointGroup?.wayPoints;
        if (route != null)
        {
            for (int i = 0; i < route.Count; i++)
            {
                // An empty slot in the route gets no marker, and the lines to and from it are left
                // out as well.
                if (route[i] == null) continue;
                Sphere(route[i].position + up * 0.1f, route[i] == ai.curWayPoint ? 0.35f : 0.2f, Cyan);
                if (i > 0 && route[i - 1] != null) Line(route[i - 1].position + up * 0.1f, route[i].position + up * 0.1f, Cyan);
            }
        }
        if (ai.agent is { hasPath: true } agent)
        {
            var corners = agent.path.corners;
            for (int i = 1; i < corners.Count; i++) Line(corners[i - 1] + up * 0.15f, corners[i] + up * 0.15f, Blue);
        }
    }

    void RefreshLog()
    {
        // Runs on unscaled time, twice a second at most, so the log keeps its pace when game time
        // is slowed.
        if (_log == null || World.Time.UnscaledTime < _nextLogRefresh) return;
        _nextLogRefresh = World.Time.UnscaledTime + 0.5f;
        var recent = World.Log.Recent;
        // With 100 recent lines and logLines at 12, it starts at 88; with fewer than 12 lines, it
        // starts at 0 and shows them all.
        int from = Math.Max(0, recent.Count - logLines);
        _log.text = string.Join("\n", recent.Skip(from));
    }

    void Sphere(Vector3 at, float radius, Material mat)
    {
        var r = Take(_spheres, ref _sphereCount, Primitives.SphereLow);
        r.material = mat;
        r.transform.SetPositionAndRotation(at, Quaternion.Identity);
        r.transform.localScale = new Vector3(radius * 2f);
    }

    void Line(Vector3 from, Vector3 to, Material mat)
    {
        var d = to - from;
        float len = d.Length();
        // A line under a millimetre has no usable direction. Leaving before Take means it uses up
        // no mark.
        if (len < 1e-3f) return;
        var r = Take(_lines, ref _lineCount, Primitives.Cube);
        r.material = mat;
        // The cube sits at the midpoint and its local Z is stretched to the full length. An almost
        // vertical line would be parallel to the usual up vector, which leaves the rotation
        // undefined, so X serves as up there.
        r.transform.SetPositionAndRotation(from + d * 0.5f, MathUtil.LookRotation(d, MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitX : Vector3.UnitY));
        r.transform.localScale = new Vector3(0.03f, 0.03f, len);
    }

    /// <summary>
    /// Hands out the next mark and adds one when the pool is used up. The mesh is set only on
    /// creation, so each pool must always be asked for the same mesh.
    /// </summary>
    MeshRenderer Take(List<MeshRenderer> pool, ref int used, Mesh mesh)
    {
        if (used == pool.Count)
        {
            var go = new GameObject(World, "debug mark", transform);
            pool.Add(go.AddComponent<MeshRenderer>(m => { m.mesh = mesh; m.castShadows = false; }));
        }
        var r = pool[used++];
        if (!r.gameObject.activeSelf) r.gameObject.SetActive(true);
        return r;
    }
}
