/*
 * Checks that a level file edited on disk while its level is being played either restarts the
 * level or is refused with a message on screen. The first test points the world at a temporary
 * folder, plays a copied level, then saves first a broken and then a sound version over it,
 * running frames in between so the change can be noticed. The second starts a level with no watch
 * service set and finds no watcher in the scene. Both lean on static game state, which the shared
 * collection keeps from being used by two test classes at once.
 */
using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.LevelFiles;

[Collection(GameStaticsCollection.Name)]
public sealed class LevelFileWatcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder name. Nothing is
    /// created here: the second test never makes the folder, which is why Dispose asks whether it
    /// exists.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Turns seconds into frames of 1/60 s, so 0.2 s gives 12 frames; rounding keeps a product just
    /// under a whole number from losing a frame.
    /// </summary>
    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds * 60f), 1f / 60f);

    [Fact]
    public void SavingABrokenFileShowsItsMessagesAndASoundOneRestartsTheLevelAtItsSpawn()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "mode0"));
        string file = Path.Combine(_dir, "mode0", "level01.json");
        string good = File.ReadAllText(Path.Combine(LevelLibrary.DefaultFolder, "mode0", "level01.json"));
        File.WriteAllText(file, good);

        using var world = SceneWorld.New(seed: 3);
        // The folder and the watch flag are set before the scene loads, so that loading already
        // reads the copy in the temporary folder.
        world.Services.Set(new LevelFolder(_dir));
        world.Services.Set(new LevelWatch { enabled = true });
        MyGameConstants.currentmode = 0;
        world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, 1);
        world.LoadSceneNow(SceneNames.Level1);
        SceneWorld.SkipToTheObjective(world);
        var first = Gameplay_Script_Handler.gsh!;
        var player = first.playerTransform!;
        player.position += new Vector3(1.5f, 0f, 3f);

        File.WriteAllText(file, good.Replace("\"spawn\": \"block_a.cell_4\"", "\"spawn\": \"corridor.attic\""));
        Run(world, 1f);
        Assert.Same(first, Gameplay_Script_Handler.gsh);
        var panel = GameObject.Find("Level Error");
        Assert.NotNull(panel);
        string shown = string.Join("\n", panel.GetComponentsInChildren<Cellblock.Engine.UI.Text>().Select(t => t.text));
        Assert.Contains("mode0/level01.json:7: spawn: no place named 'corridor.attic' in the prison", shown);
        Assert.Contains(world.Log.Recent, l => l.Contains("the level plays on as it was"));

        File.WriteAllText(file, good.Replace("\"spawn\": \"block_a.cell_4\"", "\"spawn\": \"yard.east\""));
        Run(world, 1f);
        // A restart puts a new handler in the static, so it has to be read again; `first` still
        // refers to the old level.
        var second = Gameplay_Script_Handler.gsh!;
        Assert.NotSame(first, second);
        Assert.Null(GameObject.Find("Level Error"));
        Assert.Equal(PrisonPlaces.Get("yard.east").Position, second.levelHandler!.SpawnPoint!.position);
        // The restarted level opens on its cutscene again; the player stands at the spawn once it is over.
        SceneWorld.SkipToTheObjective(world);
        Assert.True(Vector3.Distance(second.playerTransform!.position, PrisonPlaces.Get("yard.east").Position) < 0.5f, $"player at {second.playerTransform.position}");
        Assert.Contains(world.Log.Recent, l => l.Contains("saved and sound: restarting mode 0 level 1"));
    }

    [Fact]
    public void WithoutTheFlagNothingWatches()
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 1);
        Run(world, 0.2f);
        Assert.Empty(world.Scenes.FindObjectsOfType<LevelFileWatcher>(true));
    }
}
