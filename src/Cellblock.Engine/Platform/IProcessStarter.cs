using System.Diagnostics;

namespace Cellblock.Engine.Platform;

/// <summary>Starts a program; the desktop starts a real process, tests record the request.</summary>
public interface IProcessStarter
{
    /// <summary>Starts <paramref name="info"/>; throws when the program cannot be started.</summary>
    void Start(ProcessStartInfo info);
}
