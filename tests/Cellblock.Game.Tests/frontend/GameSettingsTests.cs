using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;
using Cellblock.Game.frontend;
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.frontend;

[Collection(GameStaticsCollection.Name)]
public class GameSettingsTests
{
    // The look settings live both under their keys and in the key bindings' record (written by a rebinding). The key
    // is the setting: a record saved before the last change in Settings must not bring the old value back at start.
    [Fact]
    public void ALookChangeIsKeptAfterARestartOverAnOlderKeyBindingsRecord()
    {
        var path = Path.Combine(Path.GetTempPath(), $"cellblock-settings-{Guid.NewGuid():N}.db");
        try
        {
            using (var world = FrontendWorld.New())
            {
                var store = PrefsStore.Open(path, world.Log);
                world.Services.Set(store);
                var actions = InputActions.Of(world);
                actions.MouseSensitivity = 0.1f;
                actions.Save(store);
                // What the settings dialog wrote before the two stores were one model.
                store.SetFloat(MyGameConstants.MouseSensitivityKey, 0.4f);
                store.SetInt(MyGameConstants.InvertLookKey, 1);
            }
            using (var world = FrontendWorld.New())
            {
                var store = PrefsStore.Open(path, world.Log);
                world.Services.Set(store);
                GameSettings.Apply(world);
                var actions = InputActions.Of(world);
                Assert.Equal((0.4f, true), (actions.MouseSensitivity, actions.InvertY));
                // A change now writes both, so whichever is read later agrees.
                GameSettings.SetMouseSensitivity(world, 0.25f);
                actions.MouseSensitivity = 0f;
                actions.Load(store);
                Assert.Equal((0.25f, 0.25f), (actions.MouseSensitivity, GameSettings.MouseSensitivity(store)));
            }
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }
}
