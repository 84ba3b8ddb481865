/*
 * Puts each address through UrlOpener.TryValidate, then logs a refusal or records the address, so
 * callers get a result without a browser starting.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.Platform;

/// <summary>Headless stand-in: validates like the real opener, logs and records the address, opens nothing.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    readonly EngineLog? _log;
    readonly List<string> _opened = new();

    public LoggingUrlOpener(EngineLog? log) => _log = log;

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!UrlOpener.TryValidate(url, out var uri, out string reason))
        {
            _log?.Error($"Open URL refused: {reason}");
            return false;
        }
        // Keeps the parsed form, not the caller's string: a bare host gains a trailing slash, for
        // example.
        _opened.Add(uri!.AbsoluteUri);
        _log?.Info($"Open URL (headless, not opened): {uri.AbsoluteUri}");
        return true;
    }
}
