/*
 * Checks how UserPaths.Resolve picks the data and state folders from a flag, environment variables
 * and the home folder. Variables come from the Env lookup and platform and home are passed in, so
 * the results do not depend on the machine running the tests.
 */
using Cellblock.Engine.Storage;
namespace Cellblock.Engine.Tests.Storage;

public class UserPathsTests
{
    /// <summary>
    /// For a name that is not listed, FirstOrDefault yields an empty tuple whose Item2 is null,
    /// just like an unset variable.
    /// </summary>
    static Func<string, string?> Env(params (string, string)[] vars) =>
        name => vars.FirstOrDefault(v => v.Item1 == name).Item2;

    [Fact]
    public void FlagBeatsVariableBeatsXdg()
    {
        var env = Env(("CELLBLOCK_DATA_DIR", "/tmp/from-env"), ("XDG_DATA_HOME", "/xdg/data"));
        var flag = UserPaths.Resolve("/tmp/from-flag", env, UserPlatform.Linux, "/home/u");
        Assert.Equal("/tmp/from-flag", flag.DataDir);
        Assert.Equal("/tmp/from-flag", flag.StateDir);

        var fromEnv = UserPaths.Resolve(null, env, UserPlatform.Linux, "/home/u");
        Assert.Equal("/tmp/from-env", fromEnv.DataDir);
        Assert.Equal("/tmp/from-env/cellblock.log", fromEnv.LogPath);
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/data/cellblock", "/xdg/state/cellblock")]
    [InlineData(null, null, "/home/u/.local/share/cellblock", "/home/u/.local/state/cellblock")]
    [InlineData("relative/data", "", "/home/u/.local/share/cellblock", "/home/u/.local/state/cellblock")]
    public void XdgFolders(string? dataHome, string? stateHome, string data, string state)
    {
        // A relative or empty XDG value counts as unset: "relative/data" leads to the folder below
        // /home/u.
        var env = Env(("XDG_DATA_HOME", dataHome!), ("XDG_STATE_HOME", stateHome!));
        var p = UserPaths.Resolve(null, env, UserPlatform.Linux, "/home/u");
        Assert.Equal(data, p.DataDir);
        Assert.Equal(state, p.StateDir);
        Assert.Equal(data + "/prefs.db", p.PrefsPath);
    }
}
