/*
 * Ages the flash each frame, derives size and light from the share of life used up, and destroys
 * its object at the end.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.kits.firstperson;

/// <summary>The fireball of an explosion: it swells, its light fades, and it removes itself.</summary>
public sealed class ExplosionFlash : Behaviour
{
    public float radius = 3f;
    public float life = 0.45f;
    float _age;
    Light? _light;

    protected override void Start() => _light = GetComponent<Light>();

    protected override void Update()
    {
        _age += World.Time.DeltaTime;
        float t = Math.Clamp(_age / life, 0f, 1f);
        // The root swells it quickly while the last factor shrinks it: radius 3 gives scale 1.8 at
        // t 0, about 3.3 midway, 2.4 at t 1.
        transform.localScale = new Vector3(radius * 2f * (0.3f + 0.7f * MathF.Sqrt(t)) * (1f - t * 0.6f));
        if (_light != null) _light.intensity = 4f * (1f - t);
        if (_age >= life) GameObject.Destroy(gameObject);
    }
}
