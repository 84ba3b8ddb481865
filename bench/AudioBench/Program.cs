/*
 * Measures audio mixing in two ways on one seeded scene. MixOneSecond first calls the mixer
 * directly, block by block, so that only the mix itself is timed; five unrecorded calls come
 * before the recorded ones. The same world then runs its normal frame loop, which gives the mean
 * frame time and the bytes allocated per frame. Median and P95 reduce the recorded lists to the
 * printed figures.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

// Mixing cost of a busy scene: 64 playing sources, half 2D and half 3D around a moving listener,
// pitched between 0.6 and 1.8, all looping, with one-shots fired on top.
const int SourceCount = 64;
const int Runs = 15;
const int BlockFrames = AudioMixer.SampleRate / 60;

var buildWatch = Stopwatch.StartNew();
var bank = SoundBank.Build();
Console.WriteLine($"Sound bank: {bank.Names.Count} clips built in {bank.BuildTime.TotalMilliseconds:0} ms (first build in this process, JIT included)");

using var world = new GameWorld(seed: 7, log: new EngineLog { EchoToConsole = false });
var random = new GameRandom(7);
// Music is kept out of the random pool; only sources 0 and 1 play it, the first in 2D and the
// second in 3D.
string[] clipNames = bank.Names.Where(n => !n.EndsWith("_music", StringComparison.Ordinal)).ToArray();
var listener = new GameObject(world, "ears").AddComponent<AudioListener>();
var sources = new List<AudioSource>();
for (int i = 0; i < SourceCount; i++)
{
    var go = new GameObject(world, $"speaker {i}");
    go.transform.position = new Vector3(random.Range(-30f, 30f), 0f, random.Range(-30f, 30f));
    bool spatial = i % 2 == 1;
    sources.Add(go.AddComponent<AudioSource>(s =>
    {
        // The first two sources skip the random clip draw. Positions, clips and pitches share one
        // seeded sequence, so adding or reordering a draw changes the scene for every later
        // source.
        s.clip = i < 2 ? bank.Get(i == 0 ? SoundBank.MenuMusic : SoundBank.GameplayMusic) : bank.Get(clipNames[random.Range(0, clipNames.Length)]);
        s.loop = true;
        s.pitch = random.Range(0.6f, 1.8f);
        s.volume = 0.3f;
        s.spatialBlend = spatial ? 1f : 0f;
        s.minDistance = 2f;
        s.maxDistance = 60f;
    }));
}
var mixer = world.GetSystem<AudioMixer>();
var block = new float[BlockFrames * AudioMixer.Channels];
var oneShot = bank.Get(SoundBank.PistolShot);

void MixOneSecond(List<double>? blockTimes)
{
    for (int b = 0; b < 60; b++)
    {
        // The listener walks and turns, so every 3D source's gains change every block.
        listener.transform.position = new Vector3(MathF.Sin(b * 0.05f) * 10f, 0, MathF.Cos(b * 0.05f) * 10f);
        listener.transform.eulerAngles = new Vector3(0, b * 6f, 0);
        // Ten one-shots per simulated second, on sources 0, 6, 12 up to 54. These indices are
        // even, so the shots play on 2D sources.
        if (b % 6 == 0) sources[b % SourceCount].PlayOneShot(oneShot, 0.5f);
        // The clock starts after the listener has moved and the shot has been queued, so a block's
        // time holds MixInto alone.
        long t0 = Stopwatch.GetTimestamp();
        mixer.MixInto(block, BlockFrames);
        blockTimes?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
}

for (int i = 0; i < 5; i++) MixOneSecond(null); // warm-up: tiered JIT settles

var perSecond = new List<double>();
var perBlock = new List<double>();
for (int r = 0; r < Runs; r++)
{
    var sw = Stopwatch.StartNew();
    // Fifteen runs give 15 whole-second times and 900 block times. The whole-second ones also
    // include moving the listener.
    MixOneSecond(perBlock);
    perSecond.Add(sw.Elapsed.TotalMilliseconds);
}
Console.WriteLine($"Mixing {SourceCount} sources (half 3D, pitched, looping), {Environment.ProcessorCount} cores:");
Console.WriteLine($"  per second of audio:   median {Median(perSecond):0.00} ms, p95 {P95(perSecond):0.00} ms");
Console.WriteLine($"  per 1/60 s block:      median {Median(perBlock):0.000} ms, p95 {P95(perBlock):0.000} ms");

// Steady-state allocation through the real frame loop (the mixer's LateStep and the ring).
world.RunFrames(120);
long before = GC.GetAllocatedBytesForCurrentThread();
const int Frames = 600;
var frameWatch = Stopwatch.StartNew();
world.RunFrames(Frames);
// RunFrames is timed as one span, so this can only be a mean, unlike the medians above.
double frameMs = frameWatch.Elapsed.TotalMilliseconds / Frames;
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Console.WriteLine($"  frame loop: {frameMs:0.000} ms per frame (mean), {allocated / (double)Frames:0.0} bytes allocated per frame, {mixer.FramesRendered} frames rendered, mix peak {mixer.PeakHold:0.00}");

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
// For 15 values the index is (int)14.25 = 14, the largest one; for 900 values it is 855.
static double P95(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.95)]; }
