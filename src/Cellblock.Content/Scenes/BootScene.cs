using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Scenes;

/// <summary>Build index 0: a black screen that plays the logo movie and moves on to the menu.</summary>
public static class BootScene
{
    public static void Build(GameWorld world)
    {
        var cam = new GameObject(world, "Boot Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        world.GetSystem<RenderRegistry>().Settings.skyTop = Color.black;
        world.GetSystem<RenderRegistry>().Settings.skyHorizon = Color.black;
        world.GetSystem<RenderRegistry>().Settings.skyBottom = Color.black;
        new GameObject(world, "SplashVideo").AddComponent<SplashVideo>(s => s.quenbySplash = true);
    }
}
