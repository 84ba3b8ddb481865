using Cellblock.Engine.Core;
namespace Cellblock.Engine.Navigation;

/// <summary>Agent size and grid resolution used to bake a <see cref="NavSurface"/>.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Grid cell edge in metres; finer follows walls closer but costs memory and search time.</summary>
    public float CellSize { get; set; } = 0.35f;

    /// <summary>Walkable cells keep at least this far from walls and ledges.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Free height needed above a floor to stand.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Highest ledge an agent steps up or down without a ramp.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest floor still walkable, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Colliders on layers outside this mask are ignored by the bake.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>The bake refuses more columns than this and coarsens the cell instead.</summary>
    public int MaxColumns { get; set; } = 8_000_000;

    internal NavBakeSettings Sanitised(EngineLog? log)
    {
        var s = (NavBakeSettings)MemberwiseClone();
        if (!(s.CellSize >= 0.05f) || !float.IsFinite(s.CellSize)) { log?.Error($"NavBake: cell size {CellSize} is out of range, using 0.35"); s.CellSize = 0.35f; }
        if (!(s.AgentRadius >= 0f) || !float.IsFinite(s.AgentRadius)) { log?.Error($"NavBake: agent radius {AgentRadius} is out of range, using 0.4"); s.AgentRadius = 0.4f; }
        if (!(s.AgentHeight > 0f) || !float.IsFinite(s.AgentHeight)) { log?.Error($"NavBake: agent height {AgentHeight} is out of range, using 1.8"); s.AgentHeight = 1.8f; }
        if (!(s.StepHeight >= 0f) || !float.IsFinite(s.StepHeight)) { log?.Error($"NavBake: step height {StepHeight} is out of range, using 0.4"); s.StepHeight = 0.4f; }
        if (!(s.MaxSlope is > 0f and < 90f)) { log?.Error($"NavBake: max slope {MaxSlope} is out of range, using 45"); s.MaxSlope = 45f; }
        if (s.MaxColumns < 1024) s.MaxColumns = 1024;
        return s;
    }
}
