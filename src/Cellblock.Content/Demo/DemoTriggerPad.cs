/*
 * Keeps the set of colliders now inside the trigger and paints the lamp and pad from its count:
 * enter and exit change the set before calling Apply, and Start calls Apply too, so the colours
 * are right before anything moves.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Demo;

/// <summary>A trigger volume that turns its lamp red while anything stands in it, green when empty.</summary>
internal sealed class DemoTriggerPad : Behaviour
{
    public Light? lamp;
    public MeshRenderer? pad;
    public Color emptyColor = new(0.2f, 0.9f, 0.35f);
    public Color occupiedColor = new(1f, 0.2f, 0.15f);

    /// <summary>
    /// Being a set, it counts a collider reported twice only once.
    /// </summary>
    readonly HashSet<Collider> _inside = new();

    public int Occupants => _inside.Count;

    protected override void Start() => Apply();

    protected override void OnTriggerEnter(Collider other) { _inside.Add(other); Apply(); }
    protected override void OnTriggerExit(Collider other) { _inside.Remove(other); Apply(); }

    void Apply()
    {
        var c = _inside.Count > 0 ? occupiedColor : emptyColor;
        if (lamp != null) lamp.color = c;
        if (pad?.material != null) { pad.material.color = c.WithAlpha(0.55f); pad.material.emission = c * 0.35f; }
    }
}
