using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// Switches the prison's night lights (yard floods, search lights and their beams, lamps on the grounds and the
/// road) with the sun: the level's time of day dims the sun at night, and this follows whatever set it.
/// </summary>
public sealed class PrisonLighting : Behaviour
{
    public Light[] nightLights = [];
    public GameObject[] nightOnly = [];
    /// <summary>Below this sun intensity it is night.</summary>
    public float nightBelow = 0.5f;
    bool? _night;

    /// <summary>True once the lights were last switched for night.</summary>
    public bool IsNight => _night == true;

    protected override void LateUpdate()
    {
        var sun = World.GetSystem<RenderRegistry>().Sun;
        bool night = sun != null && sun.intensity < nightBelow;
        if (night == _night) return;
        _night = night;
        foreach (var l in nightLights) l.enabled = night;
        foreach (var g in nightOnly) g.SetActive(night);
    }
}
