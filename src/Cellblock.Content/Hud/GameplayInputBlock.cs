using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Hud;

/// <summary>
/// While its object is shown (the loading screen), gameplay input is blocked: a click there neither fires nor
/// turns the view, and with no look in control the cursor is free. Back still works. Dialogs block through
/// <see cref="DialogFocus"/> the same way.
/// </summary>
public sealed class GameplayInputBlock : Behaviour
{
    protected override void OnEnable() => InputActions.Of(World).SetGameplayBlocked(this, true);

    protected override void OnDisable() => InputActions.Of(World).SetGameplayBlocked(this, false);
}
