/*
 * Builds a small menu scene in a given world, so tests can drive the real menu handler and read
 * back which panels and locks are on. The constructor makes the panels first, then three modes of
 * level buttons, and last the handler, whose callback is given those same objects. Tests see the
 * handler's changes through the fixture's fields, and the handler holds the same Locks array.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

/// <summary>A menu controller with its panels and, per mode, a row of level buttons each carrying a lock overlay (child 1).</summary>
internal sealed class MenuFixture
{
    public readonly Menus_Script_Handler Menu;
    public readonly GameObject MainMenu, LevelSelection, ModeSelection, Loading, WatchVideo, Low, Medium, High;
    public readonly GameObject[][] Locks;

    public MenuFixture(GameWorld world, int levelsPerMode = 5)
    {
        GameObject Ui(string name, Transform? parent = null) => new(world, name, parent, rect: true);
        MainMenu = Ui("Main");
        LevelSelection = Ui("Levels");
        LevelSelection.SetActive(false);
        ModeSelection = Ui("Modes");
        ModeSelection.SetActive(false);
        Loading = Ui("Loading");
        WatchVideo = Ui("Watch Video", LevelSelection.transform);
        Low = Ui("Low"); Medium = Ui("Medium"); High = Ui("High");
        var modes = new GameObject[3];
        Locks = new GameObject[3][];
        for (int m = 0; m < 3; m++)
        {
            modes[m] = Ui($"Mode {m}", LevelSelection.transform);
            var container = Ui("Buttons", modes[m].transform);
            Locks[m] = new GameObject[levelsPerMode];
            for (int i = 0; i < levelsPerMode; i++)
            {
                var button = Ui($"Level {i + 1}", container.transform);
                // Made before the lock, so that the lock becomes the second child, at index 1.
                Ui("Label", button.transform);
                Locks[m][i] = Ui("Lock", button.transform);
            }
        }
        Menu = new GameObject(world, "Menu Controller").AddComponent<Menus_Script_Handler>(h =>
        {
            h.main_menu_screen = MainMenu;
            h.level_selection = LevelSelection;
            h.mode_selection = ModeSelection;
            h.loadingScreenObject = Loading;
            h.watchVid_Button = WatchVideo;
            h.lowCheck = Low; h.mediumCheck = Medium; h.highCheck = High;
            h.Modes = modes;
            h.levelLocks = Locks;
        });
    }

    /// <summary>
    /// Reads each lock's own flag and not its visibility in the hierarchy, so the answer holds even
    /// while the level list or the mode above it is hidden. True means the lock overlay is on.
    /// </summary>
    public bool[] Locked(int mode) => Locks[mode].Select(l => l.activeSelf).ToArray();
}
