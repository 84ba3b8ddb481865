using Cellblock.Content.Cutscenes;

namespace Cellblock.Content.Props;

/// <summary>The scripted part of a level file: doors, cells, fences, background characters, waves, cutscene volumes and cutscene direction.</summary>
public sealed class LevelScript
{
    public List<DoorData> Doors { get; init; } = new();
    public List<CellDoorData> CellDoors { get; init; } = new();
    public List<FenceData> Fences { get; init; } = new();
    public List<ExtraData> Extras { get; init; } = new();
    public List<WaveData> Waves { get; init; } = new();
    public List<SpawnerData> Spawners { get; init; } = new();
    public List<CutsceneTriggerData> CutsceneTriggers { get; init; } = new();
    public List<CutsceneDirection> Cutscenes { get; init; } = new();
}
