using System.Globalization;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.core;

/// <summary>
/// Which guns the player owns on first-person levels. The knife and the M1911 are always his; every other gun is his
/// once he has reached a level that starts with it (a level of the mode unlocked), and stays his under the store key
/// <see cref="KeyPrefix"/> + the gun's name ("ownedGunMP5" = 1). So finishing a level hands over the next level's gun,
/// and a level started without its gun (straight from the command line) falls back to the best one owned.
/// </summary>
public static class OwnedGuns
{
    public const string KeyPrefix = "ownedGun";

    public static string Key(LevelHandler.Weapons gun) => KeyPrefix + gun;

    public static bool Owns(PrefsStore prefs, LevelHandler.Weapons gun) =>
        gun <= LevelHandler.Weapons.M1911 || prefs.GetInt(Key(gun), 0) == 1;

    /// <summary>
    /// Grants the starting gun of every level of <paramref name="modeContainer"/> up to the mode's highest unlocked
    /// one (child n is level n), then marks the rack's weapons owned or not. Guns once owned are never taken back.
    /// </summary>
    public static void Prepare(PrefsStore prefs, GameObject? modeContainer, int mode, PlayerWeaponRack? rack)
    {
        if (modeContainer != null)
        {
            int unlocked = prefs.GetInt(MyGameConstants.UnlockPref + mode.ToString(CultureInfo.InvariantCulture), 1);
            var levels = modeContainer.transform;
            for (int n = 1; n < levels.childCount && n <= unlocked; n++)
                if (levels.GetChild(n).GetComponent<LevelHandler>() is { fpsLevel: true } level && !Owns(prefs, level.FirstWeapon))
                    prefs.SetInt(Key(level.FirstWeapon), 1);
        }
        if (rack == null) return;
        for (int i = 0; i < rack.weaponOrder.Length; i++)
            if (rack.weaponOrder[i]?.GetComponent<WeaponProfile>() is { } profile)
                profile.haveWeapon = i > (int)LevelHandler.Weapons.Sniper || Owns(prefs, (LevelHandler.Weapons)i);
    }
}
