/*
 * Awake builds both pools, switched off, under one root object, so counts and materials must be
 * set before it runs. ImpactMark and Tracer each place the next object of their pool and switch it
 * on, wrapping round to take over the oldest. Update hides tracers whose time is up, while marks
 * stay until their turn comes again.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.kits.firstperson;

/// <summary>Pooled bullet effects: tracers and impact marks, reused so firing never allocates.</summary>
public sealed class WeaponEffects : Behaviour
{
    public const string NoHitMarkTag = "NoHitMark";
    public int markCount = 48;
    public int tracerCount = 12;
    /// <summary>How long a tracer stays visible (seconds).</summary>
    public float tracerTime = 0.045f;
    public Material markMaterial = new("bullet mark", new Color(0.06f, 0.055f, 0.05f));
    public Material tracerMaterial = new("tracer", new Color(1f, 0.85f, 0.45f)) { unlit = true, emission = new Color(1f, 0.8f, 0.4f) };

    GameObject? _root;
    GameObject[] _marks = [];
    GameObject[] _tracers = [];
    /// <summary>
    /// Hide time in world seconds, at the same index as the tracer in _tracers.
    /// </summary>
    float[] _tracerEnd = [];
    int _nextMark, _nextTracer;

    protected override void Awake()
    {
        _root = new GameObject(World, "Bullet effects");
        _marks = new GameObject[markCount];
        for (int i = 0; i < markCount; i++)
        {
            var m = _marks[i] = new GameObject(World, "Bullet mark", _root.transform);
            m.transform.localScale = new Vector3(0.07f, 0.07f, 0.01f);
            m.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = markMaterial; r.castShadows = false; });
            m.SetActive(false);
        }
        _tracers = new GameObject[tracerCount];
        _tracerEnd = new float[tracerCount];
        for (int i = 0; i < tracerCount; i++)
        {
            var t = _tracers[i] = new GameObject(World, "Tracer", _root.transform);
            t.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = tracerMaterial; r.castShadows = false; });
            t.SetActive(false);
        }
    }

    /// <summary>A mark where a bullet struck, unless the surface asks for none.</summary>
    public void ImpactMark(in RaycastHit hit)
    {
        // An empty pool must leave here, as the wrap below would divide by zero.
        if (_marks.Length == 0 || hit.collider == null || hit.collider.CompareTag(NoHitMarkTag)) return;
        var m = _marks[_nextMark];
        _nextMark = (_nextMark + 1) % _marks.Length;
        // Normalizing a zero normal would give NaN, so a fixed direction stands in.
        var n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : -Vector3.UnitZ;
        // The 0.006 lift exceeds half the mark's 0.01 thickness, keeping it proud of the surface.
        // On floors and ceilings the normal nearly parallels Y, so Z serves as the up vector.
        m.transform.SetPositionAndRotation(hit.point + n * 0.006f, MathUtil.LookRotation(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        m.SetActive(true);
    }

    public void Tracer(Vector3 from, Vector3 to)
    {
        if (_tracers.Length == 0) return;
        var d = to - from;
        float len = d.Length();
        // Also keeps the division by len below away from zero; no pool slot is used up.
        if (len < 0.5f) return;
        int i = _nextTracer;
        _nextTracer = (_nextTracer + 1) % _tracers.Length;
        var t = _tracers[i];
        // Only the far part of the path, so the streak does not cover the sight picture.
        float shown = MathF.Min(len * 0.6f, 12f);
        // Centre of the streak, half its length back from the end: a 10 m path shows 6 m, centred
        // 3 m before the hit.
        var mid = to - d / len * (shown * 0.5f);
        t.transform.SetPositionAndRotation(mid, MathUtil.LookRotation(d, Vector3.UnitY));
        t.transform.localScale = new Vector3(0.018f, 0.018f, shown);
        t.SetActive(true);
        _tracerEnd[i] = World.Time.Time + tracerTime;
    }

    protected override void Update()
    {
        float now = World.Time.Time;
        for (int i = 0; i < _tracers.Length; i++)
            if (_tracers[i].activeSelf && now >= _tracerEnd[i]) _tracers[i].SetActive(false);
    }

    /// <summary>
    /// The root has no parent, so it is destroyed here explicitly.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_root != null) GameObject.Destroy(_root);
    }
}
