using Cellblock.Engine.Core;
using Cellblock.Game.frontend;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.frontend;

/// <summary>
/// Shares a collection with the other tests that touch the game's static state, so xUnit does not
/// run them in parallel.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class ConsentTests
{
    /// <summary>
    /// Builds the dialog together with the three objects it hides and shows. All start active, so a
    /// hidden menu in a test is the dialog's doing.
    /// </summary>
    static (Consent consent, GameObject menu, GameObject canvas, GameObject character, AdMediationManager ads) Scene(GameWorld world)
    {
        var ads = new GameObject(world, "Ads").AddComponent<AdMediationManager>();
        var menu = new GameObject(world, "Menu");
        var canvas = new GameObject(world, "Canvas", rect: true);
        var character = new GameObject(world, "Character");
        var consent = new GameObject(world, "Consent Dialog", rect: true).AddComponent<Consent>(c =>
        {
            c.mainmenuscript = menu;
            c.MainMenuCanvas = canvas;
            c.MainMenuCharacter = character;
        });
        return (consent, menu, canvas, character, ads);
    }

    /// <summary>
    /// The two rows sit on either side of the memory limit: 1537 MB starts adverts, exactly 1536 MB
    /// does not. The answer is stored and the menu returns in both cases.
    /// </summary>
    [Theory]
    [InlineData(1537, true)]
    [InlineData(1536, false)]
    public void FirstLaunchAsksHidesTheMenuAndNoStartsNonPersonalisedAdvertsAboveTheMemoryLine(int memoryMB, bool started)
    {
        using var world = FrontendWorld.New(memoryMB);
        var (consent, menu, canvas, character, ads) = Scene(world);
        world.RunFrames(2, FrontendWorld.Frame);
        Assert.True(consent.gameObject.activeSelf);
        Assert.False(menu.activeSelf || canvas.activeSelf || character.activeSelf);

        consent.No();
        world.RunFrames(30, FrontendWorld.Frame);

        Assert.Equal(2, world.Store().GetInt("ConsentAccepted"));
        Assert.False(consent.gameObject.activeSelf);
        Assert.True(menu.activeSelf && canvas.activeSelf && character.activeSelf);
        Assert.Equal(started, ads.is_initialized);
        Assert.Equal(started, world.Ads().Requests.Count > 0);
        // Assert.All passes on an empty list, so this checks something only in the row where
        // adverts start.
        Assert.All(world.Ads().Requests, r => Assert.Equal("1", r.Request.Extras["npa"]));
    }

    /// <summary>
    /// Stored 1 means personalised adverts and 2 non-personalised ones; 7 is no known answer, so
    /// adverts stay off while the consent flag still reads true.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(7, false, true)]
    public void ALaterLaunchAppliesTheStoredAnswerWithoutAsking(int stored, bool adsStart, bool personalised)
    {
        using var world = FrontendWorld.New();
        world.Store().SetInt("ConsentAccepted", stored);
        var (consent, menu, _, _, ads) = Scene(world);
        world.RunFrames(30, FrontendWorld.Frame);

        Assert.Equal(adsStart, ads.is_initialized);
        Assert.Equal(personalised, ads.m_consent);
        // An unknown answer leaves the scene as it was built: dialog and menu both showing.
        Assert.Equal(!adsStart, consent.gameObject.activeSelf);
        Assert.True(menu.activeSelf);
    }

    [Fact]
    public void PolicyLinksOpenOnlyWebAddresses()
    {
        using var world = FrontendWorld.New();
        var (consent, _, _, _, _) = Scene(world);
        // Only this link is swapped for a file address. Both buttons are pressed, yet the opener
        // must have received just the privacy link.
        consent.TermConditionsLink = "file:///etc/passwd";
        consent.openPrivacyPolicy();
        consent.openTermPolicy();
        var opener = (Cellblock.Engine.Platform.LoggingUrlOpener)world.Services.Require<Cellblock.Engine.Platform.IUrlOpener>();
        Assert.Equal([consent.PrivacyPolicyLink], opener.Opened);
    }
}
