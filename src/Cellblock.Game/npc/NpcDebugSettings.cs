namespace Cellblock.Game.npc;

/// <summary>A world service set by the app: show the NPC debug drawing and the log view from the start.</summary>
public sealed class NpcDebugSettings
{
    public bool show;
}
