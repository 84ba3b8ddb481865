namespace Cellblock.Content.LevelFiles;

/// <summary>Whether the level on screen reloads when its file is saved (<c>--watch-levels</c>); a world service.</summary>
public sealed class LevelWatch
{
    public bool enabled;

    /// <summary>How often the file is looked at, in real seconds.</summary>
    public float interval = 0.5f;
}
