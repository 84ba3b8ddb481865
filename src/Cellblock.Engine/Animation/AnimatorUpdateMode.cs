namespace Cellblock.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Unscaled time: menus and pause screens keep moving.</summary>
    UnscaledTime,
}
