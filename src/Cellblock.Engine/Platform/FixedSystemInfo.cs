namespace Cellblock.Engine.Platform;

/// <summary>Fixed machine facts, so headless runs decide the same way on every machine.</summary>
public sealed class FixedSystemInfo : ISystemInfo
{
    public FixedSystemInfo(int systemMemoryMB = 4096, int processorCount = 4)
    {
        SystemMemoryMB = systemMemoryMB;
        ProcessorCount = processorCount;
    }

    public int SystemMemoryMB { get; }
    public int ProcessorCount { get; }
}
