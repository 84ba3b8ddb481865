/*
 * Sends the agent round the waypoints in a loop, standing still for a while at each. Start sets
 * off for the first one; Update then feeds the agent's speed to the animator, runs the wait and
 * plays footsteps. Without an agent or waypoints it does nothing.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;

namespace Cellblock.Content.Demo;

/// <summary>Walks a character between waypoints on the navigation surface and drives its walk animation.</summary>
internal sealed class DemoWalker : Behaviour
{
    public Vector3[] waypoints = [];
    /// <summary>Seconds to stand at each waypoint before walking on.</summary>
    public float pause = 1.2f;
    public AudioSource? footsteps;
    public AudioClip[] stepClips = [];

    NavAgent? _agent;
    Animator? _animator;
    int _next;
    float _waitUntil;
    float _stepTimer;

    protected override void Start()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponent<Animator>();
        if (waypoints.Length > 0) _agent?.SetDestination(waypoints[0]);
    }

    protected override void Update()
    {
        if (_agent == null || waypoints.Length == 0) return;
        float speed = _agent.velocity.Length();
        _animator?.SetInteger("AnimState", speed > 0.3f ? 1 : 0);
        _animator?.SetFloat("Speed", Math.Clamp(speed / 1.6f, 0.6f, 1.6f));

        // Zero means no wait is running, so the deadline is set once per arrival and not pushed
        // back each frame. A path still being worked out doesn't count as arrival.
        if (!_agent.pathPending && _agent.hasPath == false && _waitUntil == 0f)
            _waitUntil = World.Time.Time + pause;
        if (_waitUntil > 0f && World.Time.Time >= _waitUntil)
        {
            _waitUntil = 0f;
            _next = (_next + 1) % waypoints.Length;
            _agent.SetDestination(waypoints[_next]);
        }

        // A footstep every half metre or so of walking.
        if (speed > 0.3f && footsteps != null && stepClips.Length > 0)
        {
            // Counts down distance, not time: at speed 1.5 the 0.75 lasts half a second.
            _stepTimer -= World.Time.DeltaTime * speed;
            if (_stepTimer <= 0f)
            {
                _stepTimer = 0.75f;
                footsteps.PlayOneShot(stepClips[World.Random.Range(0, stepClips.Length)], 0.8f);
            }
        }
    }
}
