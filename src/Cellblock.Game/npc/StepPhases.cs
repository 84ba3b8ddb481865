using Cellblock.Engine.Core;

namespace Cellblock.Game.npc;

/// <summary>
/// Hands each brain of a world where its step falls within the 0.3 s rhythm, so a crowd's brains enabled on one frame
/// do not all cast their sight rays and roster queries on the same frame every 0.3 s (used from
/// <see cref="Cellblock.Game.kits.firstperson.NpcRoster.CrowdFrom"/> brains on: a level's few dozen step in unison).
/// The fractions follow the golden-ratio sequence (0, 0.618, 0.236, 0.854, ...), which spreads any number of
/// brains evenly; the world's first brain gets 0. Counted per world in the order brains spawn, so a seed and an
/// input script give the same phases.
/// </summary>
internal sealed class StepPhases
{
    const double Golden = 0.6180339887498949;
    long _issued;

    /// <summary>The next fraction of a step, in [0, 1).</summary>
    public static float Next(GameWorld world)
    {
        var phases = world.Services.Get<StepPhases>();
        if (phases == null) world.Services.Set(phases = new StepPhases());
        double f = phases._issued++ * Golden;
        return (float)(f - Math.Floor(f));
    }
}
