/*
 * Opens the settings dialog from the menu, presses its display buttons and checks that each press
 * reaches the live DisplaySettings, the preference store and the text on screen. The store is
 * filled before the scene loads, so the dialog has a known starting point of 60 fps. The checks
 * also follow keyboard selection into the dialog and out again.
 */
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;
using Cellblock.Game.services;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class DisplaySettingsDialogTests
{
    [Fact]
    public void TheDialogsDisplayRowsChangeTheSettingsTheStoreAndTheirLabels()
    {
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 3, log: new EngineLog { EchoToConsole = false });
        var store = PrefsStore.InMemory(world.Log);
        store.SetInt("ConsentAccepted", 1);
        // A known start for the cap: the assert on display.FrameCap shows it was taken from the
        // store, and one press up then gives 120.
        store.SetInt(MyGameConstants.FrameCapKey, 60);
        world.Services.Set(store);
        HeadlessPlatform.Register(world);
        world.Services.Set(new LocalAdService(5) { FailureRate = 0f });
        GameScenes.Register(world);
        world.LoadSceneNow(SceneNames.Menu);
        world.RunFrames(240);
        var display = DisplaySettings.Of(world);
        Assert.Equal(60, display.FrameCap);

        // Finds a button by object name, fails with that name if it is missing or not
        // interactable, and invokes onClick directly without a pointer. The two frames afterwards
        // let the interface catch up before the next press or check.
        void Press(string name)
        {
            var button = world.Scenes.FindObjectsOfType<Button>(false).FirstOrDefault(b => b.name == name);
            Assert.True(button is { } b && b.IsInteractable(), $"no pressable button '{name}'");
            button!.onClick.Invoke();
            world.RunFrames(2);
        }
        Press("Settings");
        // The arrows start in the dialog, not on the menu button behind it.
        Assert.Equal("Sound Volume", world.GetSystem<UiSystem>().Selected?.name);
        Assert.Contains(world.Scenes.FindObjectsOfType<Text>(false), t => t.text == "60 fps");
        Press("Window Mode Up");
        Press("Frame Cap Up");
        Press("Interface Scale Down");

        Assert.Equal((WindowMode.Borderless, 120, 0.9f), (display.Mode, display.FrameCap, display.InterfaceScale));
        // The store keeps the window mode as a number, 1 for Borderless, so the saved form is
        // checked apart from the live enum value.
        Assert.Equal((1, 120, 0.9f), (store.GetInt(MyGameConstants.WindowModeKey), store.GetInt(MyGameConstants.FrameCapKey), store.GetFloat(MyGameConstants.InterfaceScaleKey)));
        var labels = world.Scenes.FindObjectsOfType<Text>(false).Select(t => t.text).ToList();
        Assert.Contains("Borderless", labels);
        Assert.Contains("Desktop size", labels);
        Assert.Contains("120 fps", labels);
        Press("Close Settings");
        // Closing must move the selection off the dialog's row, or the arrows would go on acting
        // on a hidden control.
        Assert.NotEqual("Sound Volume", world.GetSystem<UiSystem>().Selected?.name);
    }
}
