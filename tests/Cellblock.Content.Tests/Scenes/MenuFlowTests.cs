/*
 * Drives the menus without a window, from boot and consent through character, mode and level
 * choice, and also covers adverts and key rebinding. A test builds a world with NewWorld, stores
 * any consent answer before loading a scene, then presses buttons by name and steps frames so that
 * each press can take effect. Results are read from the visible interface, the prefs store, the
 * input actions and the requests recorded by the local advert service.
 */
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.frontend;
using Cellblock.Game.services;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>
/// The chosen mode and the sound and advert managers are static, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class MenuFlowTests
{
    /// <summary>
    /// The advert service is registered before any scene loads. Its failure rate is 0, so tests
    /// that wait for an advert do not depend on chance.
    /// </summary>
    static GameWorld NewWorld(PrefsStore? store = null)
    {
        var world = SceneWorld.New(seed: 3, store);
        world.Services.Set(new LocalAdService(5) { FailureRate = 0f });
        return world;
    }

    /// <summary>Presses a button the way the interface does, refusing one the player could not press.</summary>
    static void Press(GameWorld world, string name, int framesAfter = 2)
    {
        // Searches active objects only, so a button on a closed screen counts as missing.
        var button = world.Scenes.FindObjectsOfType<Button>(false).FirstOrDefault(b => b.name == name);
        Assert.True(button != null, $"no visible button '{name}'");
        Assert.True(button.IsInteractable(), $"'{name}' cannot be pressed");
        // Invokes the handler without moving a pointer, which is why visibility and
        // interactability are checked first. The frames that follow let the result appear before
        // the next press.
        button.onClick.Invoke();
        world.RunFrames(framesAfter);
    }

    /// <summary>
    /// Follows a new player's path, so the order of presses matters: each one opens the screen that
    /// holds the next button.
    /// </summary>
    [Fact]
    public void FromBootThroughConsentCharacterModeAndLevelIntoTheGameAndBack()
    {
        using var world = NewWorld();
        world.LoadSceneNow(SceneNames.Boot);
        world.RunFrames(3);
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.name);
        Assert.True(GameObject.Find("Consent Dialog")!.activeSelf);
        // The menu stays switched off until the consent question is answered.
        Assert.False(world.Scenes.FindObjectOfType<Menus_Script_Handler>(true)!.gameObject.activeSelf);

        Press(world, "Consent Yes", framesAfter: 60);
        Assert.Equal(1, world.Services.Require<PrefsStore>().GetInt("ConsentAccepted"));
        Assert.True(AdMediationManager.Instance!.is_initialized);
        world.RunFrames(200);
        Press(world, "Play");
        // The first opening runs the free guided unlock of the first inmate.
        Assert.True(RobotSelectionHandler.rsh!.isShowingTutorial);
        Press(world, "Buy");
        Press(world, "Yes");
        Press(world, "OK");
        Press(world, "Select");
        Press(world, "Mode 1");
        Assert.True(GameObject.Find("Level Selection")!.activeSelf);
        Press(world, "Level 1", framesAfter: 3);

        Assert.Equal(SceneNames.Level1, world.Scenes.ActiveScene.name);
        Assert.Equal(1, MyGameConstants.currentmode);
        Assert.Equal(1, world.Services.Require<PrefsStore>().GetInt(MyGameConstants.selectedPref));
        Assert.Equal(0, world.Services.Require<PrefsStore>().GetInt(MyGameConstants.characterPrefs));
        // The level scene is now active, and both managers must still be there after the change
        // from the menu.
        Assert.NotNull(SoundManager_Script._instance);
        Assert.NotNull(AdMediationManager.Instance);

        // With this value stored, the menu opens straight on level selection, as checked below.
        world.Services.Require<PrefsStore>().SetString("Coming_From_GP", "Yes");
        world.Scenes.LoadScene(SceneNames.Menu);
        world.RunFrames(5);
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.name);
        Assert.False(world.Scenes.FindObjectOfType<Consent>(true)!.gameObject.activeSelf);
        Assert.True(GameObject.Find("Level Selection")!.activeSelf);
        // The menu scene has now been loaded twice; a second copy of either manager would fail
        // here.
        Assert.Single(world.Scenes.FindObjectsOfType<SoundManager_Script>(false));
        Assert.Single(world.Scenes.FindObjectsOfType<AdMediationManager>(false));
    }

    [Fact]
    public void AWatchedVideoOnTheOverlayUnlocksALevelAndASkipForfeits()
    {
        using var world = NewWorld();
        // An answer of 2 skips the dialog but asks for adverts that are not personalised, which is
        // why the last check expects npa to be 1 on each request.
        world.Services.Require<PrefsStore>().SetInt("ConsentAccepted", 2);
        world.LoadSceneNow(SceneNames.Menu);
        world.RunFrames(240);
        Press(world, "Play");
        // Opening the character screen shows an interstitial; its close button works after the countdown.
        var ads = world.Services.Require<LocalAdService>();
        Assert.NotNull(ads.ShowingInterstitial);
        Assert.False(world.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == "Close Advert").IsInteractable());
        // The two frames that Press ran after Play count towards the countdown as well, so the
        // button is ready by now.
        world.RunFrames((int)(ads.InterstitialCloseAfter * 60));
        Press(world, "Close Advert");
        Assert.Null(ads.ShowingInterstitial);
        Press(world, "Buy");
        Press(world, "Yes");
        Press(world, "OK");

        Press(world, "Watch For Coins");
        Assert.NotNull(ads.ShowingRewarded);
        Assert.True(GameObject.Find("Rewarded Video")!.activeSelf);
        Press(world, "Skip Video");
        Assert.Null(ads.ShowingRewarded);
        // A skipped video pays nothing, so the balance is still 0 and the 400 checked later can
        // only come from the one watched to the end.
        Assert.Equal(0, world.Services.Require<PrefsStore>().GetInt(MyGameConstants.CoinsAvailable));

        // A skipped video is not replaced until the next press finds none ready and asks for one.
        Press(world, "Watch For Coins");
        Assert.Null(ads.ShowingRewarded);
        // The press before this found no video ready and asked for one; these frames give it time
        // to arrive.
        world.RunFrames(60);
        Press(world, "Watch For Coins");
        Assert.NotNull(ads.ShowingRewarded);
        // Runs the video's full length plus five frames of margin. The coins are checked before
        // the video is closed, so payment must not wait for the closing press.
        world.RunFrames((int)(ads.RewardedSeconds * 60) + 5);
        Assert.Equal(400, world.Services.Require<PrefsStore>().GetInt(MyGameConstants.CoinsAvailable));
        Press(world, "Skip Video");
        Assert.All(ads.Requests, r => Assert.Equal("1", r.Request.Extras["npa"]));
    }

    /// <summary>
    /// R already belongs to Reload. The clash must be reported, but the new binding is neither
    /// refused nor taken away from Jump.
    /// </summary>
    [Fact]
    public void ARebindingThatClashesIsKeptShownAndSaved()
    {
        using var world = NewWorld();
        world.Services.Require<PrefsStore>().SetInt("ConsentAccepted", 1);
        // Timed to fall while the screen waits for a key: 240 frames of menu and two presses of 2
        // frames make 244, and the 70 frames after the click reach 314, so R at 300 is caught.
        world.Input.Source = ScriptedInput.Parse("300 down R\n302 up R");
        world.LoadSceneNow(SceneNames.Menu);
        world.RunFrames(240);
        Press(world, "Settings");
        Press(world, "Key Bindings");
        // Each row has a button named Keys, so the row is picked out by its parent's name.
        var jumpKeys = world.Scenes.FindObjectsOfType<Button>(false).First(b => b.name == "Keys" && b.transform.parent!.gameObject.name == ActionNames.Jump);
        jumpKeys.onClick.Invoke();
        world.RunFrames(70);

        var jump = InputActions.Of(world).Get(ActionNames.Jump);
        Assert.Contains(jump.Bindings, b => b.Controls[0] == InputControl.Of(Key.R));
        Assert.Contains(KeyRebinding.Conflicts(InputActions.Of(world), ActionNames.Jump, InputControl.Of(Key.R)), n => n == ActionNames.Reload);
        Assert.Contains(world.Scenes.FindObjectsOfType<Text>(false), t => t.text.Contains("also bound to Reload"));
        // Looks in the stored bindings, not in the live ones, to show that the change would
        // outlast this run.
        Assert.Contains("R", world.Services.Require<PrefsStore>().GetString(InputBindings.PrefsKey));
    }

    [Fact]
    public void ARebindTakesATapShorterThanAFrameAndTheListShowsNamesPlayersKnow()
    {
        using var world = NewWorld();
        world.Services.Require<PrefsStore>().SetInt("ConsentAccepted", 1);
        // A length of 0 puts press and release in the same frame, so code that only asked whether
        // the key is held would miss it.
        world.Input.Source = ScriptedInput.Parse("300 tap LeftShift 0");
        world.LoadSceneNow(SceneNames.Menu);
        world.RunFrames(240);
        Press(world, "Settings");
        Press(world, "Key Bindings");
        // Finds the button anew on each call, so the label read after the rebind comes from the
        // row then on screen.
        Button Cell(string kind) => world.Scenes.FindObjectsOfType<Button>(false).First(b => b.name == kind && b.transform.parent!.gameObject.name == ActionNames.Jump);
        Cell("Keys").onClick.Invoke();
        world.RunFrames(70);

        Assert.Contains(InputActions.Of(world).Get(ActionNames.Jump).Bindings, b => b.Controls[0] == InputControl.Of(Key.LeftShift));
        string Label(string kind) => Cell(kind).GetComponentInChildren<Text>()!.text;
        Assert.Equal("Left Shift", Label("Keys"));
        Assert.Equal("A", Label("Pad"));
        var texts = world.Scenes.FindObjectsOfType<Text>(false).Select(t => t.text).ToList();
        Assert.Contains("Left Shift is also bound to Sprint", texts);
        // The prefixes key: and pad: must not reach the player, who should see names such as Left
        // Shift.
        Assert.DoesNotContain(texts, t => t.Contains("key:") || t.Contains("pad:"));
    }

    /// <summary>
    /// 0 stands for no answer yet, 1 for full consent and 2 for adverts that are not personalised.
    /// Any answer lets the advert manager start, but only 1 leaves npa out of the requests.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(1, true)]
    public void ARunStartedInALevelHonoursTheStoredConsent(int answer, bool started)
    {
        using var world = NewWorld();
        // For 0 the key is left unset, as on a first run, instead of storing a zero.
        if (answer != 0) world.Services.Require<PrefsStore>().SetInt("ConsentAccepted", answer);
        // Goes straight to the level without boot or menu, so the managers have to come up there
        // on their own.
        world.LoadSceneNow(SceneNames.Level1);
        world.RunFrames(120);

        var ads = world.Services.Require<LocalAdService>();
        Assert.Equal(started, AdMediationManager.Instance!.is_initialized);
        // Needed before the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(ads.Requests);
        Assert.All(ads.Requests, r => Assert.Equal(answer != 1, r.Request.Extras.ContainsKey("npa")));
        Assert.NotNull(SoundManager_Script._instance);
    }
}
