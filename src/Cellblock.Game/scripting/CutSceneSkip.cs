using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Game.scripting;

/// <summary>
/// The waits of a world's cutscenes and the player's skip: holding Back (Escape, gamepad B) for
/// <see cref="HoldSeconds"/> of real time ends every running cutscene wait at once, so what follows a wait
/// runs exactly as it does after the full wait.
/// </summary>
public sealed class CutSceneSkip
{
    public const float HoldSeconds = 1f;

    sealed class Running(Behaviour host, float until, int skips)
    {
        public readonly Behaviour Host = host;
        public readonly float Until = until;
        public readonly int Skips = skips;
        public bool Done;
    }

    readonly List<Running> _waits = new();
    int _skips;
    int _lastFrame = -1;
    GameWorld? _world;

    /// <summary>Cutscene waits running now; a wait whose host was switched off or destroyed no longer counts.</summary>
    public int Playing
    {
        get
        {
            for (int i = _waits.Count - 1; i >= 0; i--)
            {
                var w = _waits[i];
                if (w.Done || w.Host.gameObject.IsDestroyed || !w.Host.gameObject.activeInHierarchy
                    || (_world != null && _world.Time.Time >= w.Until - 1e-5f) || w.Skips != _skips)
                    _waits.RemoveAt(i);
            }
            return _waits.Count;
        }
    }

    /// <summary>How far the hold is, 0 to 1; the skip ring shows it.</summary>
    public float HoldProgress { get; private set; }

    public static CutSceneSkip Of(GameWorld world)
    {
        var skip = world.Services.Get<CutSceneSkip>();
        if (skip == null)
        {
            skip = new CutSceneSkip { _world = world };
            world.Services.Set(skip);
        }
        return skip;
    }

    public static bool IsPlaying(GameWorld world) => world.Services.Get<CutSceneSkip>() is { Playing: > 0 };

    float _endedAt = float.NegativeInfinity;

    /// <summary>
    /// True while a cutscene plays and for <see cref="HoldSeconds"/> after the last one ended: a Back pressed then is
    /// the player still trying to skip, not asking for the pause menu.
    /// </summary>
    public static bool OwnsBack(GameWorld world) =>
        world.Services.Get<CutSceneSkip>() is { } s && (s.Playing > 0 || world.Time.UnscaledTime - s._endedAt < HoldSeconds);

    /// <summary>Ends every running cutscene wait now.</summary>
    public void SkipNow()
    {
        if (Playing == 0) return;
        _skips++;
        HoldProgress = 0f;
        if (_world != null) _endedAt = _world.Time.UnscaledTime;
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled time, or until the player skips.</summary>
    public static IEnumerator Wait(Behaviour host, float seconds)
    {
        var world = host.World;
        var skip = Of(world);
        var wait = new Running(host, world.Time.Time + seconds, skip._skips);
        skip._waits.Add(wait);
        yield return null;
        while (world.Time.Time < wait.Until - 1e-5f && skip._skips == wait.Skips)
        {
            skip.ReadHold(world);
            if (skip._skips != wait.Skips) break;
            yield return null;
        }
        wait.Done = true;
        if (skip.Playing == 0)
        {
            skip.HoldProgress = 0f;
            skip._endedAt = world.Time.UnscaledTime;
        }
    }

    // Once per frame however many waits are running; real time, so a hold works at any time scale.
    void ReadHold(GameWorld world)
    {
        if (_lastFrame == world.Time.FrameCount) return;
        _lastFrame = world.Time.FrameCount;
        bool held = InputActions.Of(world).Get(ActionNames.Back).IsHeld;
        HoldProgress = held ? HoldProgress + world.Time.UnscaledDeltaTime / HoldSeconds : 0f;
        if (HoldProgress >= 1f) SkipNow();
    }
}
