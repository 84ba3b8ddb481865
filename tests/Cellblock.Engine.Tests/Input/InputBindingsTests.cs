using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;
namespace Cellblock.Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void DefaultTableCoversBothRigsAndRoundTripsThroughText()
    {
        var actions = new InputActions();
        string[] required =
        {
            "move", "look", "sprint", "crouch", "prone", "lean_left", "lean_right", "jump", "attack", "heavy_attack",
            "block", "aim", "fire", "reload", "weapon_1", "weapon_2", "weapon_3", "weapon_4", "weapon_5",
            "weapon_wheel", "weapon_next", "weapon_prev", "use", "grenade", "camera_toggle", "lock_on", "back",
        };
        foreach (var name in required) Assert.NotEmpty(actions.Get(name).Bindings);

        string text = InputBindings.Format(actions);
        var reloaded = new InputActions();
        var log = new EngineLog { EchoToConsole = false };
        InputBindings.Apply(reloaded, text, log);
        Assert.Empty(log.Recent);
        Assert.Equal(text, InputBindings.Format(reloaded));
    }

    [Fact]
    public void RebindingsAndSettingsAreSavedToTheStoreAndLoadedByTheNextWorld()
    {
        using var store = PrefsStore.InMemory();
        using (var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false }))
        {
            var actions = InputActions.Of(world);
            actions[ActionNames.Jump].SetBindings(InputBinding.Of(Key.J), InputBinding.Of(GamepadButton.FaceUp));
            actions[ActionNames.Crouch].SetBindings();
            actions.InvertY = true;
            actions.MouseSensitivity = 0.3f;
            actions.Save(store);
        }
        Assert.Contains("jump=key:J,pad:FaceUp", store.GetString("input_bindings"));

        using var next = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        next.Services.Set(store);
        next.Input.Source = new ScriptedInput().KeyDown(0, Key.J).KeyDown(0, Key.Space).KeyDown(0, Key.C);
        var loaded = InputActions.Of(next);
        next.Step(1f / 60f);
        Assert.True(loaded[ActionNames.Jump].WasPressed);
        Assert.DoesNotContain(loaded[ActionNames.Jump].Bindings, b => b.ToString() == "key:Space");
        Assert.False(loaded[ActionNames.Crouch].IsHeld);
        Assert.True(loaded.InvertY);
        Assert.Equal(0.3f, loaded.MouseSensitivity);
        Assert.Empty(next.Log.Recent);
    }

    [Theory]
    [InlineData("jump=key:Nope", "jump", "unknown key 'Nope'")]
    [InlineData("jump=stick:Left", "jump", "cannot drive")]
    [InlineData("move=key:W", "move", "cannot drive")]
    [InlineData("fire=mouse:Left/mouse:Right/key:A", "fire", "3 parts")]
    [InlineData("look=axis:RightX~", "look", "unknown gamepad axis")]
    public void BrokenEntryFallsBackToTheDefaultWithALogLine(string entry, string action, string reason)
    {
        var actions = new InputActions();
        string defaults = string.Join(",", actions[action].Bindings);
        var log = new EngineLog { EchoToConsole = false };
        InputBindings.Apply(actions, entry + ";reload=key:T;fly=key:F;$invert_y=maybe", log);
        Assert.Equal(defaults, string.Join(",", actions[action].Bindings));
        Assert.Equal("key:T", string.Join(",", actions[ActionNames.Reload].Bindings)); // the good entry still applies
        Assert.False(actions.InvertY);
        Assert.Equal(3, log.Recent.Count);
        Assert.Contains(log.Recent, l => l.Contains(reason) && l.Contains("default for " + action));
        Assert.Contains(log.Recent, l => l.Contains("unknown action 'fly'"));
    }
}
