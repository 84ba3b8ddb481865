using Cellblock.Content.Audio;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.frontend;
using Cellblock.Game.services;

namespace Cellblock.Content.Frontend;

/// <summary>
/// The objects that live through scene loads: the sound manager with its five sources, the ad manager and the
/// advert overlay. Each scene that needs them builds them; copies after the first remove themselves.
/// </summary>
public static class PersistentFrontend
{
    public static void Build(GameWorld world)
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
        new GameObject(world, "AdMediationManager").AddComponent<AdMediationManager>();
        AdOverlay.Ensure(world);
        // A quality level given on the command line already made the settings service; the stored level is for the rest.
        bool qualityFromCommandLine = world.Services.Get<QualitySettings>() != null;
        GameSettings.Apply(world, includeQuality: !qualityFromCommandLine);
    }
}
