namespace Cellblock.Engine.UI;

/// <summary>How keyboard and gamepad focus leaves a widget.</summary>
public enum UiNavigation
{
    /// <summary>To the nearest widget in the pressed direction.</summary>
    Automatic,
    /// <summary>Never by direction.</summary>
    None,
    /// <summary>Only to the widgets named in selectOnUp/Down/Left/Right.</summary>
    Explicit,
}
