using Cellblock.Engine.Core;
namespace Cellblock.Engine.Hosting;

/// <summary>Runs a world without a window: fixed frame time, scripted or no input. Tests, the QA bot and benchmarks use it.</summary>
public static class HeadlessHost
{
    /// <summary>Default frame time of headless runs.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames (0 = until the world asks to quit) and returns how many ran.</summary>
    public static int Run(GameWorld world, int frames, float frameTime = DefaultFrameTime, Action<GameWorld>? afterFrame = null)
    {
        world.HasDisplay = false;
        int ran = 0;
        while ((frames <= 0 || ran < frames) && !world.QuitRequested)
        {
            world.Step(frameTime);
            afterFrame?.Invoke(world);
            ran++;
        }
        return ran;
    }
}
