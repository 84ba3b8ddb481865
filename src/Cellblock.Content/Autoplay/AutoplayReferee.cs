using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// Keeps the score of a bot run from the game's own state: the outcome dialogs, the player's health and deaths,
/// the coins the store gained. It is the judge, not the player: the bot never sees what it reads.
/// </summary>
public sealed class AutoplayReferee
{
    /// <summary>Seconds after the outcome before the result is taken, so the level's coins have reached the store.</summary>
    const float SettleSeconds = 0.6f;

    readonly GameWorld _world;
    readonly int _mode, _level, _seed;
    readonly float _giveUpSeconds;
    readonly int _coinsAtStart;
    float _health = 100f;
    int _deaths;
    bool _wasDead;
    float _outcomeAt = -1f;
    bool _completed;
    float _outcomeSeconds;
    // "Keep fighting" lifts a badly hurt player to 60 %: counted apart, so health left can be read without that gift.
    int _revives;
    float _reviveGift;
    bool _panelWasUp;
    float _healthAtPanel;

    public AutoplayReferee(GameWorld world, int mode, int level, int seed, float giveUpSeconds)
    {
        _world = world;
        _mode = mode; _level = level; _seed = seed;
        _giveUpSeconds = giveUpSeconds;
        _coinsAtStart = Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0;
    }

    public AutoplayResult? Result { get; private set; }

    PrefsStore? Store => _world.Services.Get<PrefsStore>();

    /// <summary>Seconds of game time since the level scene started (unscaled, so a pause counts too).</summary>
    public float Seconds { get; private set; }

    public void Observe(float dt)
    {
        if (Result != null) return;
        Seconds += dt;
        // Once decided, the player is no longer read: a fresh one after a knock-out would put back full health.
        if (_outcomeAt < 0f) ReadPlayer();
        var gsh = Gameplay_Script_Handler.gsh;
        if (_outcomeAt < 0f)
        {
            if (gsh != null && !gsh.IsDestroyed && gsh.level_complete_or_fail_event)
            {
                _completed = gsh.level_complete != null && gsh.level_complete.activeSelf;
                // The failure as the fail screen words it ("You left the area"), so the table says why.
                string why = string.IsNullOrWhiteSpace(gsh.FailReason) ? "the level failed" : $"the level failed: {gsh.FailReason}";
                Decide(_completed, _completed ? "completed" : why);
            }
            else if (Seconds >= _giveUpSeconds) Decide(false, $"gave up after {_giveUpSeconds:F0} s");
            return;
        }
        if (Seconds - _outcomeAt >= SettleSeconds) Finish();
    }

    string _reason = "";

    void Decide(bool completed, string reason)
    {
        _completed = completed;
        _reason = reason;
        _outcomeAt = Seconds;
        _outcomeSeconds = Seconds;
        // A knock-out can be followed by a fresh player at full health before the fail dialog: a lost run with a death left nothing.
        if (!completed && (_wasDead || _deaths > 0)) _health = 0f;
    }

    void Finish()
    {
        int coins = (Store?.GetInt(MyGameConstants.CoinsAvailable, 0) ?? 0) - _coinsAtStart;
        Result = new AutoplayResult(_mode, _level, _seed, _completed, _outcomeSeconds, _health, _deaths, coins, _reason)
        {
            Revives = _revives,
            ReviveGiftPercent = _reviveGift,
        };
    }

    void WatchRevive(Gameplay_Script_Handler gsh, bool dead)
    {
        bool panelUp = gsh.revivePanel is { activeSelf: true };
        if (panelUp && !_panelWasUp) _healthAtPanel = _health;
        // "Give up" closes the panel too, but lifts nothing.
        if (!panelUp && _panelWasUp && !dead && _health > _healthAtPanel + 0.5f)
        {
            _revives++;
            _reviveGift += _health - _healthAtPanel;
        }
        _panelWasUp = panelUp;
    }

    void ReadPlayer()
    {
        bool dead = false;
        bool found = false;
        var gsh = Gameplay_Script_Handler.gsh;
        var level = gsh?.levelHandler;
        if (level != null && level.fpsLevel)
        {
            var fps = level.player;
            if (fps != null && !fps.IsDestroyed)
            {
                found = true;
                dead = fps.dead || fps.hitPoints <= 0f;
                if (fps.maximumHitPoints > 0f) _health = Math.Clamp(fps.hitPoints / fps.maximumHitPoints, 0f, 1f) * 100f;
                WatchRevive(gsh!, dead);
            }
        }
        else if (gsh?.playerTransform is { } t && !t.IsDestroyed && t.GetComponent<ThirdPersonRig>() is { } rig)
        {
            found = true;
            dead = rig.isDead;
            if (rig.maxHealth > 0f) _health = Math.Clamp(rig.currentHealth / rig.maxHealth, 0f, 1f) * 100f;
        }
        if (!found) return;
        if (dead && !_wasDead) _deaths++;
        _wasDead = dead;
    }
}
