namespace Cellblock.Game.kits.thirdperson;

/// <summary>Where a fighter is in its current blow.</summary>
public enum MeleePhase
{
    None,
    WindUp,
    Active,
    Recovery,
}
