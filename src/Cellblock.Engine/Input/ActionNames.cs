/*
 * Gives each input action one string constant, so a mistyped name fails to compile. The saved
 * bindings hold the values, not the constant names, so changing a value cuts off bindings stored
 * under the old one.
 */
namespace Cellblock.Engine.Input;

/// <summary>The names of the game's input actions, as used in code and in the saved bindings.</summary>
public static class ActionNames
{
    public const string Move = "move";
    public const string Look = "look";
    public const string Sprint = "sprint";
    public const string Crouch = "crouch";
    public const string Prone = "prone";
    public const string LeanLeft = "lean_left";
    public const string LeanRight = "lean_right";
    public const string Jump = "jump";
    public const string Attack = "attack";
    public const string HeavyAttack = "heavy_attack";
    public const string Block = "block";
    public const string Aim = "aim";
    public const string Fire = "fire";
    public const string Reload = "reload";
    /// <summary>
    /// The numbered slots are also listed in WeaponSlots, where slot n sits at index n - 1, so
    /// weapon_3 is at index 2; keep both in step.
    /// </summary>
    public const string Weapon1 = "weapon_1";
    public const string Weapon2 = "weapon_2";
    public const string Weapon3 = "weapon_3";
    public const string Weapon4 = "weapon_4";
    public const string Weapon5 = "weapon_5";
    public const string WeaponWheel = "weapon_wheel";
    public const string WeaponNext = "weapon_next";
    /// <summary>
    /// The value is shorter than the constant's name suggests.
    /// </summary>
    public const string WeaponPrevious = "weapon_prev";
    public const string Use = "use";
    public const string Grenade = "grenade";
    public const string CameraToggle = "camera_toggle";
    public const string LockOn = "lock_on";
    public const string Back = "back";

    /// <summary>The weapon slot actions, slot 1 first.</summary>
    public static readonly string[] WeaponSlots = { Weapon1, Weapon2, Weapon3, Weapon4, Weapon5 };
}
