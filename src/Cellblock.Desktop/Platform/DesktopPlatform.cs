using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;

namespace Cellblock.Desktop.Platform;

/// <summary>Sets the desktop's platform services on a world: browser, rumble, movies and machine facts.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Registers the desktop services in <c>world.Services</c>. Returns the layers the window host must drive
    /// (the movie player ticks after each step and draws over the frame).
    /// </summary>
    public static IReadOnlyList<IDesktopLayer> Register(GameWorld world)
    {
        var platform = OperatingSystem.IsWindows() ? UserPlatform.Windows : OperatingSystem.IsMacOS() ? UserPlatform.MacOS : UserPlatform.Linux;
        world.Services.Set<IUrlOpener>(new UrlOpener(new DesktopProcessStarter(), world.Log, platform));
        var vibration = new DesktopVibration();
        CameraShake.Follow(world, vibration);
        world.Services.Set<IVibration>(vibration);
        world.Services.Set<ISystemInfo>(new HostSystemInfo());
        var movies = new DesktopMoviePlayer(world.Log);
        world.Services.Set<IMoviePlayer>(movies);
        return new IDesktopLayer[] { movies };
    }
}
