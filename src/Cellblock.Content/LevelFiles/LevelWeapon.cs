namespace Cellblock.Content.LevelFiles;

/// <summary>The gun a first-person level starts with; the values are the level controller's weapon slots less one.</summary>
public enum LevelWeapon { Knife = 0, M1911 = 1, Shotgun = 2, MP5 = 3, AK47 = 4, M4 = 5, Sniper = 6 }
