using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Content.Hud;

/// <summary>Pauses the level when the window loses the focus, so the game never runs on behind another window.</summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    bool _wasFocused = true;

    protected override void Update()
    {
        bool focused = World.Screen.Focused;
        if (_wasFocused && !focused && Gameplay_Script_Handler.gsh is { } g && g.pause_dailoug is { activeSelf: false })
            g.pause_game_play();
        _wasFocused = focused;
    }
}
