/*
 * Checks the default bindings and how bindings and settings travel through text, JSON and the
 * PrefsStore. Some tests call Apply or Load on a bare InputActions; others put a store into a
 * world's Services and let InputActions.Of load from it, which needs the store to be set before
 * that call. The log is part of the result: broken entries must each leave a line, while a clean
 * load must leave none.
 */
using System.Text.Json;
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
        // The names are written as literals because they are also the keys of saved bindings, so
        // changing one would orphan what is stored under it.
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
        // Comparing the texts is not enough: a rejected entry falls back to its default and would
        // format the same, so the log must be empty too.
        Assert.Empty(log.Recent);
        Assert.Equal(text, InputBindings.Format(reloaded));
    }

    // One press must mean one thing on the rig in play: the melee rig never reads the shooting groups and the other way round.
    [Theory]
    [InlineData("melee", new[] { "shoot", "weapons" })]
    [InlineData("shoot", new[] { "melee" })]
    public void NoTwoActionsOfOneRigShareADefaultButton(string rig, string[] otherRigGroups)
    {
        // Maps the text of a control to the action that owns it. A control listed twice in the
        // same action fails as well.
        var owners = new Dictionary<string, string>();
        foreach (var action in InputBindings.Defaults)
        {
            // Only button actions are compared, so an axis action may share a control with a
            // button.
            if (action.Kind != InputActionKind.Button || otherRigGroups.Contains(action.Group)) continue;
            foreach (var binding in action.DefaultBindings)
            {
                string control = binding.ToString();
                Assert.False(owners.TryGetValue(control, out var other), $"{rig} rig: {control} is bound to both {other} and {action.Name}");
                owners[control] = action.Name;
            }
        }
    }

    [Fact]
    public void RebindingsAndSettingsAreSavedToTheStoreAndLoadedByTheNextWorld()
    {
        using var store = PrefsStore.InMemory();
        // This world is gone before the next one is made, so the store is the only thing that
        // carries the bindings over.
        using (var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false }))
        {
            var actions = InputActions.Of(world);
            actions[ActionNames.Jump].SetBindings(InputBinding.Of(Key.J), InputBinding.Of(GamepadButton.FaceUp));
            // No arguments clears the action. It must be saved as an empty list, because a missing
            // entry could not be told apart from one left at its default.
            actions[ActionNames.Crouch].SetBindings();
            actions.InvertY = true;
            actions.MouseSensitivity = 0.3f;
            actions.Save(store);
        }
        // Reads the raw JSON to pin its property names and shapes, which a round trip through the
        // same code would not catch.
        using (var saved = JsonDocument.Parse(store.GetString("input_bindings")))
        {
            var list = saved.RootElement.GetProperty("actions");
            Assert.Equal(["key:J", "pad:FaceUp"], list.GetProperty("jump").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(0, list.GetProperty("crouch").GetArrayLength());
            Assert.True(saved.RootElement.GetProperty("invert_y").GetBoolean());
            Assert.Equal(0.3f, saved.RootElement.GetProperty("mouse_sensitivity").GetSingle());
        }

        using var next = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        // Must come before InputActions.Of, which reads the store.
        next.Services.Set(store);
        // J and Space go down together, so the press alone does not prove that Space was replaced;
        // the check on the binding list does. C is held to show that the cleared crouch stays
        // silent.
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
    public void BrokenEntryOfTheEarlierTextFormFallsBackToTheDefault(string entry, string action, string reason)
    {
        var actions = new InputActions();
        // Taken before Apply, which changes this same object.
        string defaults = string.Join(",", actions[action].Bindings);
        var log = new EngineLog { EchoToConsole = false };
        // Around the broken entry sit a good one, an unknown action and a setting that is not a
        // boolean, to show that one bad entry does not stop the others.
        InputBindings.Apply(actions, entry + ";reload=key:T;fly=key:F;$invert_y=maybe", log);
        Assert.Equal(defaults, string.Join(",", actions[action].Bindings));
        Assert.Equal("key:T", string.Join(",", actions[ActionNames.Reload].Bindings)); // the good entry still applies
        Assert.False(actions.InvertY);
        // One line each for the broken entry, the unknown 'fly' and the bad invert_y; the good
        // reload entry logs nothing.
        Assert.Equal(3, log.Recent.Count);
        Assert.Contains(log.Recent, l => l.Contains(reason) && l.Contains("default for " + action));
        Assert.Contains(log.Recent, l => l.Contains("unknown action 'fly'"));
    }

    [Theory]
    [InlineData("\"jump\": [\"key:Nope\"]", "jump", "unknown key 'Nope'")]
    [InlineData("\"jump\": [\"key:J\", \"stick:Left\"]", "jump", "cannot drive")]
    [InlineData("\"move\": [\"key:W\"]", "move", "cannot drive")]
    [InlineData("\"fire\": [\"mouse:Left/mouse:Right/key:A\"]", "fire", "3 parts")]
    [InlineData("\"jump\": \"key:J\"", "jump", "a list of binding texts")]
    [InlineData("\"jump\": [3]", "jump", "a list of binding texts")]
    public void BrokenJsonEntryFallsBackToTheDefaultWithALogLine(string entry, string action, string reason)
    {
        var actions = new InputActions();
        string defaults = string.Join(",", actions[action].Bindings);
        var log = new EngineLog { EchoToConsole = false };
        // With two dollar signs a double brace opens a value, so in the run of three the first
        // brace is literal JSON and the other two insert the entry.
        string json = $$"""{"version":1,"actions":{{{entry}},"reload":["key:T"],"fly":["key:F"]},"invert_y":"maybe","mouse_sensitivity":-1}""";
        // Broken entries do not make Apply return false when the document itself can be read.
        Assert.True(InputBindings.Apply(actions, json, log));
        Assert.Equal(defaults, string.Join(",", actions[action].Bindings));
        Assert.Equal("key:T", string.Join(",", actions[ActionNames.Reload].Bindings)); // the good entry still applies
        Assert.False(actions.InvertY);
        Assert.Equal(InputActions.DefaultMouseSensitivity, actions.MouseSensitivity);
        // One line each for the broken entry, 'fly', the text given for invert_y and the negative
        // sensitivity.
        Assert.Equal(4, log.Recent.Count);
        Assert.Contains(log.Recent, l => l.Contains(reason) && l.Contains("default for " + action));
        Assert.Contains(log.Recent, l => l.Contains("unknown action 'fly'"));
    }

    [Fact]
    public void AFreshStoreGetsTheDefaultsWithoutWritingOrConvertingAnything()
    {
        using var store = PrefsStore.InMemory();
        var log = new EngineLog { EchoToConsole = false };
        using var world = new GameWorld(seed: 1, log);
        world.Services.Set(store);
        var actions = InputActions.Of(world);
        Assert.NotEmpty(actions[ActionNames.Jump].Bindings);
        // Loading must not write the defaults back, so the key is still absent after the world has
        // been set up.
        Assert.False(store.HasKey(InputBindings.PrefsKey));
        Assert.DoesNotContain(log.Recent, l => l.Contains("converted"));
    }

    [Fact]
    public void BindingsSavedInTheEarlierTextFormAreConvertedOnceAndKept()
    {
        using var store = PrefsStore.InMemory();
        // In this form ';' separates entries, ',' separates bindings, '/' joins the parts of one
        // binding and '$' marks a setting. An empty right side, as for crouch, means no bindings
        // rather than the default.
        store.SetString(InputBindings.PrefsKey,
            "jump=key:J,pad:FaceUp;crouch=;move=key:H/key:K/key:J/key:U,stick:Left;$mouse_sensitivity=0.3;$stick_look_speed=90;$invert_y=1");
        var log = new EngineLog { EchoToConsole = false };
        using (var world = new GameWorld(seed: 1, log))
        {
            world.Services.Set(store);
            var actions = InputActions.Of(world);
            Assert.Equal("key:J,pad:FaceUp", string.Join(",", actions[ActionNames.Jump].Bindings));
            Assert.Empty(actions[ActionNames.Crouch].Bindings);
            Assert.Equal("key:H/key:K/key:J/key:U,stick:Left", string.Join(",", actions[ActionNames.Move].Bindings));
            Assert.Equal(0.3f, actions.MouseSensitivity);
            Assert.Equal(90f, actions.StickLookSpeed);
            Assert.True(actions.InvertY);
        }
        // Single also proves that the conversion was the only thing logged, so no entry was
        // rejected on the way.
        Assert.Contains("converted", log.Recent.Single());
        string saved = store.GetString(InputBindings.PrefsKey);
        using (JsonDocument.Parse(saved)) { } // saved back as JSON

        // The next run reads the JSON and has the same bindings, with nothing left to convert.
        var next = new EngineLog { EchoToConsole = false };
        using var again = new GameWorld(seed: 1, next);
        again.Services.Set(store);
        var reloaded = InputActions.Of(again);
        Assert.Equal("key:J,pad:FaceUp", string.Join(",", reloaded[ActionNames.Jump].Bindings));
        Assert.Empty(reloaded[ActionNames.Crouch].Bindings);
        Assert.True(reloaded.InvertY);
        Assert.Equal(90f, reloaded.StickLookSpeed);
        // The text is unchanged after the second load, so an already converted value is not
        // rewritten.
        Assert.Equal(saved, store.GetString(InputBindings.PrefsKey));
        Assert.Empty(next.Recent);
    }

    /// <summary>
    /// The rows are a document cut short, a root that is not an object, and a repeated name. In the
    /// last one the entries are valid on their own, yet the whole document is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"actions\": {\"jump\": [\"key:J\"]")]
    [InlineData("[1, 2]")]
    [InlineData("{\"actions\": {\"jump\": [\"key:J\"], \"jump\": []}}")]
    public void UnreadableJsonKeepsTheDefaultsAndLeavesTheSavedTextAlone(string text)
    {
        using var store = PrefsStore.InMemory();
        store.SetString(InputBindings.PrefsKey, text);
        var log = new EngineLog { EchoToConsole = false };
        var actions = new InputActions();
        InputBindings.Load(actions, store, log);
        // Two of the rows bind jump to J, so seeing the default here shows that nothing was
        // applied in part.
        Assert.Equal("key:Space,pad:FaceDown", string.Join(",", actions[ActionNames.Jump].Bindings));
        Assert.Equal(text, store.GetString(InputBindings.PrefsKey));
        Assert.Contains("using the defaults", log.Recent.Single());
    }
}
