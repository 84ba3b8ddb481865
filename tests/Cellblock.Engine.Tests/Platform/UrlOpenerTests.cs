/*
 * Checks which web addresses are handed to the system's opener program and in what form.
 * UrlOpener.Open parses the address, refuses anything but http and https, builds the start info
 * for the platform and passes it to an IProcessStarter. A recording starter takes that last place
 * here, so no program is launched and the exact file name and arguments can be read. Refusals and
 * failed starts return false and leave one log line.
 */
using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;

namespace Cellblock.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// Keeps the start info instead of launching anything. With Fail set it throws before
    /// recording, using the exception type that Process.Start raises when a program can't be found.
    /// </summary>
    sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Fail;
        public void Start(ProcessStartInfo info)
        {
            if (Fail) throw new System.ComponentModel.Win32Exception("no such program");
            Started.Add(info);
        }
    }

    /// <summary>
    /// The parsed form is passed on, not the raw text: outer spaces go, scheme and host become
    /// lower case, a bare host gains a slash, and spaces, quotes and backticks are percent-encoded.
    /// The case of the path is kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Store?id=cellblock&hl=en", "https://example.com/Store?id=cellblock&hl=en")]
    [InlineData("  https://example.com/a b\"c'$(id)`x`  ", "https://example.com/a%20b%22c'$(id)%60x%60")]
    public void HttpAndHttpsAreOpenedAsOneArgumentWithoutAShell(string url, string argument)
    {
        var starter = new RecordingStarter();
        var log = new EngineLog { EchoToConsole = false };
        Assert.True(new UrlOpener(starter, log, UserPlatform.Linux).Open(url));
        var info = Assert.Single(starter.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        // The address travels in ArgumentList, with Arguments left empty, so it stays one argument
        // whatever characters it contains.
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { argument }, info.ArgumentList);
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// The reason is checked as well as the refusal. A path with a leading slash is parsed as a
    /// file address, so it fails on its scheme, while a bare "privacy.html" fails for not being
    /// absolute. Null is treated like an empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("mailto:someone@example.com", "scheme 'mailto'")]
    [InlineData("ftp://example.com/x", "scheme 'ftp'")]
    [InlineData("/relative/page.html", "scheme 'file'")]
    [InlineData("privacy.html", "not an absolute address")]
    [InlineData("//example.com", "scheme 'file'")]
    [InlineData("https://x; rm -rf /", "not an absolute address")]
    [InlineData("https://example.com/\n--help", "control characters")]
    [InlineData("http://", "not an absolute address")]
    [InlineData("", "empty address")]
    [InlineData(null, "empty address")]
    public void EverythingElseIsRefusedWithALogLineAndStartsNothing(string? url, string reason)
    {
        var starter = new RecordingStarter();
        var log = new EngineLog { EchoToConsole = false };
        Assert.False(new UrlOpener(starter, log, UserPlatform.Linux).Open(url!));
        Assert.Empty(starter.Started);
        // Exactly one line, so a refusal is neither silent nor logged twice.
        var line = Assert.Single(log.Recent);
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// The Windows program takes the name of its handler as the first argument and the address as
    /// the second; the other two take the address alone.
    /// </summary>
    [Theory]
    [InlineData(UserPlatform.Linux, "xdg-open", new[] { "https://example.com/" })]
    [InlineData(UserPlatform.MacOS, "open", new[] { "https://example.com/" })]
    [InlineData(UserPlatform.Windows, "rundll32", new[] { "url.dll,FileProtocolHandler", "https://example.com/" })]
    public void EachPlatformUsesItsOpener(UserPlatform platform, string program, string[] args)
    {
        var info = UrlOpener.CreateStartInfo(new Uri("https://example.com"), platform);
        Assert.Equal(program, info.FileName);
        Assert.Equal(args, info.ArgumentList);
        Assert.False(info.UseShellExecute);
    }

    /// <summary>
    /// A failed start becomes a false result and a log line naming the program, so a caller needs
    /// no exception handling for a missing opener.
    /// </summary>
    [Fact]
    public void MissingOpenerProgramIsLoggedNotThrown()
    {
        var log = new EngineLog { EchoToConsole = false };
        Assert.False(new UrlOpener(new RecordingStarter { Fail = true }, log, UserPlatform.Linux).Open("https://example.com"));
        Assert.Contains("could not start xdg-open", Assert.Single(log.Recent));
    }
}
