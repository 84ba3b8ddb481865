namespace Cellblock.Engine.Platform;

/// <summary>Opens a web address in the system browser (store page, privacy policy...).</summary>
public interface IUrlOpener
{
    /// <summary>True when the browser was asked to open <paramref name="url"/>; anything but http(s) is refused with a log line.</summary>
    bool Open(string url);
}
