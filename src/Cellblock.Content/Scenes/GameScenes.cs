using Cellblock.Engine.Core;

namespace Cellblock.Content.Scenes;

/// <summary>Registers the game's scenes with a world, in build order.</summary>
public static class GameScenes
{
    public static void Register(GameWorld world)
    {
        world.Scenes.Register(SceneNames.Boot, _ => BootScene.Build(world));
        world.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build(world));
        world.Scenes.Register(SceneNames.Level1, _ => PlaceholderRoom.Build(world, "Level 1", "Escape: back to the menu", nextScene: SceneNames.Menu, nextOnBack: true));
        world.Scenes.Register(SceneNames.EngineDemo, _ => EngineDemoScene.Build(world));
    }
}
