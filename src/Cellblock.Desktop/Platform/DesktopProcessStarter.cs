using System.Diagnostics;
using Cellblock.Engine.Platform;

namespace Cellblock.Desktop.Platform;

/// <summary>Starts a real process and lets it run on its own (the browser opener exits by itself).</summary>
public sealed class DesktopProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{info.FileName} did not start");
    }
}
