using Cellblock.Engine.Core;
namespace Cellblock.Engine.Platform;

/// <summary>Sets safe platform stand-ins for runs without a window: nothing opens, rumbles or plays.</summary>
public static class HeadlessPlatform
{
    /// <summary>Registers a logging URL opener, a recording vibration, an instant movie player and fixed machine facts.</summary>
    public static void Register(GameWorld world)
    {
        world.Services.Set<IUrlOpener>(new LoggingUrlOpener(world.Log));
        world.Services.Set<IVibration>(new RecordingVibration());
        world.Services.Set<IMoviePlayer>(new InstantMoviePlayer(world.Log));
        world.Services.Set<ISystemInfo>(new FixedSystemInfo());
    }
}
