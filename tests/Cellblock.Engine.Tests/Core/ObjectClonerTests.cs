/*
 * Checks what GameObject.Instantiate does with the fields of a component: which are copied, which
 * are shared, which are pointed at the new tree and which are refused. Each test fills a template
 * component, clones it and compares the two by identity and content. Inventory covers containers
 * and plain data, Guard covers references, assets, delegates and shared fields, and Hoarder,
 * Nested and Lazy cover a type that cannot be copied. FieldsItCannotCopy answers the last question
 * from the type alone, without an instance.
 */
using System.Collections;
using System.Text;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Core;

public class ObjectClonerTests
{
    /// <summary>
    /// Copying the struct by value would still share its list, so the clone has to go inside it.
    /// </summary>
    struct Loadout
    {
        public int ammo;
        public List<string> items;
    }

    /// <summary>
    /// The attribute lets the cloner copy this plain class; the copy gets its own stops list.
    /// </summary>
    [CopyOnClone]
    sealed class Route
    {
        public List<int> stops = [1, 2];
        public string name = "yard loop";
    }

    sealed class Inventory : Behaviour
    {
        public List<int> counts = [1, 2, 3];
        public int[] slots = [4, 5];
        public string[] labels = ["a", "b"];
        /// <summary>
        /// The comparer belongs to what must be copied: looking up "SOAP" in the clone finds "Soap"
        /// only if it was kept.
        /// </summary>
        public Dictionary<string, int> prices = new(StringComparer.OrdinalIgnoreCase) { ["Soap"] = 2 };
        public HashSet<string> keys = ["cell", "gym"];
        public Queue<int> queue = new([7, 8, 9]);
        /// <summary>
        /// Pushed in the order 1, 2, 3, so walking it gives 3, 2, 1. Refilling a new stack in
        /// walking order would turn it upside down.
        /// </summary>
        public Stack<int> stack = new([1, 2, 3]);
        public List<List<int>> nested = [[1], [2, 3]];
        public Loadout loadout = new() { ammo = 3, items = ["spoon"] };
        public Route route = new();
        /// <summary>
        /// Null unless a test points it at route, to check that two fields with one object still
        /// share one object in the copy.
        /// </summary>
        public Route sameRoute = null!;
    }

    static GameWorld NewWorld() => new();

    [Theory]
    [InlineData(nameof(Inventory.counts))]
    [InlineData(nameof(Inventory.slots))]
    [InlineData(nameof(Inventory.labels))]
    [InlineData(nameof(Inventory.prices))]
    [InlineData(nameof(Inventory.keys))]
    [InlineData(nameof(Inventory.queue))]
    [InlineData(nameof(Inventory.stack))]
    [InlineData(nameof(Inventory.nested))]
    public void ContainersAreCopiedNotShared(string field)
    {
        using var world = NewWorld();
        var template = new GameObject(world, "crate").AddComponent<Inventory>();
        var copy = GameObject.Instantiate(template);

        // The lookup by name finds public fields only, so a field added to the rows must be
        // public.
        var f = typeof(Inventory).GetField(field)!;
        var original = (IEnumerable)f.GetValue(template)!;
        var copied = (IEnumerable)f.GetValue(copy)!;
        Assert.NotSame(original, copied);
        Assert.Equal(Flatten(original), Flatten(copied));
    }

    /// <summary>
    /// Unrolls nested containers so that contents can be compared: [[1], [2, 3]] becomes 1, 2, 3.
    /// Strings are kept whole, since they too are enumerable and would split into characters.
    /// </summary>
    static List<object?> Flatten(IEnumerable e) => e.Cast<object?>().SelectMany(x => x is IEnumerable inner and not string ? Flatten(inner) : [x]).ToList();

    [Fact]
    public void CopiesKeepComparersInnerContainersStructsAndAliasing()
    {
        using var world = NewWorld();
        var template = new GameObject(world, "crate").AddComponent<Inventory>(i => i.sameRoute = i.route);
        var copy = GameObject.Instantiate(template);

        // The copy is changed at its inner levels and the template checked afterwards; a shared
        // inner list would show the added item there.
        copy.nested[1].Add(4);
        copy.loadout.items.Add("file");
        copy.route.stops.Add(3);
        Assert.Equal([2, 3], template.nested[1]);
        Assert.Equal(["spoon"], template.loadout.items);
        Assert.Equal([1, 2], template.route.stops);
        Assert.NotSame(template.route, copy.route);
        Assert.Same(copy.route, copy.sameRoute);
        Assert.Equal(2, copy.prices["SOAP"]);
        Assert.Equal([3, 2, 1], copy.stack);
    }

    sealed class Guard : Behaviour
    {
        public GameObject? weapon;
        public Guard? partner;
        public GameObject? yard;
        public List<Component> watched = new();
        /// <summary>
        /// Keys are remapped as well as list elements, so the copy must hold an entry for the
        /// copied baton under its new key.
        /// </summary>
        public Dictionary<GameObject, int> shifts = new();
        public Mesh? mesh;
        public Material? material;
        public string callSign = "G1";
        public Action? onAlarm;
        /// <summary>
        /// Listeners are not carried over to a clone, unlike the delegate in the plain field
        /// onAlarm, which is shared.
        /// </summary>
        public event Action? Spotted;
        /// <summary>
        /// Without the attribute a StringBuilder that is set would be refused, as in Hoarder.
        /// </summary>
        [ShareOnClone] public StringBuilder sharedLog = new();
        /// <summary>
        /// An event without listeners is null, which counts as 0 here.
        /// </summary>
        public int SpottedListeners => Spotted?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void ReferencesInsideTheTreeMoveToTheCopyOthersAndAssetsStay()
    {
        using var world = NewWorld();
        var yard = new GameObject(world, "yard");
        var root = new GameObject(world, "guard");
        var baton = new GameObject(world, "baton", root.transform);
        var mesh = Primitives.Cube;
        var material = new Material("uniform", Color.white);
        Action alarm = () => { };
        var guard = root.AddComponent<Guard>(g =>
        {
            g.weapon = baton; g.yard = yard; g.mesh = mesh; g.material = material; g.onAlarm = alarm;
            g.watched = [baton.transform, yard.transform];
            g.shifts = new() { [baton] = 1, [yard] = 2 };
        });
        // A reference to the component itself, which must lead to the copy's own Guard.
        guard.partner = guard;
        guard.Spotted += () => { };

        var copy = GameObject.Instantiate(root).GetComponent<Guard>()!;
        var copiedBaton = copy.transform.Find("baton")!.gameObject;

        Assert.Same(copiedBaton, copy.weapon);
        Assert.Same(copy, copy.partner);
        // The yard lies outside the cloned tree, so the copy keeps pointing at the same object.
        Assert.Same(yard, copy.yard);
        Assert.Equal<Component>([copiedBaton.transform, yard.transform], copy.watched);
        Assert.Equal(new Dictionary<GameObject, int> { [copiedBaton] = 1, [yard] = 2 }, copy.shifts);
        Assert.Same(mesh, copy.mesh);
        Assert.Same(material, copy.material);
        Assert.Same(guard.callSign, copy.callSign);
        Assert.Same(alarm, copy.onAlarm);
        Assert.Same(guard.sharedLog, copy.sharedLog);
        Assert.Equal(0, copy.SpottedListeners);
        Assert.Equal(1, guard.SpottedListeners);
    }

    sealed class Hoarder : Behaviour
    {
        public StringBuilder stash = new();
    }

    sealed class Nested : Behaviour
    {
        /// <summary>
        /// The list can be copied but its elements cannot, so the refusal must look at element
        /// types too.
        /// </summary>
        public List<StringBuilder> notes = [new()];
    }

    [Fact]
    public void AFieldItCannotCopyFailsNamingComponentAndFieldAndLeavesNoHalfCopy()
    {
        using var world = NewWorld();
        var root = new GameObject(world, "cell");
        // The field that fails sits on a child, so a copy could already be partly built when the
        // exception comes.
        new GameObject(world, "bunk", root.transform).AddComponent<Hoarder>();
        // Inactive objects are counted too, so a leftover copy that was never switched on would
        // still change the number.
        int before = GameObject.FindObjectsOfType<Transform>(includeInactive: true).Length;

        var e = Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(root));
        Assert.Contains("Hoarder.stash", e.Message);
        Assert.Contains("StringBuilder", e.Message);
        Assert.Equal(before, GameObject.FindObjectsOfType<Transform>(includeInactive: true).Length);
        Assert.Single(world.Scenes.ActiveScene.RootObjects);

        Assert.Equal(["Hoarder.stash (StringBuilder)"], ObjectCloner.FieldsItCannotCopy(typeof(Hoarder)));
        Assert.Equal(["Nested.notes (List<StringBuilder>)"], ObjectCloner.FieldsItCannotCopy(typeof(Nested)));
        // Guard passes although it has a StringBuilder, because that field is marked to be shared.
        Assert.Empty(ObjectCloner.FieldsItCannotCopy(typeof(Guard)));
        Assert.Empty(ObjectCloner.FieldsItCannotCopy(typeof(Inventory)));
    }

    sealed class Lazy : Behaviour
    {
        public StringBuilder? cache = null; // unset on the template: nothing to refuse
    }

    /// <summary>
    /// Refusal when cloning depends on the value and not just the declared type: the same
    /// StringBuilder type that stops Hoarder passes here as null.
    /// </summary>
    [Fact]
    public void AnUnsetFieldOfAnUncopyableKindIsNoObstacle()
    {
        using var world = NewWorld();
        var template = new GameObject(world, "t").AddComponent<Lazy>();
        Assert.Null(GameObject.Instantiate(template).cache);
    }
}
