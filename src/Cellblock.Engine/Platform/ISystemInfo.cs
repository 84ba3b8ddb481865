namespace Cellblock.Engine.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public interface ISystemInfo
{
    /// <summary>Total system memory in megabytes.</summary>
    int SystemMemoryMB { get; }
    int ProcessorCount { get; }
}
