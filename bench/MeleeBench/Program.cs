/*
 * Stages a fight between one player and a ring of fighters without a display and reports time and
 * allocation per frame. The scene is a registered callback that fills rig and npcs when it is
 * loaded, so nothing may use them before LoadSceneNow. Frame then drives both warm-up and
 * measurement: it scripts the player, restores dead fighters' health and steps the world. The
 * closing lines print how the fight stood, as evidence that fighting took place.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.thirdperson;

// Headless cost of a melee group fight: the player and twelve fighters around them, swinging, blocking and circling.
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1800;
const int Fighters = 12;
Console.WriteLine($"MeleeBench: player + {Fighters} fighters, {frames} frames at 1/60 s, {Environment.ProcessorCount} cores");

using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
world.Services.Set(PrefsStore.InMemory(world.Log));
HeadlessPlatform.Register(world);
ThirdPersonRig? rig = null;
var npcs = new List<MeleeNpcBrain>();
world.Scenes.Register("melee-bench", _ =>
{
    var floor = new GameObject(world, "Floor") { isStatic = true };
    floor.transform.position = new Vector3(0f, -0.25f, 0f);
    floor.transform.localScale = new Vector3(40f, 0.5f, 40f);
    floor.AddComponent<BoxCollider>();
    for (int i = 0; i < 4; i++)
    {
        var pillar = new GameObject(world, "Pillar") { isStatic = true };
        // The two tests on i give the four corners: 0 is (-7, -7), 1 is (-7, 7), 2 is (7, -7) and
        // 3 is (7, 7).
        pillar.transform.position = new Vector3(i < 2 ? -7f : 7f, 1.5f, i % 2 == 0 ? -7f : 7f);
        pillar.transform.localScale = new Vector3(1f, 3f, 1f);
        pillar.AddComponent<BoxCollider>();
    }
    // Set while the scene is still being built, so the bake that follows the load can take in the
    // floor and pillars.
    world.GetSystem<NavSystem>().BakeOnSceneLoad = true;
    var player = ThirdPersonRigPrefab.Build(world, null);
    rig = player.GetComponent<ThirdPersonRig>()!;
    // Both values are raised together, so the player starts full and can take blows for the whole
    // run.
    rig.maxHealth = rig.currentHealth = 1e6f;
    var gangs = new[] { MeleeGang.NightRavens, MeleeGang.JadeCobras, MeleeGang.RustDogs, MeleeGang.Guards };
    for (int i = 0; i < Fighters; i++)
    {
        // Fighters stand 30 degrees apart on a 6 m circle, and the added 180 degrees turns them
        // inward. Fighter 3 is at x = 6 with a yaw of 270, facing the player at the centre.
        float a = i * MathF.Tau / Fighters;
        var at = new Vector3(MathF.Sin(a) * 6f, 0f, MathF.Cos(a) * 6f);
        var go = MeleeFighterPrefab.Build(world, null, gangs[i % gangs.Length], $"EnemyAI {i}", at, a * 180f / MathF.PI + 180f, person: i);
        npcs.Add(go.GetComponent<MeleeNpcBrain>()!);
    }
});
world.LoadSceneNow("melee-bench");

// Expects a frame number that rises by one per call. Swings fall on every 36th frame, and every
// fifth swing is heavy, because 180 is 5 x 36.
void Frame(int i)
{
    // The player swings into the crowd every 0.6 s and turns about, so blows land and guards go up.
    if (i % 36 == 0) rig!.Attack(heavy: i % 180 == 0);
    // Ninety frames add 630 degrees, the same as 270, so each change is a quarter turn and the
    // headings repeat after four.
    if (i % 90 == 0) rig!.transform.rotation = Cellblock.Engine.Core.MathUtil.FromEuler(0f, i * 7f, 0f);
    // Only fighters flagged dead are refilled; others keep their wounds, which the final hurt
    // count relies on.
    foreach (var b in npcs) if (b.isDead) { b.currentHealth = b.maxHealth; }
    world.Step(1f / 60f);
}

for (int i = 0; i < 300; i++) Frame(i); // warm up: JIT, first paths, fighters closing in
var times = new double[frames];
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    // Numbering continues from the 300 warm-up frames, so the swing and turn rhythm is unbroken.
    Frame(300 + i);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
Array.Sort(times);
// Taken from the last frame only, so the two numbers are a snapshot and need not add up to all
// fighters.
int circling = npcs.Count(b => b.state == MeleeNpcState.Circle), attacking = npcs.Count(b => b.state == MeleeNpcState.Attack);
Console.WriteLine($"group fight  median {times[frames / 2]:F3} ms  p95 {times[(int)(frames * 0.95)]:F3} ms  alloc {alloc / (double)frames:F0} B/frame");
Console.WriteLine($"at the end: {circling} circling, {attacking} attacking, player took {1e6f - rig!.currentHealth:F0} damage, " +
                  $"{npcs.Count(b => b.currentHealth < b.maxHealth)} fighters hurt");
