using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;

namespace Cellblock.Content.Frontend;

/// <summary>Shows the coin balance on the main menu whenever the menu is shown.</summary>
internal sealed class CoinLabel : Behaviour
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label != null) label.text = $"Coins: {World.Services.Get<PrefsStore>()?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0}";
    }
}
