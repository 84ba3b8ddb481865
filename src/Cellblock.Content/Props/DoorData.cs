namespace Cellblock.Content.Props;

/// <summary>An automatic door: its kind, its name (some levels' objectives name their door) and where it stands.</summary>
public sealed class DoorData
{
    public DoorKind Kind { get; init; } = DoorKind.Sliding;
    public string Name { get; init; } = "Openable Door";
    public required SpotData At { get; init; }
    public float Yaw { get; init; }
}
