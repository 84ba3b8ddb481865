/*
 * Pins down the order in which a GameWorld calls Awake, OnEnable, Start, Update, LateUpdate,
 * OnDisable and OnDestroy, and how Instantiate remaps references. Most tests attach a Recorder,
 * which writes each callback to a list, then switch, step or destroy objects and compare the list.
 * Awake and OnEnable come as soon as a component is added to an active object or its object is
 * switched on, whereas Start, Update and LateUpdate wait for World.Step. The comparisons cover the
 * whole order, so an extra callback fails them as surely as a missing one.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every callback with its object's name, in order.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set in the AddComponent callback: that runs before Awake, and Awake already
        /// writes here.
        /// </summary>
        public List<string>? log;
        /// <summary>
        /// Runs after "Update" has been recorded, so the entry is there even when the action throws
        /// or destroys something.
        /// </summary>
        public Action<Recorder>? onUpdate;
        void Add(string what) => log!.Add($"{name}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Add("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartUpdateLateInOrder()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        new GameObject(world, "a").AddComponent<Recorder>(r => r.log = log);
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        world.Step(1 / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log);
    }

    /// <summary>
    /// While the object is off, even a full frame records nothing. Switching it on calls Awake and
    /// OnEnable inside SetActive, before any step; Start then comes with the next frame.
    /// </summary>
    [Fact]
    public void ObjectCreatedInactiveWakesOnlyWhenSwitchedOn()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var go = new GameObject(world, "a");
        go.SetActive(false);
        go.AddComponent<Recorder>(r => r.log = log);
        world.Step(1 / 60f);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        world.Step(1 / 60f);
        Assert.Contains("a.Start", log);
    }

    /// <summary>
    /// The child is never switched itself; only its parent is. The second activation therefore adds
    /// OnEnable but no second Awake.
    /// </summary>
    [Fact]
    public void ChildUnderInactiveParentWakesWithParentAndAwakeRunsOnce()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var parent = new GameObject(world, "p");
        parent.SetActive(false);
        var child = new GameObject(world, "c", parent.transform);
        child.AddComponent<Recorder>(r => r.log = log);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], log);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void DisabledComponentAwakesButNeverStartsOrUpdates()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var go = new GameObject(world, "a");
        go.SetActive(false);
        // The component is disabled in the callback, while its object is still off, so OnEnable
        // has no chance to run first.
        var r = go.AddComponent<Recorder>(x => { x.log = log; x.enabled = false; });
        go.SetActive(true);
        world.RunFrames(3);
        // Awake depends on the object being active and not on enabled, so it is the one entry
        // after three frames.
        Assert.Equal(["a.Awake"], log);
        r.enabled = true;
        world.Step(1 / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log);
    }

    /// <summary>
    /// Runs one scenario for three ways of switching a behaviour off. It has been enabled but has
    /// not started, so Start is still owed: it must not run while the behaviour is off, and must
    /// not be lost when it comes back on.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void BehaviourSwitchedOffBeforeItsFirstFrameStartsOnlyWhenSwitchedBackOn(string switchedOff)
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var parent = new GameObject(world, "p");
        var go = new GameObject(world, "a", parent.transform);
        var r = go.AddComponent<Recorder>(x => x.log = log);
        // Turns the row's name into a setter so the steps below are the same for each row;
        // "parent" is the default arm.
        Action<bool> set = switchedOff switch
        {
            "component" => on => r.enabled = on,
            "object" => on => go.SetActive(on),
            _ => on => parent.SetActive(on),
        };

        set(false);
        // Several frames, so a Start that was merely delayed by one would still show up.
        world.RunFrames(3);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], log);

        set(true);
        world.Step(1 / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log);

        // Start belongs to the first enabled frame only.
        set(false);
        set(true);
        world.Step(1 / 60f);
        // Counts entries equal to "a.Start", so the second off and on must not have added another.
        Assert.Single(log, "a.Start");
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtEndOfFrame()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var victim = new GameObject(world, "v");
        victim.AddComponent<Recorder>(r => r.log = log);
        new GameObject(world, "k").AddComponent<Recorder>(r =>
        {
            r.log = log;
            // Destroy is called while the frame is still running. The victim is only marked by
            // this, and its OnDisable and OnDestroy follow the LateUpdate calls of both objects.
            r.onUpdate = self => GameObject.Destroy(victim);
        });
        world.Step(1 / 60f);
        // The victim updated before the killer (creation order) and still gets LateUpdate this frame.
        Assert.Equal(
            ["v.Awake", "v.OnEnable", "k.Awake", "k.OnEnable", "v.Start", "k.Start", "v.Update", "k.Update",
             "v.LateUpdate", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], log);
        Assert.True(victim.IsDestroyed);
        // Cleared so that the next check sees the second frame alone.
        log.Clear();
        // The killer updates again and calls Destroy on the victim a second time, which must not
        // bring its callbacks back.
        world.Step(1 / 60f);
        Assert.DoesNotContain(log, l => l.StartsWith("v."));
    }

    /// <summary>
    /// An object that was never active got no Awake, so it gets no OnDestroy either, though it
    /// still ends up destroyed.
    /// </summary>
    [Fact]
    public void DestroyingNeverActiveObjectSkipsOnDestroy()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        var go = new GameObject(world, "a");
        go.SetActive(false);
        go.AddComponent<Recorder>(r => r.log = log);
        GameObject.Destroy(go);
        world.Step(1 / 60f);
        Assert.Empty(log);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Outside a scene build, AddComponent wakes a component on an active object at once. Inside
    /// one, waking waits until the builder returns, so "built a" comes before "a.Awake" and a
    /// component can rely on objects built after it.
    /// </summary>
    [Fact]
    public void SceneBuildDefersWakeUntilAllObjectsExist()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        world.Scenes.Register("s", _ =>
        {
            new GameObject(world, "a").AddComponent<Recorder>(r => r.log = log);
            log.Add("built a");
            new GameObject(world, "b").AddComponent<Recorder>(r => r.log = log);
        });
        world.LoadSceneNow("s");
        Assert.Equal(["built a", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], log);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        using var world = new GameWorld(log: new EngineLog { EchoToConsole = false });
        var log = new List<string>();
        // Created first, so it throws before "good" has updated; a frame cut short by the
        // exception would leave "good.Update" out of the log.
        new GameObject(world, "bad").AddComponent<Recorder>(r => { r.log = log; r.onUpdate = _ => throw new InvalidOperationException("boom"); });
        new GameObject(world, "good").AddComponent<Recorder>(r => r.log = log);
        world.Step(1 / 60f);
        Assert.Contains("good.Update", log);
        Assert.True(world.Log.Contains("boom"));
    }

    /// <summary>
    /// Holds the kinds of reference that cloning must tell apart: an object inside the copied tree,
    /// a component, an array mixing inner and outer objects, and an object outside the tree.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? target;
        public Holder? sibling;
        public GameObject[] list = [];
        public GameObject? outside;
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInnerReferences()
    {
        using var world = new GameWorld();
        var outside = new GameObject(world, "outside");
        var root = new GameObject(world, "root") { tag = "Enemy" };
        var child = new GameObject(world, "child", root.transform);
        child.transform.localPosition = new(1, 2, 3);
        var h = root.AddComponent<Holder>(x => { x.target = child; x.list = [child, outside]; x.outside = outside; });
        // The component points at itself, so the clone must point at its own Holder and not back
        // at h.
        h.sibling = h;

        var copy = GameObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.Find("child")!.gameObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, ch.target);
        Assert.Same(ch, ch.sibling);
        Assert.Same(outside, ch.outside);
        // Remapping is done per element: the child is swapped for its copy, while the outside
        // object stays as it was.
        Assert.Equal([copiedChild, outside], ch.list);
        // The array is new as well, so replacing an entry in the copy cannot change the template.
        Assert.NotSame(h.list, ch.list);
        Assert.Equal("Enemy", copy.tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedChild.transform.localPosition);
    }
}
