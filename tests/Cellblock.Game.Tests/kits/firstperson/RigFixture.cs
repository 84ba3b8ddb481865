/*
 * Builds the world that the shooter tests run in and steps it at a fixed 60 frames a second while
 * counting the frames. The constructor's order matters: statics are reset, the preferences filled
 * and registered, the input source set and the floor laid, and only then is the rig assembled and
 * handed to the setup callback. Tests then schedule input on Script against Frame and call Step or
 * Seconds.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

/// <summary>A headless world with a floor, the shooter rig and scripted input; it starts the game statics afresh, so its users share the statics collection.</summary>
public sealed class RigFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public GameWorld World { get; }
    public PrefsStore Store { get; }
    public ScriptedInput Script { get; } = new();
    public FirstPersonRig Rig { get; }

    public RigFixture(Action<PrefsStore>? prefs = null, Action<FirstPersonRig>? setup = null, Vector3? spawn = null)
    {
        GameWorld.ResetGameStatics();
        World = new GameWorld(seed: 1);
        World.Log.EchoToConsole = false;
        Store = PrefsStore.InMemory();
        prefs?.Invoke(Store);
        World.Services.Set(Store);
        World.Input.Source = Script;
        var floor = new GameObject(World, "Floor") { isStatic = true };
        // With a thickness of 1 and its centre at -0.5, the floor's top lies at y 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent<BoxCollider>();
        Rig = FirstPersonRig.Assemble(World, null, spawn ?? Vector3.Zero, 0f);
        // The rig already exists here but no frame has run, so setup can still change weapons and
        // start values before the first step.
        setup?.Invoke(Rig);
    }

    /// <summary>Frames stepped so far; the next step is this frame number.</summary>
    public int Frame { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            Frame++;
        }
    }

    /// <summary>
    /// Rounding matters because the division can land just under a whole number and the cast alone
    /// would drop a frame; 1.4 s gives 84.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    /// <summary>
    /// The position is the centre of the box, so a wall stands on the floor only if its y is half
    /// its height.
    /// </summary>
    public static GameObject Wall(GameWorld world, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(world, "Wall") { isStatic = true, tag = tag };
        go.transform.position = at;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    public void Dispose()
    {
        World.Dispose();
        Store.Dispose();
    }
}
