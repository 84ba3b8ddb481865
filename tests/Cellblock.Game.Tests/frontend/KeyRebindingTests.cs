/*
 * Checks that rebinding a key changes only the keyboard binding of that action, reports which
 * other actions already use the key, and can be undone by resetting to the defaults.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

public class KeyRebindingTests
{
    [Fact]
    public void ARebindReplacesOnlyTheSameDeviceAndNamesTheClashes()
    {
        using var world = new GameWorld(seed: 1);
        var actions = InputActions.Of(world);
        // Taken before the rebind, to prove that the gamepad control is left alone.
        var padBefore = KeyRebinding.Current(actions.Get(ActionNames.Jump), pad: true);

        var clashes = KeyRebinding.Rebind(actions, ActionNames.Jump, InputControl.Of(Key.R));

        // R is Reload's default key, so Reload is named as a clash, yet the rebind still goes
        // through.
        Assert.Equal([ActionNames.Reload], clashes);
        Assert.Equal(InputControl.Of(Key.R), KeyRebinding.Current(actions.Get(ActionNames.Jump), pad: false));
        Assert.Equal(padBefore, KeyRebinding.Current(actions.Get(ActionNames.Jump), pad: true));
        Assert.DoesNotContain(actions.Get(ActionNames.Jump).Bindings, b => b.Controls[0] == InputControl.Of(Key.Space));

        // No other action uses J, so the list of clashes is empty.
        Assert.Empty(KeyRebinding.Rebind(actions, ActionNames.Jump, InputControl.Of(Key.J)));
        actions.ResetToDefaults();
        Assert.Equal(InputControl.Of(Key.Space), KeyRebinding.Current(actions.Get(ActionNames.Jump), pad: false));
    }
}
