/*
 * Ties each scene name to the builder that fills the world when that scene is loaded; the order of
 * the calls sets the build index, with Boot at 0.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Content.Scenes;

/// <summary>Registers the game's scenes with a world, in build order.</summary>
public static class GameScenes
{
    public static void Register(GameWorld world)
    {
        world.Scenes.Register(SceneNames.Boot, _ => BootScene.Build(world));
        world.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build(world));
        // The persistent frontend is built first, so it already exists while the level is being
        // put together.
        world.Scenes.Register(SceneNames.Level1, _ => { Frontend.PersistentFrontend.Build(world); Level1Scene.Build(world); });
        world.Scenes.Register(SceneNames.EngineDemo, _ => EngineDemoScene.Build(world));
        world.Scenes.Register(SceneNames.SandboxMelee, _ => Sandbox.MeleeSandboxScene.Build(world));
        world.Scenes.Register(SceneNames.SandboxFps, _ => Sandbox.FpsSandboxScene.Build(world));
        world.Scenes.Register(SceneNames.PrisonTour, _ => PrisonTourScene.Build(world));
    }
}
