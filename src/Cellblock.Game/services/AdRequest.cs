using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>One advert request with its extra key/value pairs (such as "npa" for non-personalised adverts).</summary>
// Advert objects belong to the one advert service; a copied component shares them.
[ShareOnClone]
public sealed class AdRequest
{
    readonly Dictionary<string, string> _extras;

    AdRequest(Dictionary<string, string> extras) => _extras = extras;

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public sealed class Builder
    {
        readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}
