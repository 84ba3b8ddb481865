using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Scenes;

/// <summary>Where a world's gameplay scene reads its level files; a world service, so tests and tools point one world elsewhere.</summary>
public sealed record LevelFolder(string Path)
{
    /// <summary>The world's folder, or the shipped level files when none is set.</summary>
    public static string Of(GameWorld world) => world.Services.Get<LevelFolder>()?.Path ?? LevelLibrary.DefaultFolder;
}
