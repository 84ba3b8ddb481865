using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// The QA bot: plays a level through <see cref="BotDevice"/> (keys, mouse buttons, mouse motion) from what
/// <see cref="BotSenses"/> shows, with a player's limits (<see cref="AutoplaySettings"/>). It clicks through
/// dialogs, heads for the minimap's objective icons or the places the objective names, fights what attacks it,
/// blocks or dodges the blows it sees coming, shoots with a drifting aim, reloads, takes cover when hurt, and
/// crouches near guards when the objective asks for stealth. Its choices draw on its own seeded random source.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Degrees of view per pixel of mouse motion when the settings cannot be read.</summary>
    const float FallbackSensitivity = 0.15f;
    /// <summary>A waypoint closer than this counts as reached.</summary>
    const float ReachDistance = 1.2f;
    /// <summary>Melee: distance at which blows are thrown.</summary>
    const float StrikeRange = 1.7f;
    /// <summary>Melee: a wind-up closer than this is answered.</summary>
    const float TellRange = 3.6f;
    /// <summary>Seconds without getting closer after which a goal is given up.</summary>
    const float GiveUpGoalSeconds = 8f;
    /// <summary>Distances from a marked enemy at which spots to look at him from are tried (the far ones within the range it stands and shoots at).</summary>
    static readonly float[] VantageRadii = [5f, 9f, 13f, 17f];
    /// <summary>A mark that moved this far from where the spot was picked for gets a new spot.</summary>
    const float VantageReplanMetres = 3f;
    /// <summary>Seconds at a spot with nobody showing before the next spot is tried.</summary>
    const float VantageWaitSeconds = 2.5f;
    /// <summary>Below this health, with the marks far off, it waits in cover for <see cref="HurtHoldSeconds"/> before it goes out to them.</summary>
    const float HurtHoldHealth = 0.5f;
    const float HurtHoldSeconds = 20f;
    /// <summary>A mark getting closer faster than this (a walk) is someone coming: he is waited for.</summary>
    const float ComingMetresPerSecond = 1.2f;

    static readonly string[] ConfirmLabels = ["ok", "okay", "next", "continue", "skip", "close", "x", "not now", "no thanks", "resume", "got it", "start", "play", "keep fighting"];
    static readonly string[] FightWords = ["fight", "deal with", "defeat", "beat", "take down", "take them down", "kill", "eliminate", "clear", "survive", "gang", "riot", "attack", "tackle"];
    static readonly string[] SneakWords = ["sneak", "crouch", "unseen", "quiet", "stealth", "without being seen", "out of sight", "stay low"];
    static readonly string[] WeaponWords = ["weapon", "grab", "pick up", "whatever lies", "arm yourself"];
    // What a cutscene line must say for the bot to keep low all level near guards ("quiet" alone is said in passing).
    static readonly string[] SneakAdvice = ["crouch", "sneak", "stay low", "unseen", "stealth"];
    static readonly HashSet<string> GenericPlaceWords = ["start", "mid", "end", "center", "centre", "door", "view", "entrance", "north", "south", "east", "west"];

    readonly GameWorld _world;
    readonly BotDevice _device;
    readonly AutoplaySettings _settings;
    readonly GameRandom _random;
    readonly IReadOnlyDictionary<string, Vector3> _places;
    readonly BotSenses _senses;
    readonly NavPath _path = new();
    readonly Dictionary<object, float> _firstSeen = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, float> _tellSeen = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> _answered = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> _aggressors = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _visited = new(StringComparer.Ordinal);
    readonly Dictionary<Key, float> _lastPress = new();
    readonly List<(Key key, float until)> _taps = new();

    float _now;
    float _dialogSince = -1f;
    float _lastClick = -10f;
    Vector3 _goal;
    bool _hasGoal;
    float _nextPlan;
    int _corner;
    Vector3 _lastProgressAt;
    float _lastProgressTime;
    float _unstickUntil;
    Key _unstickKey = Key.A;
    float _blockUntil;
    float _lastHealth = 1f;
    float _lastHurt = -10f;
    float _healthAtHurtWindow = 1f;
    float _coverUntil;
    Vector3 _cover;
    float _coverHealth, _coverLeft = -10f;
    bool _inCover;
    object? _target;
    float _targetSince;
    Vector2 _drift;
    Vector2 _acquireError;
    float _lastShot = -10f;
    int _shotsSinceReload;
    float _reloadUntil;
    // A player whose gun is dry after a reload draws another; one whose shots do not drop the target walks closer.
    float _emptySince = -1f;
    int _slotToTry = 5;
    int _shotsAtTarget;
    float _lastSwap = -10f;
    bool _crouched;
    bool _wantCrouch;
    float _lastLeftClick = -10f;
    Vector2 _lookCarry;
    readonly List<(Vector3 at, string camera)> _shown = new();
    // The area's edge as the warnings showed it: where one came on, and which way was out.
    readonly List<Vector3> _trail = new();
    readonly List<(Vector3 at, Vector3 outward)> _edges = new();
    float _warnSince = -1f;
    bool _warnHandled;
    float _retreatUntil;
    Vector3 _retreatTo;
    // What cutscenes and dialogs said: "Stay crouched" is advice a player keeps.
    bool _sneakAdvised, _weaponAdvised;

    float _listOpenedAt = -1f, _lastListLook = -1f;
    Vector3? _leadSeen;
    float _leadSeenAt;
    readonly Dictionary<string, int> _areaVisits = new(StringComparer.Ordinal);
    readonly List<Vector3> _abandoned = new();
    float _nextShotSample;
    Vector3 _anchor;
    float _anchorTime;
    float _pitchSign = 1f;
    float _lastPitchStep, _lastPitchError;
    // Where it goes to look at a marked enemy from, the mark's place it was picked for, and the spots that showed nobody.
    Vector3 _vantage, _vantageFor, _vantagesTriedFor;
    bool _hasVantage;
    float _vantagePicked = -10f, _vantageReachedAt = -1f;
    float _markSampleAt = -10f, _markComingUntil;
    Vector3 _markSample;
    bool _markSampleAtRim;
    float _hurtHoldSince = -1f;
    Vector3 _hold;
    bool _hasHold;
    readonly List<Vector3> _vantagesTried = new();

    public AutoplayBot(GameWorld world, BotDevice device, AutoplaySettings settings, int seed, IReadOnlyDictionary<string, Vector3> places)
    {
        _world = world;
        _device = device;
        _settings = settings;
        _random = new GameRandom(unchecked(seed * 7919 + 17));
        _places = places;
        _senses = new BotSenses(world);
        device.BeforePoll = _ => Think();
    }

    public BotSenses Senses => _senses;
    /// <summary>Telegraphed blows noticed in time, and how many were blocked or dodged (the rest were missed on purpose).</summary>
    public int TellsSeen { get; private set; }
    public int Blocks { get; private set; }
    public int Dodges { get; private set; }
    /// <summary>Whether it has pressed itself into a crouch.</summary>
    public bool Crouched => _crouched;
    /// <summary>Times it went to cover under fire.</summary>
    public int CoverTaken { get; private set; }
    /// <summary>What the bot is doing, for the log and the debug view.</summary>
    public string Activity { get; private set; } = "starting";
    /// <summary>Where the bot is walking to, and the corners of its path there.</summary>
    public string Route => (_hasGoal ? $"goal ({_goal.X:F1}, {_goal.Z:F1}), corner {_corner}/{_path.corners.Count}" : "no goal") + $", given up {_abandoned.Count}";

    void Think()
    {
        float dt = _world.Time.UnscaledDeltaTime > 0f ? _world.Time.UnscaledDeltaTime : 1f / 60f;
        _now += dt;
        _senses.Update();
        ReleaseTaps();
        _device.Button(MouseButton.Left, false);
        if (_device.IsHeld(MouseButton.Left)) _device.Button(MouseButton.Left, false);

        Listen();
        if (HandleDialogs()) { StopMoving(); return; }
        if (!_senses.HasBody || _senses.CameraElsewhere) { StopMoving(); Activity = "watching"; RememberShot(); return; }
        // The view it plays with is no cutscene: what it showed before the level began (behind the loading screen) is no hint.
        _shown.RemoveAll(s => s.camera == _senses.CameraName);

        TrackHealth();
        WatchTheEdge();
        var threat = PickThreat();
        bool shooter = _senses.Shooter || _senses.FirstPerson && _senses.Crosshair;
        if (_now < _retreatUntil) Retreat(threat, shooter, dt);
        else if (shooter) Shoot(threat, dt);
        else Melee(threat, dt);
    }

    // ---- dialogs ------------------------------------------------------------------------------

    bool HandleDialogs()
    {
        SeenButton? pick = null;
        foreach (var b in _senses.Buttons)
        {
            string label = b.Label.Trim().ToLowerInvariant();
            if (Array.IndexOf(ConfirmLabels, label) < 0) continue;
            if (pick == null || b.Order > pick.Value.Order) pick = b;
        }
        if (pick == null) { _dialogSince = -1f; return false; }
        if (_dialogSince < 0f) _dialogSince = _now;
        Activity = $"reading a dialog ({pick.Value.Label})";
        // Reading the text and reaching for the mouse takes longer than a reflex.
        if (_now - _dialogSince < _settings.ReactionSeconds + 0.35f || _now - _lastClick < 0.6f) return true;
        _device.PointAt(pick.Value.Center);
        _device.Button(MouseButton.Left, true);
        _lastClick = _now;
        _dialogSince = _now;
        return true;
    }

    // ---- what is dangerous ---------------------------------------------------------------------

    bool ObjectiveSays(string[] words)
    {
        string o = _senses.Objective.ToLowerInvariant();
        foreach (var w in words) if (o.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    bool IsHostile(in SeenCharacter c)
    {
        if (c.Down || c.FriendlyMarker) return false;
        if (_aggressors.Contains(c.Id)) return true;
        if (_senses.Shooter) return c.Tag.Length > 0 && c.Tag != "Untagged";
        bool marked = false;
        foreach (var m in _senses.Markers) if (m.OnPerson && !m.Friendly && Vector3.DistanceSquared(m.Position, c.Position) < 2f) marked = true;
        return marked && ObjectiveSays(FightWords);
    }

    static bool IsAttackPose(HumanoidPose p) => p is HumanoidPose.Punch or HumanoidPose.Kick or HumanoidPose.WeaponSwing;

    SeenCharacter? PickThreat()
    {
        SeenCharacter? best = null;
        float bestScore = float.MaxValue;
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var c in _senses.People)
        {
            seen.Add(c.Id);
            var toMe = _senses.Self - c.Position;
            toMe.Y = 0f;
            float d = toMe.Length();
            // Someone swinging at the player close by has shown what they are.
            if ((c.Telegraphing || IsAttackPose(c.Pose)) && d < TellRange && d > 0.01f && Vector3.Dot(Flat(c.Facing), toMe / d) > 0.5f) _aggressors.Add(c.Id);
            if (!IsHostile(c)) continue;
            if (!_firstSeen.ContainsKey(c.Id)) _firstSeen[c.Id] = _now;
            // Nobody reacts before they have taken in what they see.
            if (_now - _firstSeen[c.Id] < _settings.ReactionSeconds) continue;
            float score = d - (ReferenceEquals(c.Id, _target) ? 3f : 0f);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        foreach (var id in _firstSeen.Keys.ToArray()) if (!seen.Contains(id)) _firstSeen.Remove(id);
        return best;
    }

    void TrackHealth()
    {
        float h = _senses.Health ?? _lastHealth;
        if (h < _lastHealth - 0.001f)
        {
            if (_now - _lastHurt > 2f) _healthAtHurtWindow = _lastHealth;
            _lastHurt = _now;
        }
        _lastHealth = h;
    }

    // ---- melee ------------------------------------------------------------------------------------

    void Melee(SeenCharacter? threat, float dt)
    {
        _wantCrouch = false;
        // Told to arm himself, a player grabs the weapon in sight before he fights (unless a fighter is on top of him and
        // the weapon is not at his feet). Otherwise weapons are picked up between fights (the goals below).
        if (WantsWeapon && !_senses.Armed && NearestPickup(out var item) && !Abandoned(item) && !OutOfBounds(item))
        {
            float toItem = Vector3.Distance(Flat(item), Flat(_senses.Self));
            float toThreat = threat is { } near ? Vector3.Distance(Flat(near.Position), Flat(_senses.Self)) : float.MaxValue;
            if (toItem < 15f && (toThreat > 2.5f || toItem < 3f))
            {
                Activity = "picking up a weapon";
                _device.Hold(Key.X, false);
                if (threat is { } th) AnswerTells(th, toThreat);
                MoveToward(item, dt, allowSprint: toItem > 4f);
                return;
            }
        }
        if (threat is { } t)
        {
            var to = t.Position - _senses.Self;
            to.Y = 0f;
            float d = to.Length();
            Activity = $"fighting at {d:F1} m";
            Turn(Yaw(to), null, dt);
            AnswerTells(t, d);
            if (_now < _blockUntil) { _device.Hold(Key.X, true); StopMoving(); return; }
            _device.Hold(Key.X, false);
            if (d > StrikeRange)
            {
                // Past the area's edge it is left to come; chasing it there loses the level.
                if (OutOfBounds(t.Position) && d > 4f) StopMoving();
                else MoveToward(t.Position, dt, allowSprint: d > 6f);
                return;
            }
            StopMoving();
            if (_now - _lastLeftClick > 0.42f + _random.Range(0f, 0.2f))
            {
                // Mostly quick blows, now and then a heavy one.
                if (_random.Value < 0.15f) Tap(Key.None, MouseButton.Right);
                else Tap(Key.None, MouseButton.Left);
                _lastLeftClick = _now;
            }
            return;
        }
        _device.Hold(Key.X, false);
        if (_now < _blockUntil) _blockUntil = 0f;
        Explore(dt);
    }

    void AnswerTells(in SeenCharacter focus, float focusDistance)
    {
        foreach (var c in _senses.People)
        {
            if (c.Down) continue;
            var toMe = _senses.Self - c.Position;
            toMe.Y = 0f;
            float d = toMe.Length();
            bool tell = (c.Telegraphing || IsAttackPose(c.Pose)) && d < TellRange && d > 0.01f && Vector3.Dot(Flat(c.Facing), toMe / d) > 0.5f;
            if (!tell) { _tellSeen.Remove(c.Id); _answered.Remove(c.Id); continue; }
            if (!_tellSeen.ContainsKey(c.Id)) _tellSeen[c.Id] = _now;
            if (_answered.Contains(c.Id) || _now - _tellSeen[c.Id] < _settings.ReactionSeconds) continue;
            _answered.Add(c.Id);
            TellsSeen++;
            if (_random.Value < _settings.MissedTellChance) continue;
            if (_random.Value < _settings.BlockChance) { _blockUntil = _now + 0.6f; Blocks++; }
            else
            {
                // A dodge sideways and back, away from the blow.
                _device.Hold(Key.X, false);
                StopMoving();
                var side = _random.Value < 0.5f ? Key.A : Key.D;
                HoldFor(side, 0.3f);
                HoldFor(Key.S, 0.3f);
                Tap(Key.Space);
                Dodges++;
            }
        }
    }

    // ---- shooting -----------------------------------------------------------------------------------

    void Shoot(SeenCharacter? threat, float dt)
    {
        _drift = _drift * MathF.Exp(-dt / 1.5f) + new Vector2(Gauss(), Gauss()) * (_settings.AimDriftDegrees * MathF.Sqrt(2f * dt / 1.5f));
        if (_senses.Magazine == 0 && _now > _reloadUntil) { Tap(Key.R); _reloadUntil = _now + 2f; _shotsSinceReload = 0; }
        if (_senses.Magazine != 0) _emptySince = -1f;
        else if (_emptySince < 0f) _emptySince = _now;
        else if (_now - _emptySince > 3f)
        {
            // Out of rounds: try the guns down the slots, the way a player thumbs the number keys.
            Tap(Key.One + _slotToTry - 1);
            _slotToTry = _slotToTry <= 2 ? 5 : _slotToTry - 1;
            _emptySince = _now;
            _reloadUntil = _now + 0.8f;
        }

        // Under fire and low: a player ducks behind the nearest solid thing and reloads there.
        bool underFire = _now - _lastHurt < 1.5f && (_healthAtHurtWindow - _lastHealth > 0.1f || _lastHealth < 0.35f);
        if (threat is { } t && !_inCover && underFire && _lastHealth < 0.6f && _now - _coverLeft > 2f && FindCover(t.Position, out var cover))
        {
            _inCover = true;
            _cover = cover;
            _coverUntil = _now + 3.5f;
            _coverHealth = _lastHealth;
            CoverTaken++;
        }
        if (_inCover)
        {
            Activity = "taking cover";
            SetCrouch(Vector3.Distance(Flat(_cover), Flat(_senses.Self)) < 1.5f);
            if (_senses.Magazine is { } m && m < 4 && _now > _reloadUntil) { Tap(Key.R); _reloadUntil = _now + 2f; }
            if (Vector3.Distance(Flat(_cover), Flat(_senses.Self)) > 0.8f) MoveToward(_cover, dt, allowSprint: true);
            else StopMoving();
            if (threat is { } seen) Aim(seen, dt, fire: false);
            // Out once the gun is loaded and the time is up, or at once when shots still land there (it is no cover).
            bool reached = Vector3.Distance(Flat(_cover), Flat(_senses.Self)) < 0.8f;
            if (_now > _coverUntil || reached && _lastHealth < _coverHealth - 0.08f)
            {
                _inCover = false;
                _coverLeft = _now;
                SetCrouch(false);
            }
            return;
        }
        if (threat is { } target)
        {
            float d = Vector3.Distance(target.Position, _senses.Self);
            Activity = $"shooting at {d:F1} m";
            // Close the distance to a far target, stand and shoot at a near one; closer still when the shots do not tell.
            // A slow gun that does not drop someone close by is the wrong gun: draw the rifle (slot 5) and go on.
            if (_shotsAtTarget > 8 && d < 12f && _now - _lastSwap > 6f)
            {
                Tap(Key.Five);
                _lastSwap = _now;
                _shotsAtTarget = 0;
            }
            // Someone up on a tower or a wall is shot from where he shows: walking under him only loses the line.
            bool above = target.Position.Y - _senses.Self.Y > 4.5f;
            if (!above && !OutOfBounds(target.Position) && (d > 22f || _shotsAtTarget > 8 && d > 7f)) MoveToward(target.Position, dt, allowSprint: false, keepLook: true);
            else StopMoving();
            Aim(target, dt, fire: _now > _reloadUntil);
            return;
        }
        _target = null;
        if (HuntMarked(dt)) return;
        Explore(dt);
    }

    // ---- a mark on the map: where someone is, not a line to walk --------------------------------------

    /// <summary>
    /// A red mark on a shooting level says where an enemy is, through the walls. A careful player does not walk at it
    /// across the open: he goes to the nearest spot that looks onto it, with cover a step away where there is some, and
    /// keeps his eyes on where the man will show. A mark pinned to the map's rim only gives the way.
    /// </summary>
    bool HuntMarked(float dt)
    {
        if (!NearestHostileMark(out var mark)) { _hasVantage = false; _markSampleAt = -10f; return false; }
        var self = _senses.Self;
        var nav = _world.FindSystem<NavSystem>();
        // A mark closing in is someone coming for him: he waits for him where he stands, eyes that way, rather than go out to meet him.
        // (His own steps, measured from where the bot stands now, not the bot's.)
        if (_now - _markSampleAt >= 1f)
        {
            float closer = Vector3.Distance(Flat(_markSample), Flat(self)) - Vector3.Distance(Flat(mark.Position), Flat(self));
            if (!mark.AtRim && !_markSampleAtRim && _markSampleAt > 0f && _now - _markSampleAt < 3f && closer > ComingMetresPerSecond * (_now - _markSampleAt)) _markComingUntil = _now + 2f;
            _markSampleAt = _now;
            _markSample = mark.Position;
            _markSampleAtRim = mark.AtRim;
        }
        // Hurt, and the marks far off: a while in cover first, for whoever hunts him to come to him there.
        bool hurtWait = false;
        if (mark.AtRim && _lastHealth < HurtHoldHealth)
        {
            if (_hurtHoldSince < 0f) { _hurtHoldSince = _now; _hasHold = FindCover(mark.Position, out _hold); }
            hurtWait = _now - _hurtHoldSince < HurtHoldSeconds;
        }
        else if (!mark.AtRim) _hurtHoldSince = -1f;
        Vector3 goal;
        if (_now < _markComingUntil)
        {
            Activity = "waiting for the one the map shows coming (minimap)";
            goal = self;
        }
        else if (hurtWait)
        {
            Activity = "hurt: waiting in cover for the ones the map shows (minimap rim)";
            goal = _hasHold ? _hold : self;
        }
        else if (mark.AtRim)
        {
            _hasVantage = false;
            Activity = "going the way the map shows one (minimap rim)";
            goal = nav != null && nav.SamplePosition(mark.Position, 6f, out var onFloor) ? onFloor.position : mark.Position;
        }
        else
        {
            bool stale = !_hasVantage || Vector3.Distance(Flat(mark.Position), Flat(_vantageFor)) > VantageReplanMetres;
            // Picked again at most once a second: it is a look round the map, not a reflex.
            if (stale && _now - _vantagePicked > 1f)
            {
                if (Vector3.Distance(Flat(mark.Position), Flat(_vantagesTriedFor)) > VantageReplanMetres) { _vantagesTried.Clear(); _vantagesTriedFor = mark.Position; }
                _hasVantage = PickVantage(mark.Position, out _vantage);
                _vantageFor = mark.Position;
                _vantagePicked = _now;
                _vantageReachedAt = -1f;
            }
            if (!_hasVantage)
            {
                // Nowhere on the map looks onto it: he is walked up to, eyes on him.
                Activity = "going for the one the map shows (no spot sees him)";
                goal = mark.Position;
            }
            else
            {
                Activity = "going where the marked one can be seen (minimap)";
                goal = _vantage;
                if (Vector3.Distance(Flat(_vantage), Flat(self)) < ReachDistance)
                {
                    if (_vantageReachedAt < 0f) _vantageReachedAt = _now;
                    // Nobody showed from here: he has moved or something hides him; the next spot is tried.
                    if (_now - _vantageReachedAt > VantageWaitSeconds)
                    {
                        _vantagesTried.Add(_vantage);
                        _hasVantage = false;
                    }
                }
            }
        }
        var toMark = mark.Position - _senses.CameraPosition;
        if (!mark.AtRim) toMark.Y += BotSenses.ChestHeight;
        Turn(Yaw(toMark), mark.AtRim ? 0f : Pitch(toMark), dt);
        if (Vector3.Distance(Flat(goal), Flat(self)) < 0.5f) StopMoving();
        else MoveToward(goal, dt, allowSprint: false, keepLook: true);
        return true;
    }

    bool NearestHostileMark(out SeenMarker mark)
    {
        mark = default;
        float best = float.MaxValue;
        foreach (var m in _senses.Markers)
        {
            if (!m.OnPerson || m.Friendly || OutOfBounds(m.Position)) continue;
            // What the rim shows is the way, and farther than anything the map shows inside it.
            float d = Vector3.Distance(Flat(m.Position), Flat(_senses.Self)) + (m.AtRim ? 1000f : 0f);
            if (d < best) { best = d; mark = m; }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// The spot to look from at someone the map shows at <paramref name="target"/>: on the floor, in the area, with a
    /// clear line from the eyes to him, and the shortest walk there; a spot with cover a step aside (a corner to look
    /// round) and one not right on top of him are worth a few metres more.
    /// </summary>
    bool PickVantage(Vector3 target, out Vector3 best)
    {
        best = default;
        var nav = _world.FindSystem<NavSystem>();
        if (nav == null) return false;
        var self = _senses.Self;
        float eye = MathF.Max(1f, _senses.CameraPosition.Y - self.Y);
        var candidates = new List<(Vector3 p, float straight)>();
        foreach (float radius in VantageRadii)
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8f;
                var around = target + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
                // His floor or the bot's own (someone up on a wall is looked at from the ground).
                foreach (float y in new[] { self.Y, target.Y })
                {
                    if (!nav.SamplePosition(new Vector3(around.X, y, around.Z), 1.5f, out var hit)) continue;
                    var p = hit.position;
                    if (OutOfBounds(p) || Abandoned(p) || Tried(p) || !Sees(p + Vector3.UnitY * eye, target)) continue;
                    candidates.Add((p, Vector3.Distance(Flat(p), Flat(self)) + 3f * MathF.Abs(p.Y - self.Y)));
                }
            }
        if (candidates.Count == 0) return false;
        candidates.Sort((x, y) => x.straight.CompareTo(y.straight));
        float bestCost = float.MaxValue;
        var path = new NavPath();
        for (int i = 0; i < candidates.Count && i < 8; i++)
        {
            var p = candidates[i].p;
            if (!nav.CalculatePath(self, p, path) || path.status != NavPathStatus.PathComplete) continue;
            float cost = path.Length;
            if (Vector3.Distance(Flat(p), Flat(target)) < 6f) cost += 8f;
            if (!CoverBeside(p, eye, target)) cost += 6f;
            if (cost < bestCost) { bestCost = cost; best = p; }
        }
        return bestCost < float.MaxValue;
    }

    bool Tried(Vector3 p)
    {
        foreach (var t in _vantagesTried) if (Vector3.Distance(Flat(t), Flat(p)) < 2f) return true;
        return false;
    }

    /// <summary>Whether nothing but people stands between an eye at <paramref name="from"/> and someone at <paramref name="target"/> (his chest or his head).</summary>
    static bool Sees(Vector3 from, Vector3 target)
    {
        foreach (float h in new[] { BotSenses.ChestHeight, BotSenses.HeadHeight })
        {
            var to = target + Vector3.UnitY * h - from;
            float len = to.Length();
            if (len < 0.5f) return true;
            if (!Physics.Raycast(from, to / len, out var hit, len - 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || hit.transform.gameObject.GetComponentInParent<HumanoidPoser>() != null) return true;
        }
        return false;
    }

    /// <summary>A step to either side of the line to him (or back) where that line is blocked: cover to duck into.</summary>
    bool CoverBeside(Vector3 p, float eye, Vector3 target)
    {
        var nav = _world.FindSystem<NavSystem>();
        var along = Flat(target - p);
        if (nav == null || along.LengthSquared() < 0.01f) return false;
        along = Vector3.Normalize(along);
        var side = new Vector3(along.Z, 0f, -along.X);
        foreach (var step in new[] { side * 1.8f, -side * 1.8f, -along * 1.8f })
            if (nav.SamplePosition(p + step, 0.8f, out var hit) && !Sees(hit.position + Vector3.UnitY * eye, target)) return true;
        return false;
    }

    void Aim(in SeenCharacter t, float dt, bool fire)
    {
        if (!ReferenceEquals(t.Id, _target))
        {
            _target = t.Id;
            _targetSince = _now;
            _shotsAtTarget = 0;
            float a = _random.Range(0f, MathF.PI * 2f);
            _acquireError = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _settings.AimErrorDegrees;
        }
        float settle = MathF.Exp(-(_now - _targetSince) / _settings.AimSettleSeconds * 1.1f);
        var error = _acquireError * settle + _drift;
        var chest = t.Position + new Vector3(0f, t.AimHeight, 0f);
        var to = chest - _senses.CameraPosition;
        float wantYaw = Yaw(to) + error.X;
        float wantPitch = Pitch(to) + error.Y;
        float left = Turn(wantYaw, wantPitch, dt);
        // Off by the error at most: a hand fires once the view stopped swinging.
        float miss = MathF.Sqrt(Square(AngleDelta(Yaw(_senses.CameraForward), Yaw(to))) + Square(Pitch(_senses.CameraForward) - Pitch(to)));
        if (fire && left < 1.5f && miss < _settings.FireConeDegrees && _now - _lastShot > 0.22f)
        {
            Tap(Key.None, MouseButton.Left);
            _lastShot = _now;
            _shotsSinceReload++;
            _shotsAtTarget++;
        }
    }

    bool FindCover(Vector3 shooter, out Vector3 cover)
    {
        cover = default;
        var nav = _world.FindSystem<NavSystem>();
        float best = float.MaxValue;
        for (int ring = 1; ring <= 3; ring++)
        {
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8f;
                var p = _senses.Self + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (ring * 2.5f);
                if (nav == null || !nav.SamplePosition(p, 1f, out var hit)) continue;
                p = hit.position;
                if (OutOfBounds(p)) continue;
                var eye = p + new Vector3(0f, 1.0f, 0f);
                var toShooter = shooter + new Vector3(0f, BotSenses.ChestHeight, 0f) - eye;
                float len = toShooter.Length();
                if (len < 3f) continue;
                // Cover is where the shooter's line is blocked by something that is not a person.
                if (!Physics.Raycast(eye, toShooter / len, out var h, len - 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
                if (h.transform.gameObject.GetComponentInParent<HumanoidPoser>() != null) continue;
                float cost = Vector3.Distance(p, _senses.Self);
                if (cost < best) { best = cost; cover = p; }
            }
            if (best < float.MaxValue) return true;
        }
        return false;
    }

    // ---- getting around ------------------------------------------------------------------------------

    /// <summary>What a cutscene shows is where the level wants the player: the spots its shots look at are visited first.</summary>
    void RememberShot()
    {
        if (_now < _nextShotSample || _senses.CameraName.Length == 0) return;
        _nextShotSample = _now + 0.5f;
        var from = _senses.CameraPosition;
        var dir = _senses.CameraForward;
        Vector3 at;
        if (Physics.Raycast(from, dir, out var hit, 60f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) at = hit.point;
        else if (dir.Y < -0.05f) at = from + dir * (from.Y / -dir.Y);
        else return;
        var nav = _world.FindSystem<NavSystem>();
        if (nav == null || !nav.SamplePosition(at, 4f, out var onFloor)) return;
        foreach (var (p, _) in _shown) if (Vector3.Distance(Flat(p), Flat(onFloor.position)) < 6f) return;
        _shown.Add((onFloor.position, _senses.CameraName));
    }

    void Explore(float dt)
    {
        // Now and then, and whenever it has nothing better to go on, the bot opens the objective list (O) and reads it.
        if (_listOpenedAt >= 0f)
        {
            if (_now - _listOpenedAt > 1.2f) { Tap(Key.O); _listOpenedAt = -1f; _lastListLook = _now; }
        }
        else if (_now - _lastListLook > 45f || _lastListLook < 0f && _now > 2f)
        {
            Tap(Key.O);
            _listOpenedAt = _now;
        }
        _wantCrouch = (ObjectiveSays(SneakWords) || _sneakAdvised) && GuardNearby();
        SetCrouch(_wantCrouch);
        var goal = ChooseGoal(out string why);
        if (goal == null) { StopMoving(); Activity = "looking around"; Turn(Yaw(_senses.CameraForward) + 60f, null, dt); return; }
        Activity = why;
        MoveToward(goal.Value, dt, allowSprint: !_wantCrouch);
        // A weapon on the floor within reach is picked up the way a player does: walk onto it and press Use.
        if (NearestPickup(out var item) && Vector3.Distance(Flat(item), Flat(_senses.Self)) < 1.5f) Tap(Key.F);
    }

    bool WantsWeapon => ObjectiveSays(WeaponWords) || _weaponAdvised;

    /// <summary>What the level says in its cutscenes and dialogs, kept as a player keeps advice.</summary>
    void Listen()
    {
        foreach (var t in _senses.Texts)
        {
            // Control prompts ("[C] Crouch") and button labels are no advice.
            if (t.Length < 16 || t.StartsWith('[')) continue;
            string l = t.ToLowerInvariant();
            foreach (var w in SneakAdvice) if (l.Contains(w, StringComparison.Ordinal)) _sneakAdvised = true;
            foreach (var w in WeaponWords) if (l.Contains(w, StringComparison.Ordinal)) _weaponAdvised = true;
        }
    }

    // ---- the edge of the area -------------------------------------------------------------------------

    /// <summary>
    /// The screen's "Go back" warning marks the edge: the bot notes where it came on and which way it was heading,
    /// turns back along the way it came, and from then on leaves goals beyond that line alone.
    /// </summary>
    void WatchTheEdge()
    {
        var self = Flat(_senses.Self);
        if (!_senses.LeavingArea)
        {
            _warnSince = -1f;
            if (_trail.Count == 0 || Vector3.Distance(_trail[^1], self) > 1.5f)
            {
                _trail.Add(self);
                if (_trail.Count > 200) _trail.RemoveAt(0);
            }
            return;
        }
        if (_warnSince < 0f) { _warnSince = _now; _warnHandled = false; }
        if (_now - _warnSince < _settings.ReactionSeconds) return;
        _retreatUntil = _now + 1.5f;
        if (_warnHandled) return;
        _warnHandled = true;
        Vector3 back = _trail.Count > 0 ? _trail[0] : self;
        for (int i = _trail.Count - 1; i >= 0; i--)
            if (Vector3.Distance(_trail[i], self) >= 4f) { back = _trail[i]; break; }
        var outward = self - back;
        outward = outward.LengthSquared() > 0.01f ? Vector3.Normalize(outward) : Vector3.Normalize(Flat(_senses.CameraForward) + new Vector3(0f, 0f, 1e-4f));
        _edges.Add((self, outward));
        _retreatTo = back;
        for (int i = _trail.Count - 1; i >= 0; i--)
            if (Vector3.Distance(_trail[i], self) >= 6f && !OutOfBounds(_trail[i])) { _retreatTo = _trail[i]; break; }
        // Whatever it was walking to lies that way: told to go back, a player gives it up.
        if (_hasGoal) _abandoned.Add(_goal);
    }

    /// <summary>Beyond a line where the warning came on (a little past it, and not far to the side of where it did).</summary>
    bool OutOfBounds(Vector3 p)
    {
        foreach (var (at, n) in _edges)
        {
            var d = Flat(p) - at;
            float along = Vector3.Dot(d, n);
            if (along > 1f && (d - n * along).Length() < 25f) return true;
        }
        return false;
    }

    void Retreat(SeenCharacter? threat, bool shooter, float dt)
    {
        Activity = "stepping back from the edge of the area";
        _device.Hold(Key.X, false);
        MoveToward(new Vector3(_retreatTo.X, _senses.Self.Y, _retreatTo.Z), dt, allowSprint: threat == null, keepLook: threat != null);
        if (threat is not { } t) return;
        if (shooter) Aim(t, dt, fire: _now > _reloadUntil);
        else Turn(Yaw(t.Position - _senses.Self), null, dt);
    }

    bool GuardNearby()
    {
        foreach (var c in _senses.People)
            if (!c.Down && c.Tag.Contains("Guard", StringComparison.OrdinalIgnoreCase) && Vector3.Distance(c.Position, _senses.Self) < 14f) return true;
        return false;
    }

    Vector3? ChooseGoal(out string why)
    {
        // 1. The minimap's objective icons, nearest first.
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var m in _senses.Markers)
        {
            if (m.OnPerson) continue;
            float d = Vector3.Distance(Flat(m.Position), Flat(_senses.Self));
            if (d < bestD) { bestD = d; best = m.Position; }
        }
        if (best != null) { why = "heading for the objective marker"; return best; }

        // 1b. Told to fight: the red marks of people on the minimap are who is left (a player walks to the red dot).
        if (!_senses.Shooter && ObjectiveSays(FightWords))
        {
            foreach (var m in _senses.Markers)
            {
                if (!m.OnPerson || m.Friendly || Abandoned(m.Position) || OutOfBounds(m.Position)) continue;
                float d = Vector3.Distance(Flat(m.Position), Flat(_senses.Self));
                if (d < bestD) { bestD = d; best = m.Position; }
            }
            if (best != null) { why = "going for the one left (minimap)"; return best; }
        }

        // 2. "Follow the guard": the person the objective names, kept a few steps ahead.
        if (FollowTarget() is { } lead)
        {
            why = "following";
            if (Vector3.Distance(Flat(lead), Flat(_senses.Self)) < 3f) return _senses.Self;
            return lead;
        }

        // 2b. A weapon lying in sight, when no fight is on.
        if (!_senses.Armed && NearestPickup(out var item) && Vector3.Distance(item, _senses.Self) < 10f && !Abandoned(item) && !OutOfBounds(item)) { why = "picking up a weapon"; return item; }

        // 3. What the cutscene showed, the last shot first.
        _shown.RemoveAll(s => Vector3.Distance(Flat(s.at), Flat(_senses.Self)) < 3f || Abandoned(s.at) || OutOfBounds(s.at));
        if (_shown.Count > 0) { why = "going where the cutscene looked"; return _shown[^1].at; }

        // 4. The places the objective names (the prison's map, as a player learns it), then the rest, nearest first.
        foreach (var (name, p) in _places)
            // Reached means stood on: a goal volume there may be small (a cell).
            if (Vector3.Distance(Flat(p), Flat(_senses.Self)) < 0.9f && _visited.Add(name))
            {
                string area = name[..Math.Max(0, name.IndexOf('.'))];
                _areaVisits[area] = _areaVisits.GetValueOrDefault(area) + 1;
            }
        string[] objective = ObjectiveWords.Split(_senses.Objective);
        string? pick = null;
        float pickScore = float.MinValue;
        foreach (var (name, p) in _places)
        {
            if (_visited.Contains(name) || Abandoned(p) || OutOfBounds(p)) continue;
            // Where a sentence ends up is its destination: "through the cell block and out to the yard" means the yard.
            int words = 0, last = -1;
            foreach (var w in name.ToLowerInvariant().Split('.', '_'))
            {
                if (w.Length < 3 || GenericPlaceWords.Contains(w) || int.TryParse(w, out _)) continue;
                int at = ObjectiveWords.LastIndexOf(objective, w);
                if (at >= 0) { words++; last = Math.Max(last, at); }
            }
            if (words > 0) words = 1 + last;
            // Exploring, new parts of the prison first: a part already walked through costs as much as 15 m more.
            // What the objective names is searched nearest first, wherever it is.
            string area = name[..Math.Max(0, name.IndexOf('.'))];
            // A floor up or down (a gallery of cells over another) is a long way round: height counts three times.
            float away = Vector3.Distance(Flat(p), Flat(_senses.Self)) + 3f * MathF.Abs(p.Y - _senses.Self.Y);
            float score = words * 100f - away - (words > 0 ? 0f : 15f * _areaVisits.GetValueOrDefault(area));
            if (score > pickScore) { pickScore = score; pick = name; }
        }
        if (pick == null)
        {
            _visited.Clear();
            why = "looking around";
            return null;
        }
        why = pickScore >= 0f ? $"going where the objective says ({pick})" : $"exploring ({pick})";
        return _places[pick];
    }

    /// <summary>Where the person the objective asks to follow is (or was last seen).</summary>
    Vector3? FollowTarget()
    {
        string o = _senses.Objective.ToLowerInvariant();
        int at = o.IndexOf("follow", StringComparison.Ordinal);
        if (at < 0) return null;
        var words = o[at..].Split([' ', ',', '.', ';'], StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(3).Where(w => w.Length >= 4).ToArray();
        foreach (var c in _senses.People)
        {
            if (c.Down) continue;
            foreach (var part in c.Tag.ToLowerInvariant().Split('_', ' '))
                foreach (var w in words)
                    if (part.Length >= 4 && (part.StartsWith(w, StringComparison.Ordinal) || w.StartsWith(part, StringComparison.Ordinal)))
                    {
                        _leadSeen = c.Position;
                        _leadSeenAt = _now;
                        return c.Position;
                    }
        }
        // Out of sight for a moment: walk on to where they were.
        if (_leadSeen is { } last && _now - _leadSeenAt < 20f && Vector3.Distance(Flat(last), Flat(_senses.Self)) > 2f) return last;
        return null;
    }

    bool Abandoned(Vector3 p)
    {
        foreach (var a in _abandoned) if (Vector3.DistanceSquared(a, p) < 1f) return true;
        return false;
    }

    bool NearestPickup(out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        var registry = _world.FindSystem<RenderRegistry>();
        if (registry == null) return false;
        foreach (var r in registry.Renderers)
        {
            if (!r.isActiveAndEnabled || !r.gameObject.name.StartsWith("Pickup", StringComparison.Ordinal)) continue;
            var p = r.transform.position;
            float d = Vector3.Distance(p, _senses.Self);
            if (d > 12f || d >= best) continue;
            var dir = p + Vector3.UnitY * 0.2f - _senses.CameraPosition;
            float len = dir.Length();
            if (len > 0.01f && Physics.Raycast(_senses.CameraPosition, dir / len, out var hit, len - 0.2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && !hit.transform.IsChildOf(r.transform) && hit.transform.gameObject.GetComponentInParent<HumanoidPoser>() == null) continue;
            best = d;
            at = p;
        }
        return best < float.MaxValue;
    }

    void MoveToward(Vector3 goal, float dt, bool allowSprint, bool keepLook = false)
    {
        var nav = _world.FindSystem<NavSystem>();
        // Walking without getting anywhere for a while (a locked door, a dead end the map does not show): the goal is given up.
        if (Vector3.Distance(Flat(_senses.Self), Flat(_anchor)) > 2f) { _anchor = _senses.Self; _anchorTime = _now; }
        else if (_now - _anchorTime > GiveUpGoalSeconds)
        {
            _abandoned.Add(goal);
            _anchorTime = _now;
        }
        if (!_hasGoal || Vector3.DistanceSquared(goal, _goal) > 1f || _now >= _nextPlan)
        {
            _goal = goal;
            _hasGoal = true;
            _nextPlan = _now + 1f;
            _corner = 0;
            if (nav == null || !nav.CalculatePath(_senses.Self, goal, _path)) _path.ClearCorners();
        }
        var corners = _path.corners;
        Vector3 next = goal;
        while (_corner < corners.Count && Vector3.Distance(Flat(corners[_corner]), Flat(_senses.Self)) < ReachDistance * 0.6f) _corner++;
        if (_corner < corners.Count) next = corners[_corner];
        var dir = next - _senses.Self;
        dir.Y = 0f;
        if (dir.Length() < 0.3f) { StopMoving(); return; }

        // Stuck against something: step aside for a moment, then plan again.
        if (Vector3.Distance(_lastProgressAt, _senses.Self) > 0.6f) { _lastProgressAt = _senses.Self; _lastProgressTime = _now; }
        else if (_now - _lastProgressTime > 2.5f && _now > _unstickUntil)
        {
            _unstickKey = _random.Value < 0.5f ? Key.A : Key.D;
            _unstickUntil = _now + 0.7f;
            _lastProgressTime = _now;
            _nextPlan = _now;
            Tap(Key.Space);
        }
        if (!keepLook) Turn(Yaw(dir), _senses.FirstPerson ? 0f : null, dt);
        // Keys from the wanted direction in the camera's frame, as a player's fingers pick them.
        var fwd = Flat(_senses.CameraForward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var n = Vector3.Normalize(dir);
        float f = Vector3.Dot(n, fwd), r = Vector3.Dot(n, right);
        bool unstick = _now < _unstickUntil;
        _device.Hold(Key.W, f > 0.38f);
        _device.Hold(Key.S, f < -0.38f);
        _device.Hold(Key.D, unstick ? _unstickKey == Key.D : r > 0.38f);
        _device.Hold(Key.A, unstick ? _unstickKey == Key.A : r < -0.38f);
        _device.Hold(Key.LeftShift, allowSprint && f > 0.9f && dir.Length() > 6f && !_crouched);
    }

    void StopMoving()
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.LeftShift })
            if (!HeldByTap(k)) _device.Hold(k, false);
    }

    void SetCrouch(bool on)
    {
        if (on == _crouched || _now - _lastPress.GetValueOrDefault(Key.C, -10f) < 0.5f) return;
        Tap(Key.C);
        _crouched = on;
    }

    // ---- looking: the mouse, at a hand's speed --------------------------------------------------------

    /// <summary>Turns the view toward a yaw (and pitch, when given) in degrees; returns the degrees still to go.</summary>
    float Turn(float wantYaw, float? wantPitch, float dt)
    {
        float sensitivity = InputActions.Of(_world).MouseSensitivity;
        if (sensitivity <= 0f) sensitivity = FallbackSensitivity;
        float maxStep = _settings.MaxLookDegreesPerSecond * dt;
        float dy = AngleDelta(Yaw(_senses.CameraForward), wantYaw);
        float dp = wantPitch is { } p ? p - Pitch(_senses.CameraForward) : 0f;
        // Which way the mouse's Y pitches the view is a setting (invert Y): learnt, as a player does, from a move that went the wrong way.
        if (MathF.Abs(_lastPitchStep) > 0.3f && MathF.Abs(dp) > MathF.Abs(_lastPitchError) + 0.5f * MathF.Abs(_lastPitchStep)) _pitchSign = -_pitchSign;
        // A hand slows as it closes in: half the distance a frame, up to the top speed.
        float stepY = Math.Clamp(dy * 0.5f, -maxStep, maxStep);
        float stepP = Math.Clamp(dp * 0.5f, -maxStep, maxStep);
        _lastPitchStep = wantPitch != null ? stepP : 0f;
        _lastPitchError = dp;
        var pixels = new Vector2(stepY, -stepP * _pitchSign) / sensitivity + _lookCarry;
        var whole = new Vector2(MathF.Round(pixels.X), MathF.Round(pixels.Y));
        _lookCarry = pixels - whole;
        if (whole != Vector2.Zero) _device.Move(whole);
        return MathF.Sqrt(dy * dy + dp * dp);
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    static float Pitch(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;
    static float AngleDelta(float from, float to) { float d = (to - from) % 360f; if (d > 180f) d -= 360f; if (d < -180f) d += 360f; return d; }
    static Vector3 Flat(Vector3 v) { v.Y = 0f; return v.LengthSquared() > 1e-8f ? v : Vector3.Zero; }
    static float Square(float x) => x * x;
    float Gauss() => MathF.Sqrt(-2f * MathF.Log(MathF.Max(1e-6f, _random.Value))) * MathF.Cos(2f * MathF.PI * _random.Value);

    // ---- presses -----------------------------------------------------------------------------------------

    void Tap(Key key, MouseButton? mouse = null)
    {
        if (mouse is { } b) { _device.Button(b, true); return; }
        if (_now - _lastPress.GetValueOrDefault(key, -10f) < _settings.MinPressGapSeconds) return;
        _lastPress[key] = _now;
        _device.Hold(key, true);
        _taps.Add((key, _now + 0.05f));
    }

    void HoldFor(Key key, float seconds)
    {
        _device.Hold(key, true);
        _taps.Add((key, _now + seconds));
    }

    bool HeldByTap(Key key)
    {
        foreach (var t in _taps) if (t.key == key) return true;
        return false;
    }

    void ReleaseTaps()
    {
        _device.Button(MouseButton.Right, false);
        for (int i = _taps.Count - 1; i >= 0; i--)
        {
            if (_now < _taps[i].until) continue;
            var key = _taps[i].key;
            _taps.RemoveAt(i);
            if (!HeldByTap(key)) _device.Hold(key, false);
        }
    }
}
