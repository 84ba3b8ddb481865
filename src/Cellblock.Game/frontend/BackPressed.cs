namespace Cellblock.Game.frontend;

/// <summary>Raised by nothing in the game; other code may subscribe to the character screen's back notice.</summary>
public delegate void BackPressed();
