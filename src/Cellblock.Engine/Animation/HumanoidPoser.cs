using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Animation;

/// <summary>
/// Poses a <see cref="HumanoidRig"/> procedurally. Follows the pose named by the current state of the
/// <see cref="Animator"/> on the same object, or a pose set with <see cref="SetPose(HumanoidPose)"/>; a change of
/// pose cross-fades from wherever the joints are over <see cref="blendTime"/>.
/// </summary>
public sealed class HumanoidPoser : Behaviour
{
    const int Bones = HumanoidPoseLibrary.Bones;

    static readonly Dictionary<string, HumanoidPose> PoseNames = BuildPoseNames();

    HumanoidRig? _rig;
    Animator? _animator;
    Vector3[] _euler = new Vector3[Bones];
    Quaternion[] _from = new Quaternion[Bones];
    Quaternion[] _target = new Quaternion[Bones];
    Vector3 _fromHips;
    HumanoidPose _pose = HumanoidPose.Idle;
    HumanoidPose _applied = HumanoidPose.None;
    float _poseSeconds;
    float _directCycles;
    float _fadeElapsed;
    float _fadeDuration;
    bool _fading;
    float _lastCycles;
    int _strikes;   // punches thrown from one-shot states, so each new one uses the other fist
    string? _lastPoseName;
    HumanoidPose _lastPoseParsed;
    HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Seconds a change of pose takes to blend in.</summary>
    public float blendTime = 0.2f;
    /// <summary>Take the pose from the animator's current state (true until <see cref="SetPose(HumanoidPose)"/> is called).</summary>
    public bool followAnimator = true;
    public int animatorLayer;
    /// <summary>Cycle speed of a pose set directly (1 = the pose's natural pace).</summary>
    public float cycleSpeed = 1f;
    public bool useUnscaledTime;

    public HumanoidPose CurrentPose => _pose;
    public bool IsBlending => _fading;
    /// <summary>Cycles of the current pose played (from the animator state's normalised time when following it).</summary>
    public float PoseTime { get; private set; }

    public static float DefaultLength(HumanoidPose pose) => HumanoidPoseLibrary.DefaultLength(pose);
    public static bool IsLooping(HumanoidPose pose) => HumanoidPoseLibrary.IsLooping(pose);

    /// <summary>Parses a pose id ("Walk", "crouch-walk", "aim_pistol"); case, spaces, dashes and underscores do not matter.</summary>
    public static bool TryParsePose(string? id, out HumanoidPose pose)
    {
        pose = HumanoidPose.None;
        return id != null && PoseNames.TryGetValue(Normalize(id), out pose);
    }

    static string Normalize(string id)
    {
        Span<char> buf = stackalloc char[id.Length];
        int n = 0;
        foreach (char c in id) if (c is not ('-' or '_' or ' ')) buf[n++] = char.ToLowerInvariant(c);
        return new string(buf[..n]);
    }

    static Dictionary<string, HumanoidPose> BuildPoseNames()
    {
        var d = new Dictionary<string, HumanoidPose>(StringComparer.Ordinal);
        foreach (var p in Enum.GetValues<HumanoidPose>()) d[Normalize(p.ToString())] = p;
        d["aimrifle"] = HumanoidPose.Aim;
        d["shootrifle"] = HumanoidPose.Shoot;
        d["stand"] = HumanoidPose.Idle;
        return d;
    }

    /// <summary>Poses directly from now on (the animator is no longer followed) and restarts the pose's cycle.</summary>
    public void SetPose(HumanoidPose pose)
    {
        followAnimator = false;
        if (pose != _pose) _directCycles = 0f;
        Switch(pose);
    }

    public void SetPose(string id)
    {
        if (TryParsePose(id, out var p)) SetPose(p);
        else WarnOnce(id);
    }

    /// <summary>Goes back to following the animator.</summary>
    public void FollowAnimator() => followAnimator = true;

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable()
    {
        Bind();
        World.GetSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _rig = null;
        _animator = null;
    }

    void Bind()
    {
        _rig ??= GetComponent<HumanoidRig>();
        _animator ??= GetComponent<Animator>();
    }

    void WarnOnce(string id)
    {
        if (_warned.Add(id)) World.Log.Error($"HumanoidPoser on {gameObject.name}: unknown pose '{id}'; using Idle");
    }

    void Switch(HumanoidPose pose)
    {
        if (pose == _pose && _applied != HumanoidPose.None) return;
        _pose = pose;
        _poseSeconds = 0f;
        if (_rig == null || pose == HumanoidPose.None) return;
        // Blend from wherever the joints are now, so a change mid-fade stays smooth.
        for (int i = 0; i < Bones; i++) _from[i] = _rig.GetBone((HumanoidBone)i).localRotation;
        _fromHips = _rig.hips.localPosition;
        _fading = _applied != HumanoidPose.None && blendTime > 0f;
        _fadeElapsed = 0f;
        _fadeDuration = blendTime;
    }

    internal void Advance(float dt)
    {
        Bind();
        if (_rig == null) return;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;

        float cycles;
        if (followAnimator && _animator != null && _animator.runtimeAnimatorController != null)
        {
            bool fading = _animator.IsInTransition(animatorLayer);
            var info = fading ? _animator.GetNextAnimatorStateInfo(animatorLayer) : _animator.GetCurrentAnimatorStateInfo(animatorLayer);
            Switch(PoseOf(info.pose));
            // A one-shot state holds its last pose however long it lingers.
            cycles = info.loop ? info.normalizedTime : MathF.Min(info.normalizedTime, 0.9999f);
            if (_pose == HumanoidPose.Punch && !info.loop)
            {
                if (_poseSeconds == 0f || cycles < _lastCycles - 1e-4f) _strikes++;
                _lastCycles = cycles;
                cycles += (_strikes + 1) & 1;   // the whole cycle picks the fist: odd means the right one
            }
        }
        else
        {
            if (_applied == HumanoidPose.None && _pose != HumanoidPose.None) Switch(_pose);
            _directCycles += dt * cycleSpeed / HumanoidPoseLibrary.DefaultLength(_pose);
            cycles = _directCycles;
        }
        if (_pose == HumanoidPose.None) return;
        _poseSeconds += dt;
        PoseTime = cycles;

        HumanoidPoseLibrary.Sample(_pose, cycles, _poseSeconds, _euler, out var hips, out float grounded);
        for (int i = 0; i < Bones; i++) _target[i] = MathUtil.FromEuler(_euler[i]);
        float s = _rig.Scale;
        hips *= s;
        if (grounded > 0f) hips.Y = MathUtil.LerpUnclamped(hips.Y, GroundedHipsHeight(s), grounded);

        float w = 1f;
        if (_fading)
        {
            _fadeElapsed += dt;
            float k = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            w = k * k * (3f - 2f * k);
            if (k >= 1f) _fading = false;
        }
        for (int i = 0; i < Bones; i++)
            _rig.GetBone((HumanoidBone)i).localRotation = w >= 1f ? _target[i] : Quaternion.Slerp(_from[i], _target[i], w);
        _rig.hips.localPosition = w >= 1f ? hips : Vector3.Lerp(_fromHips, hips, w);
        _applied = _pose;
    }

    HumanoidPose PoseOf(string? id)
    {
        if (id == null) return HumanoidPose.None;
        if (ReferenceEquals(id, _lastPoseName)) return _lastPoseParsed;
        if (!TryParsePose(id, out var p)) { WarnOnce(id); p = HumanoidPose.Idle; }
        _lastPoseName = id;
        _lastPoseParsed = p;
        return p;
    }

    // Hips height that puts the lower sole on the ground, from the target rotations (in the rig owner's space).
    float GroundedHipsHeight(float s)
    {
        var hq = _target[(int)HumanoidBone.Hips];
        float lowest = MathF.Min(AnkleY(hq, HumanoidBone.LeftUpperLeg), AnkleY(hq, HumanoidBone.RightUpperLeg));
        return HumanoidRig.AnkleHeight * s - lowest;
    }

    float AnkleY(Quaternion hq, HumanoidBone upper)
    {
        int u = (int)upper;
        var q1 = hq * _target[u];
        var q2 = q1 * _target[u + 1];
        var p = Vector3.Transform(_rig!.GetRestPosition(upper), hq)
              + Vector3.Transform(_rig.GetRestPosition((HumanoidBone)(u + 1)), q1)
              + Vector3.Transform(_rig.GetRestPosition((HumanoidBone)(u + 2)), q2);
        return p.Y;
    }
}
