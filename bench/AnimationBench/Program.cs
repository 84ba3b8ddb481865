// Cost of the animation pass for a level's worth of characters: 40 rigs with animators that change state,
// plus one looping legacy clip. Prints per-frame medians, p95 and managed allocation in steady state.
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

// Warm-up spans ten simulated seconds, two and a half of the 240-frame cycles in Drive, before
// anything is recorded.
const int Characters = 40, Warmup = 600, Frames = 3000;
const float Dt = 1f / 60f;

using var world = new GameWorld(seed: 7);
world.Log.EchoToConsole = false;
// Walk and Run have no edge between them, so when AnimState goes from 1 to 2 a walker can reach
// Run only by way of Idle, for instance after an Attack.
var controller = new AnimatorControllerBuilder("npc").Int("AnimState").Trigger("Attack").Float("Speed", 1f)
    .State("Idle", length: 3f).State("Walk", length: 1f, speedParameter: "Speed").State("Run", length: 0.7f)
    .State("Attack", pose: "Punch", length: 0.5f, loop: false)
    .Transition("Idle", "Walk", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 1))
    .Transition("Idle", "Run", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 2))
    .Transition("Walk", "Idle", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 0))
    .Transition("Run", "Idle", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 0))
    .AnyState("Attack", 0.1f, AnimatorCondition.Trigger("Attack"))
    .Transition("Attack", "Idle", 0.15f, 1f)
    .Build();
var looks = new[] { HumanoidLook.Inmate(), HumanoidLook.Guard(), HumanoidLook.Gang() };
var animators = new Animator[Characters];
for (int i = 0; i < Characters; i++)
{
    var go = new GameObject(world, $"npc{i}");
    // Rows of eight, two units apart: i = 10 lands at (4, 0, 2), because i / 8 is an integer
    // division.
    go.transform.position = new Vector3(i % 8 * 2f, 0f, i / 8 * 2f);
    HumanoidRig.Build(go, looks[i % looks.Length]);
    animators[i] = go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
}
var arrow = new GameObject(world, "Arrow");
new GameObject(world, "Mesh", arrow.transform);
// The rotation track names the child object, so the two "Mesh" strings must match. Its last key
// equals its first, which lets the loop close without a jump.
arrow.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("ArrowShaking", 0.4f, WrapMode.Loop)
    .Rotation("Mesh", new Keyframe(0f, Vector3.Zero), new Keyframe(0.2f, new Vector3(0, 0, 20)), new Keyframe(0.4f, Vector3.Zero))));

var system = world.GetSystem<AnimationSystem>();
int frame = 0;
void Drive()
{
    // Every character changes its mind now and then, so transitions and pose blends keep happening.
    for (int i = 0; i < Characters; i++)
    {
        // The 37-frame offset shares no factor with 240, so the forty characters reach k == 0 on
        // different frames. Character 1 gets there at frame 203 and receives (0 + 1) % 3 = 1, the
        // value that leads to Walk.
        int k = (frame + i * 37) % 240;
        if (k == 0) animators[i].SetInteger("AnimState", (frame / 240 + i) % 3);
        else if (k == 120 && i % 4 == 0) animators[i].SetTrigger("Attack");
        // The remainder runs from 0 to 9, so the speed stays between 0.8 and 1.16 and changes on
        // each frame.
        animators[i].SetFloat("Speed", 0.8f + 0.4f * ((i * 13 + frame) % 10) / 10f);
    }
    frame++;
}

for (int i = 0; i < Warmup; i++) { Drive(); world.Step(Dt); }

var pass = new double[Frames];
var full = new double[Frames];
long allocPass = 0, allocFull = 0;
var sw = new Stopwatch();
for (int i = 0; i < Frames; i++)
{
    // Parameters are set before the first reading, which keeps their cost out of both figures.
    Drive();
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    world.Step(Dt);
    full[i] = sw.Elapsed.TotalMilliseconds;
    // This one reading closes the whole-frame count and opens the count for the pass alone. The
    // counter covers the current thread only.
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    allocFull += a1 - a0;
    // The animation pass alone, once more on the same frame's clock.
    sw.Restart();
    system.LateStep(world.Time);
    pass[i] = sw.Elapsed.TotalMilliseconds;
    allocPass += GC.GetAllocatedBytesForCurrentThread() - a1;
}

static (double median, double p95) Stats(double[] xs)
{
    // Sorting a copy leaves the caller's samples in frame order. With 3000 of them the median is
    // s[1500], the upper of the two middle values, and p95 is s[2850].
    var s = (double[])xs.Clone();
    Array.Sort(s);
    return (s[s.Length / 2], s[(int)(s.Length * 0.95)]);
}
var (pm, pp) = Stats(pass);
var (fm, fp) = Stats(full);
Console.WriteLine($"processors {Environment.ProcessorCount}; {Characters} rigs with animators + 1 legacy clip; {Frames} frames after {Warmup} warm-up");
Console.WriteLine($"animation pass: median {pm * 1000:0} us, p95 {pp * 1000:0} us, allocated {allocPass / (double)Frames:0.0} B/frame");
Console.WriteLine($"whole frame:    median {fm * 1000:0} us, p95 {fp * 1000:0} us, allocated {allocFull / (double)Frames:0.0} B/frame");
