namespace Cellblock.Content.Props;

/// <summary>A volume whose first visit by the player plays the level's next cutscene.</summary>
public sealed class CutsceneTriggerData
{
    public required SpotData At { get; init; }
    public float[] Size { get; init; } = [3f, 3f, 3f];
}
