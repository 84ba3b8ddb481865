namespace Cellblock.Content.Props;

/// <summary>The barred door of one of the block's six cells (1 to 3 west, 4 to 6 east), with or without the alarm above it.</summary>
public sealed class CellDoorData
{
    public required int Cell { get; init; }
    public bool Alarm { get; init; } = true;
}
