using System.Globalization;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.core;

/// <summary>
/// Which guns the player owns on first-person levels. The knife and the M1911 are always his (the game's rig starts
/// with them); every other gun becomes his when he finishes the level before the one that starts with it, and stays
/// his under the store key <see cref="KeyPrefix"/> + the gun's name ("ownedGunMP5" = 1). The unlock key says which
/// levels he has finished, so a store from before these keys hands over the same guns at the next level start. A
/// level started without its gun (straight from the command line) falls back to the best one owned.
/// </summary>
public static class OwnedGuns
{
    public const string KeyPrefix = "ownedGun";

    public static string Key(LevelHandler.Weapons gun) => KeyPrefix + gun;

    public static bool Owns(PrefsStore prefs, LevelHandler.Weapons gun) =>
        gun <= LevelHandler.Weapons.M1911 || prefs.GetInt(Key(gun), 0) == 1;

    /// <summary>
    /// Grants the starting gun of every level of <paramref name="modeContainer"/> the player has reached by finishing
    /// the one before it (levels 2 to the mode's highest unlocked; child n is level n), then hands the rack every
    /// stored gun. Only ever adds: a gun once owned is never taken back, and what the rig starts with stays.
    /// </summary>
    public static void Prepare(PrefsStore prefs, GameObject? modeContainer, int mode, PlayerWeaponRack? rack)
    {
        if (modeContainer != null)
        {
            int unlocked = prefs.GetInt(MyGameConstants.UnlockPref + mode.ToString(CultureInfo.InvariantCulture), 1);
            var levels = modeContainer.transform;
            for (int n = 2; n < levels.childCount && n <= unlocked; n++)
                if (levels.GetChild(n).GetComponent<LevelHandler>() is { fpsLevel: true } level && !Owns(prefs, level.FirstWeapon))
                    prefs.SetInt(Key(level.FirstWeapon), 1);
        }
        if (rack == null) return;
        for (int i = (int)LevelHandler.Weapons.Shotgun; i < rack.weaponOrder.Length && i <= (int)LevelHandler.Weapons.Sniper; i++)
            if (rack.weaponOrder[i]?.GetComponent<WeaponProfile>() is { } profile && Owns(prefs, (LevelHandler.Weapons)i))
                profile.haveWeapon = true;
    }

    /// <summary>The game's rig before progress: the knife and the M1911 only.</summary>
    public static void StartWithKnifeAndPistol(PlayerWeaponRack rack)
    {
        for (int i = 0; i < rack.weaponOrder.Length; i++)
            if (rack.weaponOrder[i]?.GetComponent<WeaponProfile>() is { } profile) profile.haveWeapon = i <= (int)LevelHandler.Weapons.M1911;
    }
}
