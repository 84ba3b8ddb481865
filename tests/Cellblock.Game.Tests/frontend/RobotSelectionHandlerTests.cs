/*
 * Tests the character screen: its first-time tutorial, buying, coins earned by video, the jump to
 * a character by balance, and choosing one. Build stores the coins and the tutorial flag and then
 * wires a screen that starts hidden; Open activates it and runs a frame. After that the tests call
 * the click handlers directly, in the order a player would, and check the store, the buttons and
 * the dialogues. A purchase takes BuyClicked and then YesClicked.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

[Collection(GameStaticsCollection.Name)]
public class RobotSelectionHandlerTests
{
    /// <summary>
    /// Indexed by character: number 0 is free and number 2 costs 2500.
    /// </summary>
    static readonly int[] Prices = [0, 1000, 2500, 4000, 6000];

    sealed class Screen
    {
        public RobotSelectionHandler R = null!;
        public Button Select = null!, Back = null!, Right = null!, Left = null!, No = null!;
        public GameObject Buy = null!, Confirm = null!, Success = null!, TooFew = null!, Coins = null!;
    }

    /// <summary>
    /// The store is filled before the component exists, so the screen finds its coins and tutorial
    /// flag whenever it first reads them. Without the flag the next opening runs the tutorial.
    /// </summary>
    static Screen Build(GameWorld world, int coins, bool tutorialDone = true)
    {
        if (tutorialDone) world.Store().SetInt(MyGameConstants.RobotSelectionFirstTime, 1);
        world.Store().SetInt(MyGameConstants.CoinsAvailable, coins);
        var canvas = UiBuilder.Canvas(world);
        Button B(string name) => UiBuilder.Button(canvas.transform, UiPlace.Center(0, 0, 100, 40), name, name: name);
        GameObject O(string name) => new(world, name, canvas.transform, rect: true);
        var s = new Screen
        {
            Select = B("Select"), Back = B("Back"), Right = B("Right"), Left = B("Left"), No = B("No"),
            Buy = B("Buy").gameObject, Confirm = O("Confirm"), Success = O("Success"), TooFew = O("Too Few"), Coins = O("Coins"),
        };
        // The dialogues and the coin effect start hidden, so finding one active later proves that
        // the screen showed it.
        foreach (var d in new[] { s.Confirm, s.Success, s.TooFew, s.Coins }) d.SetActive(false);
        var robots = Enumerable.Range(0, 5).Select(i => new GameObject(world, $"Robot {i}")).ToArray();
        s.R = new GameObject(world, "Character Screen", canvas.transform, rect: true).AddComponent<RobotSelectionHandler>(r =>
        {
            r.selectButton = s.Select.gameObject; r.backButton = s.Back.gameObject;
            r.rightArrow = s.Right.gameObject; r.leftArrow = s.Left.gameObject; r.noButton = s.No.gameObject;
            r.buyButton = s.Buy; r.confirmationDialogue = s.Confirm; r.purchaseSuccessfulDialogue = s.Success;
            r.notEnoughCoinsDialogue = s.TooFew; r.watchVideoButtonanim = s.Coins;
            r.selectedImage = O("Selected"); r.FreeOfCost = O("Free");
            r.robotSprites = robots;
            r.costDetails = Prices;
        });
        // The component has already hidden its own object here, before any frame has run, which is
        // why Open must activate it.
        Assert.False(s.R.gameObject.activeSelf);
        return s;
    }

    static void Open(GameWorld world, Screen s)
    {
        s.R.gameObject.SetActive(true);
        world.RunFrames(1, FrontendWorld.Frame);
    }

    [Fact]
    public void TheFirstOpeningUnlocksCharacterZeroForFreeWithTheOtherButtonsLocked()
    {
        using var world = FrontendWorld.New();
        var s = Build(world, coins: 123, tutorialDone: false);
        Open(world, s);
        Assert.True(s.R.isShowingTutorial);
        Assert.Equal(1, world.Store().GetInt(MyGameConstants.RobotSelectionFirstTime));
        // Only the buy button is left to use, so the tutorial can go forward in one way.
        Assert.All(new[] { s.Select, s.Back, s.Right, s.Left, s.No }, b => Assert.False(b.interactable));
        Assert.True(s.Buy.activeSelf);
        // Arrows that cannot be used are not shown, so none looks live.
        Assert.False(s.Right.gameObject.activeSelf || s.Left.gameObject.activeSelf);

        s.R.BuyClicked();
        s.R.YesClicked();
        Assert.True(s.Success.activeSelf);
        // "FREE!" and the chosen mark share a place: never both.
        Assert.False(s.R.selectedImage!.activeSelf && s.R.FreeOfCost!.activeSelf);
        // Closing the success dialogue is what ends the tutorial: the arrows return and the locked
        // buttons work again.
        s.R.OkButtonClicked(false);
        Assert.True(s.Right.gameObject.activeSelf);

        Assert.False(s.R.isShowingTutorial);
        // Character 0 costs nothing, so the 123 coins are untouched, and no "robot" key is written
        // for it.
        Assert.Equal(123, world.Store().GetInt(MyGameConstants.CoinsAvailable));
        Assert.False(s.Buy.activeSelf);
        Assert.True(s.Select.gameObject.activeSelf);
        Assert.All(new[] { s.Select, s.Back, s.Right, s.Left, s.No }, b => Assert.True(b.interactable));
        Assert.DoesNotContain(world.Store().Keys, k => k.StartsWith("robot", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    [InlineData(9000, true, 6500)]
    public void BuyingCostsThePriceOrShowsTooFewCoins(int coins, bool bought, int left)
    {
        using var world = FrontendWorld.New();
        var s = Build(world, coins);
        Open(world, s);
        // False steps forward, so two clicks go from character 0 to character 2.
        s.R.ArrowClicked(false);
        s.R.ArrowClicked(false);
        Assert.Equal(2, s.R.currentRobot);

        s.R.BuyClicked();
        s.R.YesClicked();

        Assert.Equal(left, world.Store().GetInt(MyGameConstants.CoinsAvailable));
        Assert.Equal(bought ? 1 : 0, world.Store().GetInt("robot2"));
        Assert.Equal(bought, s.Success.activeSelf);
        Assert.Equal(!bought, s.TooFew.activeSelf);
        Assert.Equal(!bought, s.Buy.activeSelf);
        Assert.Equal(bought, s.Select.gameObject.activeSelf);
    }

    [Fact]
    public void AWatchedVideoAddsFourHundredCoinsAndShowsTheEffectForTwoSeconds()
    {
        using var world = FrontendWorld.New();
        var s = Build(world, coins: 50);
        world.StartedAds();
        Open(world, s);

        s.R.watchVideoToGetCoins();
        // By now the video has ended and its reward is paid: 50 + 400 = 450, both in the store and
        // in the screen's own total. The next 125 frames outlast the coin effect, and the balance
        // must not grow a second time.
        world.RunFrames(62, FrontendWorld.Frame);

        Assert.Equal(450, world.Store().GetInt(MyGameConstants.CoinsAvailable));
        Assert.Equal(450, s.R.totalCoins);
        Assert.True(s.Coins.activeSelf);
        world.RunFrames(125, FrontendWorld.Frame);
        Assert.False(s.Coins.activeSelf);
        Assert.Equal(450, world.Store().GetInt(MyGameConstants.CoinsAvailable));
    }

    [Theory]
    [InlineData(2199, 0)]
    [InlineData(2200, 1)]
    [InlineData(3099, 1)]
    [InlineData(3100, 2)]
    [InlineData(4999, 2)]
    [InlineData(5000, 3)]
    [InlineData(6199, 3)]
    [InlineData(6200, 4)]
    [InlineData(7399, 4)]
    [InlineData(7400, 0)]
    public void OntoSpecificCharacterStepsByTheBalance(int coins, int endsOn)
    {
        using var world = FrontendWorld.New();
        var s = Build(world, coins);
        Open(world, s);
        s.R.OntoSpecificCharacter();
        Assert.Equal(endsOn, s.R.currentRobot);
        Assert.True(s.R.robotSprites[endsOn]!.activeSelf);
        // The character that was left must be hidden as well, so exactly one model is active.
        Assert.Equal(1, s.R.robotSprites.Count(r => r!.activeSelf));
    }

    [Fact]
    public void ChoosingStoresTheCharacterAndReopeningStartsAtZeroWithTheMarkOnTheChosenOne()
    {
        using var world = FrontendWorld.New();
        // Choosing a character turns on the menu's mode selection, so a menu has to exist in this
        // world.
        var menu = new MenuFixture(world);
        var s = Build(world, coins: 0);
        // Marks character 2 as owned, so it can be chosen with no coins and no purchase.
        world.Store().SetInt("robot2", 1);
        Open(world, s);
        s.R.ArrowClicked(false);
        s.R.ArrowClicked(false);
        s.R.SelectClicked();

        Assert.Equal(2, world.Store().GetInt(MyGameConstants.characterPrefs));
        Assert.Equal(2, world.Store().GetInt(MyGameConstants.prev_robot));
        Assert.False(s.R.gameObject.activeSelf);
        Assert.True(menu.ModeSelection.activeSelf);

        // Reopening goes back to character 0 although 2 is the stored choice, so two more clicks
        // are needed before the mark shows.
        Open(world, s);
        Assert.Equal(0, s.R.currentRobot);
        Assert.False(s.Left.gameObject.activeSelf);
        s.R.ArrowClicked(false);
        s.R.ArrowClicked(false);
        Assert.True(s.R.selectedImage!.activeSelf);
        // The arrows reach the fifth character too, and stop there.
        s.R.ArrowClicked(false);
        Assert.True(s.Right.gameObject.activeSelf);
        // The clicks since reopening went 0, 1, 2, 3, and this one reaches 4, the last index,
        // where the right arrow is hidden.
        s.R.ArrowClicked(false);
        Assert.Equal(4, s.R.currentRobot);
        Assert.True(s.R.robotSprites[4]!.activeSelf);
        Assert.False(s.Right.gameObject.activeSelf);
        Assert.True(s.Left.gameObject.activeSelf);
    }
}
