using Cellblock.Engine.Core;

namespace Cellblock.Game.player;

/// <summary>Shows exactly one of a row of highlight frames.</summary>
public sealed class HighlighterHandler : Behaviour
{
    public GameObject?[] Highlighter = Array.Empty<GameObject?>();

    /// <summary>Switches entry <paramref name="cardnumber"/> on and every other off; a number outside the row switches all off.</summary>
    public void TurnRepectivehighlighter(int cardnumber)
    {
        if (Highlighter == null) { World.Log.Error($"HighlighterHandler on {name}: no Highlighter list"); return; }
        for (int i = 0; i < Highlighter.Length; i++)
        {
            var frame = Highlighter[i];
            if (frame == null) { World.Log.Error($"HighlighterHandler on {name}: Highlighter {i} is missing"); continue; }
            frame.SetActive(i == cardnumber);
        }
    }
}
