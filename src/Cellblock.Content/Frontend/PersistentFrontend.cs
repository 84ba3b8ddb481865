using Cellblock.Content.Audio;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.frontend;
using Cellblock.Game.services;
using Cellblock.Game.core;

namespace Cellblock.Content.Frontend;

/// <summary>
/// The objects that live through scene loads: the sound manager with its five sources, the ad manager and the
/// advert overlay. The menu builds them, and so does the gameplay scene when a run starts straight in a level;
/// what already lives from an earlier scene is kept (the managers also remove any later copy themselves).
/// </summary>
public static class PersistentFrontend
{
    public static void Build(GameWorld world)
    {
        if (SoundManager_Script._instance is not { IsDestroyed: false } live || live.World != world) BuildSoundManager(world);
        if (AdMediationManager._instance is not { IsDestroyed: false } ads || ads.World != world) BuildAdManager(world);
        AdOverlay.Ensure(world);
        // The quality level was settled when the run started (stored choice, then --quality), before the window
        // existed; applying it again here would undo a level given on the command line.
        GameSettings.Apply(world, includeQuality: false);
    }

    /// <summary>
    /// Until the player has answered the consent question, every request is non-personalised; with an answer stored,
    /// the adverts start as the consent dialog would start them, so a run that begins in a level honours it too.
    /// </summary>
    static void BuildAdManager(GameWorld world)
    {
        var manager = new GameObject(world, "AdMediationManager").AddComponent<AdMediationManager>();
        int answer = world.Services.Get<PrefsStore>()?.GetInt(MyGameConstants.ConsentAccepted, 0) ?? 0;
        manager.m_consent = answer == 1;
        int memory = world.Services.Get<ISystemInfo>()?.SystemMemoryMB ?? 0;
        if (answer is 1 or 2 && memory > Consent.MinimumMemoryMB) manager.initilaizeAds(answer == 1);
    }

    static void BuildSoundManager(GameWorld world)
    {
        var bank = SoundBank.Shared;
        var sound = new GameObject(world, "SoundManager");
        string[] roles = ["Music", "Spare", "Effects", "Jingles", "Button"];
        for (int i = 0; i < roles.Length; i++)
        {
            int index = i;
            new GameObject(world, roles[i], sound.transform).AddComponent<AudioSource>(s =>
            {
                s.playOnAwake = false;
                s.loop = index == 0;
                if (index == 4) s.clip = bank.Get(SoundBank.UiClick);
            });
        }
        sound.AddComponent<SoundManager_Script>(m =>
        {
            m.mmSound = bank.Get(SoundBank.MenuMusic);
            m.gpSound = bank.Get(SoundBank.GameplayMusic);
            m.buttonClick = bank.Get(SoundBank.UiClick);
            m.levelFail = bank.Get(SoundBank.LevelFailed);
            m.levelComplete = bank.Get(SoundBank.LevelComplete);
            m.alarmSound = bank.Get(SoundBank.Alarm);
        });
    }
}
