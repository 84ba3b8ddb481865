using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
namespace Cellblock.Engine.Platform;

/// <summary>Sets safe platform stand-ins for runs without a window: nothing opens or plays, and vibrations shake the camera.</summary>
public static class HeadlessPlatform
{
    /// <summary>Registers a logging URL opener, a recording vibration, an instant movie player and fixed machine facts.</summary>
    public static void Register(GameWorld world)
    {
        world.Services.Set<IUrlOpener>(new LoggingUrlOpener(world.Log));
        var vibration = new RecordingVibration();
        CameraShake.Follow(world, vibration);
        world.Services.Set<IVibration>(vibration);
        world.Services.Set<IMoviePlayer>(new InstantMoviePlayer(world.Log));
        world.Services.Set<ISystemInfo>(new FixedSystemInfo());
    }
}
