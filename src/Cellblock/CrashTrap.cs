using Cellblock.Engine.Core;

namespace Cellblock;

/// <summary>
/// Brings crashes to the main thread's frame loop, which can report them in the window: a worker thread's crash
/// (held by <see cref="CrashReporter"/>) is thrown again here, and with --fail-at-frame this frame's step throws
/// on purpose, where nothing catches it, so the whole crash path can be tried from outside.
/// </summary>
public sealed class CrashTrap(int? failAtFrame) : IWorldSystem
{
    public SystemPhase Phase => SystemPhase.Faults;

    public void EarlyStep(GameTime time)
    {
        CrashReporter.ThrowIfCrashedElsewhere();
        if (time.FrameCount == failAtFrame) throw new InvalidOperationException($"Deliberate crash on frame {failAtFrame} (--fail-at-frame)");
    }
}
