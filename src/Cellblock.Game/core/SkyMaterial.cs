using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.core;

/// <summary>
/// A sky is a material whose colour is the zenith and whose emission is the horizon; applying it
/// repaints the scene's sky gradient (the ground below the horizon is left as the scene set it).
/// </summary>
public static class SkyMaterial
{
    public static Material Create(string name, Color zenith, Color horizon) => new(name, zenith) { emission = horizon, unlit = true };

    public static void Apply(RenderSettings look, Material? sky)
    {
        if (sky == null) return;
        look.skyTop = sky.color;
        look.skyHorizon = sky.emission;
    }
}
