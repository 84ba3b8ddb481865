using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;

namespace Cellblock.Engine.Platform;

/// <summary>
/// Opens http and https addresses with the platform's opener program (xdg-open, open, rundll32), passing the
/// address as one argument and never through a shell.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    /// <summary>Longer addresses are refused; no page the game links to comes near this.</summary>
    public const int MaxLength = 2048;

    readonly IProcessStarter _starter;
    readonly EngineLog? _log;
    readonly UserPlatform _platform;

    public UrlOpener(IProcessStarter starter, EngineLog? log, UserPlatform platform)
    {
        _starter = starter;
        _log = log;
        _platform = platform;
    }

    public bool Open(string url)
    {
        if (!TryValidate(url, out var uri, out string reason))
        {
            _log?.Error($"Open URL refused: {reason}");
            return false;
        }
        var info = CreateStartInfo(uri!, _platform);
        try
        {
            _starter.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log?.Error($"Open URL {uri!.AbsoluteUri}: could not start {info.FileName} ({e.Message})");
            return false;
        }
    }

    /// <summary>Accepts absolute http and https addresses with a host; <paramref name="reason"/> says why not.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        string shown = url.Length > 100 ? url[..100] + "..." : url;
        if (url.Length > MaxLength) { reason = $"address longer than {MaxLength} characters ('{shown}')"; return false; }
        if (url.Any(char.IsControl)) { reason = $"control characters in '{Escape(shown)}'"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) { reason = $"'{shown}' is not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme '{parsed.Scheme}' of '{shown}' is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = $"'{shown}' has no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The opener program with the address as its single argument; no shell is involved.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri uri, UserPlatform platform)
    {
        var info = new ProcessStartInfo
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        switch (platform)
        {
            case UserPlatform.Windows:
                info.FileName = "rundll32";
                info.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case UserPlatform.MacOS:
                info.FileName = "open";
                break;
            default:
                info.FileName = "xdg-open";
                break;
        }
        // The escaped form: spaces and quotes are percent-encoded, so the opener sees one clean token.
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    static string Escape(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
