/*
 * Shows the characters one at a time and lets the player browse, unlock and pick one. Opening the
 * screen runs OnEnable, which returns to character 0 and redraws in order: hide everything, show
 * the current index, then set the buttons and arrows for it. ArrowClicked and the end of the
 * tutorial repeat that sequence. The index currentRobot is shared by the sprite, camera, stat and
 * price arrays, while coins and ownership live in the prefs store. A purchase runs through
 * BuyClicked, YesClicked and OkButtonClicked, and isShowingTutorial turns the same path into the
 * free guided unlock.
 */
using System.Collections;
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.services;

namespace Cellblock.Game.frontend;

/// <summary>
/// The character screen: one character at a time with its stat bars and price, arrows, coin unlocks, 400 coins per
/// watched video, and the choice of an owned character for play. Its first opening runs a free guided unlock.
/// </summary>
public sealed class RobotSelectionHandler : Behaviour, RewardedVideoListenrer
{
    /// <summary>Coins granted for one watched rewarded video.</summary>
    public const int CoinsPerVideo = 400;

    public int currentRobot;
    /// <summary>
    /// Copy of the stored balance for the label and OntoSpecificCharacter; purchases and rewards
    /// work on the store, then call SetTotalCoins to refresh it.
    /// </summary>
    public int totalCoins;
    public Image? stamina, health, energy, power;
    public Text? cost;
    public float[] staminaDetails = [], healthDetails = [], energyDetails = [], powerDetails = [];
    public int[] costDetails = [];
    public Text? totalCoinsText;
    public GameObject? selectButton;
    public GameObject? buyButton;
    public GameObject? rightArrow, leftArrow;
    public GameObject? backButton;
    public GameObject? yesButton, noButton, okButton;
    public GameObject? watchVideoButtonanim;
    public GameObject?[] robotSprites = [];
    public GameObject?[] Cameras = [];
    public GameObject? confirmationDialogue;
    public GameObject? purchaseSuccessfulDialogue;
    public GameObject? notEnoughCoinsDialogue;
    /// <summary>
    /// True from StartTutorial until OkButtonClicked; meanwhile YesClicked takes no coins and the
    /// arrows stay hidden.
    /// </summary>
    public bool isShowingTutorial;
    public GameObject? selectedImage;
    public Texture? BuySprite, UnlockSprite;
    public Text? ConfirmationText, PurchaseText;
    public GameObject? FreeOfCost;
    public int charnumber;

    /// <summary>The running world's RobotSelectionHandler; kept in the world's services.</summary>
    public static RobotSelectionHandler? rsh { get => WorldSingleton.Get<RobotSelectionHandler>(); set => WorldSingleton.Set(value); }
    static BackPressed? _onBackPressed;

    /// <summary>For other code to listen on; the screen itself never raises it.</summary>
    public static event BackPressed? OnBackPressed
    {
        add => _onBackPressed += value;
        remove => _onBackPressed -= value;
    }

    /// <summary>
    /// The subscriber list is static and so belongs to no single world; the static constructor
    /// registers the action that empties it, once, before the class is first used.
    /// </summary>
    static RobotSelectionHandler() => GameWorld.RegisterStaticReset(() => _onBackPressed = null);

    PrefsStore? Store => World.Services.Get<PrefsStore>();
    static SoundManager_Script? Sound => SoundManager_Script._instance is { IsDestroyed: false } s ? s : null;
    static void ClickSound() => Sound?.buttonClickSound();

    /// <summary>Character 0 is always owned; 1 to 4 when "robot1".."robot4" hold 1.</summary>
    public bool IsOwned(int index) => index == 0 || index is >= 1 and <= 4 && Store?.GetInt(MyGameConstants.RobotPref + index, 0) == 1;

    protected override void Awake()
    {
        // Registered here and not on opening, because the menu opens this screen through rsh while
        // it is still inactive.
        WorldSingleton.Set(this);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        WorldSingleton.Release(this);
    }

    protected override void OnEnable()
    {
        currentRobot = 0;
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
        // Comes last because the tutorial overrides the buttons and arrows just set. The flag is
        // stored before the tutorial starts, so leaving halfway does not bring it back; without a
        // store there is no tutorial.
        if (Store != null && Store.GetInt(MyGameConstants.RobotSelectionFirstTime, 0) == 0)
        {
            Store.SetInt(MyGameConstants.RobotSelectionFirstTime, 1);
            StartTutorial();
        }
    }

    void StartTutorial()
    {
        isShowingTutorial = true;
        SetBuyPicture(UnlockSprite);
        if (ConfirmationText != null) ConfirmationText.text = "You want to unlock this character?";
        FreeOfCost?.SetActive(true);
        if (PurchaseText != null) PurchaseText.text = "Character Unlocked!";
        // Select, Back, No and the arrows stop responding, which leaves Buy, Yes and OK as the way
        // through.
        SetButtonInteractAbles(false);
        // The free unlock is of the first character: arrows that could not be used are not shown either.
        rightArrow?.SetActive(false);
        leftArrow?.SetActive(false);
        selectedImage?.SetActive(false);
        // Character 0 counts as owned, so SwitchButtons has just shown Select and hidden Buy; this
        // is reversed to give the guided unlock a button to press.
        selectButton?.SetActive(false);
        buyButton?.SetActive(true);
        Attention(buyButton, true);
    }

    public void ArrowClicked(bool isLeft)
    {
        ClickSound();
        // The index is not range-checked here: ManageArrowButtons hides the arrow at each end.
        // Code that calls this directly must keep the bound itself, as OntoSpecificCharacter does.
        currentRobot += isLeft ? -1 : 1;
        World.Log.Info(currentRobot.ToString());
        World.Log.Info("currRobo: " + currentRobot);
        HideAllRobots();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    public void BuyClicked()
    {
        confirmationDialogue?.SetActive(true);
        if (!isShowingTutorial) return;
        Attention(buyButton, false);
        Attention(yesButton, true);
    }

    public void YesClicked()
    {
        ClickSound();
        confirmationDialogue?.SetActive(false);
        // The tutorial's character is already owned, so no coins are taken and no unlock is
        // stored. SwitchButtons puts Select back in place of Buy.
        if (isShowingTutorial)
        {
            SetTotalCoins();
            SwitchButtons(currentRobot);
            purchaseSuccessfulDialogue?.SetActive(true);
            Attention(yesButton, false);
            Attention(okButton, true);
            return;
        }
        int balance = Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0;
        int price = currentRobot < costDetails.Length ? costDetails[currentRobot] : 0;
        // A balance equal to the price is enough: 400 coins at a price of 400 pass and leave 0.
        if (balance < price)
        {
            notEnoughCoinsDialogue?.SetActive(true);
            return;
        }
        if (currentRobot is >= 1 and <= 4) Store?.SetInt(MyGameConstants.RobotPref + currentRobot, 1);
        int current = Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0;
        Store?.SetInt(MyGameConstants.CoinsAvailable, current - price);
        SetTotalCoins();
        // Must follow the stored unlock, since it asks IsOwned and would otherwise still show Buy.
        SwitchButtons(currentRobot);
        purchaseSuccessfulDialogue?.SetActive(true);
    }

    public void NoClicked()
    {
        ClickSound();
        confirmationDialogue?.SetActive(false);
    }

    public void OkButtonClicked(bool isNotEnoughCoinsDialogue)
    {
        ClickSound();
        (isNotEnoughCoinsDialogue ? notEnoughCoinsDialogue : purchaseSuccessfulDialogue)?.SetActive(false);
        if (!isShowingTutorial) return;
        SetBuyPicture(BuySprite);
        if (ConfirmationText != null) ConfirmationText.text = "You want to buy this character?";
        FreeOfCost?.SetActive(false);
        if (PurchaseText != null) PurchaseText.text = "Character Purchased!";
        SetButtonInteractAbles(true);
        // Cleared before the redraw below, because SwitchButtons and ManageArrowButtons read it
        // and would keep the chosen mark and the arrows hidden.
        isShowingTutorial = false;
        Attention(okButton, false);
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    public void SelectClicked()
    {
        ClickSound();
        // The choice is taken from the sprite on show; if none is visible, charnumber keeps its
        // earlier value.
        for (int i = 0; i < robotSprites.Length; i++)
            if (robotSprites[i] is { activeInHierarchy: true }) charnumber = i;
        // SwitchButtons shows Buy for characters not owned, so an active Buy button means locked,
        // and that character is not stored for play.
        if (buyButton is not { activeSelf: true }) Store?.SetInt(MyGameConstants.characterPrefs, charnumber);
        Store?.SetInt(MyGameConstants.prev_robot, currentRobot);
        // Everything the game draws is built in code and kept by its scene, so there are no loose assets to unload here.
        Menus_Script_Handler.msh?.mode_selection?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void BackClicked()
    {
        ClickSound();
        HideAllRobots();
        Menus_Script_Handler.msh?.main_menu_screen?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void watchVideoToGetCoins()
    {
        AdsUtility.showRewardedVideo(this);
        ClickSound();
    }

    public void RewardedVideoComplete()
    {
        int coins = Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0;
        Store?.SetInt(MyGameConstants.CoinsAvailable, coins + CoinsPerVideo);
        // The reward may arrive after the screen has closed, and a routine needs an active object
        // to run on; the coins are stored either way.
        if (gameObject.activeInHierarchy) StartRoutine(Kachung());
        SetTotalCoins();
    }

    public void OntoSpecificCharacter()
    {
        // Turns the balance into steps to the right: 3500 lies under 5000 and gives 2. A balance
        // equal to a limit belongs to the next band, so 2200 gives 1.
        int steps = totalCoins switch
        {
            < 2200 => 0,
            < 3100 => 1,
            < 5000 => 2,
            < 6200 => 3,
            < 7400 => 4,
            _ => 0,
        };
        // Steps count from the character on show, not from character 0. ArrowClicked changes
        // currentRobot, so the bound is tested again each round and the walk stops at the last
        // character.
        for (int i = 0; i < steps && currentRobot < robotSprites.Length - 1; i++) ArrowClicked(false);
    }

    public void SetTotalCoins()
    {
        totalCoins = Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0;
        if (totalCoinsText != null) totalCoinsText.text = totalCoins.ToString();
    }

    public void SwitchButtons(int index)
    {
        if (IsOwned(index))
        {
            selectButton?.SetActive(true);
            // With nothing stored, character 0 counts as the last choice.
            bool chosenLast = index == (Store?.GetInt(MyGameConstants.prev_robot, 0) ?? 0);
            // "FREE!" stands in that place during the free unlock.
            selectedImage?.SetActive(chosenLast && !isShowingTutorial);
            World.Log.Info(chosenLast ? "con--1" : "con--2");
            buyButton?.SetActive(false);
        }
        else
        {
            selectButton?.SetActive(false);
            selectedImage?.SetActive(false);
            buyButton?.SetActive(true);
        }
    }

    void HideAllRobots()
    {
        for (int i = 0; i < robotSprites.Length; i++)
        {
            robotSprites[i]?.SetActive(false);
            if (i < Cameras.Length) Cameras[i]?.SetActive(false);
        }
    }

    void ShowDetailsofGun(int index)
    {
        // This switches objects on but none off, so callers run HideAllRobots first, or two
        // characters would show at once.
        if (index < 0 || index >= robotSprites.Length) return;
        robotSprites[index]?.SetActive(true);
        if (index < Cameras.Length) Cameras[index]?.SetActive(true);
        SetFill(stamina, staminaDetails, index);
        SetFill(health, healthDetails, index);
        SetFill(energy, energyDetails, index);
        SetFill(power, powerDetails, index);
        if (cost != null && index < costDetails.Length) cost.text = costDetails[index].ToString();
    }

    static void SetFill(Image? bar, float[] values, int index)
    {
        if (bar != null && index < values.Length) bar.fillAmount = values[index];
    }

    void ManageArrowButtons()
    {
        // Every character present can be browsed to, the fifth (6500 coins) included.
        rightArrow?.SetActive(!isShowingTutorial && currentRobot < robotSprites.Length - 1);
        // With five characters the right arrow shows at indexes 0 to 3 and the left at 1 to 4.
        leftArrow?.SetActive(!isShowingTutorial && currentRobot > 0);
    }

    void SetButtonInteractAbles(bool on)
    {
        foreach (var go in new[] { selectButton, backButton, rightArrow, leftArrow, noButton })
            if (go?.GetComponent<Selectable>() is { } s) s.interactable = on;
    }

    void SetBuyPicture(Texture? picture)
    {
        if (buyButton?.GetComponent<Image>() is { } image) image.sprite = picture;
    }

    /// <summary>Plays or stops a button's looping attention animation; stopping leaves it at 0.8 scale.</summary>
    static void Attention(GameObject? button, bool play)
    {
        if (button == null) return;
        var anim = button.GetComponent<LegacyAnimation>();
        if (play)
        {
            anim?.Play();
            return;
        }
        anim?.Stop();
        button.transform.localScale = new Vector3(0.8f);
    }

    IEnumerator Kachung()
    {
        watchVideoButtonanim?.SetActive(true);
        yield return new WaitForSeconds(2f);
        watchVideoButtonanim?.SetActive(false);
    }
}
