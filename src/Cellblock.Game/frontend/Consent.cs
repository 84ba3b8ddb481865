using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.services;
using Cellblock.Game.core;

namespace Cellblock.Game.frontend;

/// <summary>
/// Asks once whether adverts may be personalised, keeps the menu hidden until there is an answer, then shows the
/// menu and starts the adverts with that answer on machines with more than 1536 MB of memory.
/// </summary>
public sealed class Consent : Behaviour
{
    /// <summary>At or below this much memory the adverts are never started.</summary>
    public const int MinimumMemoryMB = 1536;

    public string TermConditionsLink = "https://cellblock-game.example.org/terms";
    public GameObject? mainmenuscript;
    public GameObject? MainMenuCanvas;
    public GameObject? MainMenuCharacter;
    /// <summary>Address of the privacy policy page.</summary>
    public string PrivacyPolicyLink = "https://cellblock-game.example.org/privacy";

    PrefsStore? Store => World.Services.Get<PrefsStore>();

    protected override void Start()
    {
        switch (Store?.GetInt(MyGameConstants.ConsentAccepted, 0) ?? 0)
        {
            case 0:
                gameObject.SetActive(true);
                SetMenuShown(false);
                break;
            case 1:
                gameObject.SetActive(false);
                InitilizedSDKs(true);
                break;
            case 2:
                gameObject.SetActive(false);
                InitilizedSDKs(false);
                break;
        }
    }

    public void Yes()
    {
        Store?.SetInt(MyGameConstants.ConsentAccepted, 1);
        InitilizedSDKs(true);
        gameObject.SetActive(false);
    }

    public void No()
    {
        Store?.SetInt(MyGameConstants.ConsentAccepted, 2);
        InitilizedSDKs(false);
        gameObject.SetActive(false);
    }

    public void openPrivacyPolicy() => World.Services.Get<IUrlOpener>()?.Open(PrivacyPolicyLink);

    public void openTermPolicy() => World.Services.Get<IUrlOpener>()?.Open(TermConditionsLink);

    public void InitilizedSDKs(bool consent)
    {
        SetMenuShown(true);
        int memory = World.Services.Get<ISystemInfo>()?.SystemMemoryMB ?? 0;
        if (memory > MinimumMemoryMB) AdMediationManager.Instance?.initilaizeAds(consent);
    }

    void SetMenuShown(bool shown)
    {
        mainmenuscript?.SetActive(shown);
        MainMenuCanvas?.SetActive(shown);
        MainMenuCharacter?.SetActive(shown);
    }
}
