using System.Diagnostics;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Frontend;

/// <summary>Logs, once per run, how long after the process started the menu ran its first frame (the start-up benchmark reads it).</summary>
internal sealed class MenuReadyProbe : Behaviour
{
    public const string LinePrefix = "Menu interactive after ";
    static bool _logged;

    static MenuReadyProbe() => GameWorld.RegisterStaticReset(() => _logged = false);

    protected override void Update()
    {
        if (_logged) return;
        _logged = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        World.Log.Info($"{LinePrefix}{ms:0} ms (frame {World.Time.FrameCount})");
    }
}
