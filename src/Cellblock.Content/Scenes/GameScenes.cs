using Cellblock.Engine.Core;

namespace Cellblock.Content.Scenes;

/// <summary>Registers the game's scenes with a world, in build order.</summary>
public static class GameScenes
{
    public static void Register(GameWorld world)
    {
        world.Scenes.Register(SceneNames.Boot, _ => PlaceholderRoom.Build(world, "Cellblock", "loading...", nextScene: SceneNames.Menu, nextAfter: 2f));
        world.Scenes.Register(SceneNames.Menu, _ => PlaceholderRoom.Build(world, "Cellblock", "Press Enter to start", nextScene: SceneNames.Level1, nextOnEnter: true));
        world.Scenes.Register(SceneNames.Level1, _ => Level1Scene.Build(world));
        world.Scenes.Register(SceneNames.EngineDemo, _ => EngineDemoScene.Build(world));
        world.Scenes.Register(SceneNames.SandboxMelee, _ => Sandbox.MeleeSandboxScene.Build(world));
        world.Scenes.Register(SceneNames.SandboxFps, _ => Sandbox.FpsSandboxScene.Build(world));
    }
}
