using Cellblock.Engine.Core;

namespace Cellblock;

/// <summary>
/// The --fail-at-frame flag: throws on the given frame from inside the world's step, where nothing catches it,
/// so the crash path (report, message, exit code, store left intact) can be tried from outside.
/// </summary>
public sealed class FailAtFrame(int frame) : IWorldSystem
{
    public SystemPhase Phase => SystemPhase.Faults;

    public void EarlyStep(GameTime time)
    {
        if (time.FrameCount == frame) throw new InvalidOperationException($"Deliberate crash on frame {frame} (--fail-at-frame)");
    }
}
