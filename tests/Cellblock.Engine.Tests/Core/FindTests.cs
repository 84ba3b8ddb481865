/*
 * Checks that the static finds on GameObject, by name, tag and component type, give current
 * answers in creation order after objects are renamed, retagged, switched, moved, copied,
 * destroyed or replaced by a scene load. Each test builds its own Yard, changes it and then
 * searches; the using declaration disposes the world with it. Name and tag changes show at once,
 * but GameObject.Destroy needs a World.Step before the finds are checked. The small component
 * classes exist to be searched for, by their own type or through IGuardDuty.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class FindTests
{
    /// <summary>
    /// Post, Patrol and Tower share this interface so that one search can span several component
    /// types. Note stays outside it and derives from Component, not Behaviour, so it has no enabled
    /// flag.
    /// </summary>
    interface IGuardDuty { }
    sealed class Post : Behaviour, IGuardDuty { }
    sealed class Patrol : Behaviour, IGuardDuty { }
    sealed class Note : Component { }

    /// <summary>Two guards (one in a cell block), a warden; names, tags and parents as a level would have them.</summary>
    sealed class Yard : IDisposable
    {
        public readonly GameWorld World = new();
        public readonly GameObject GuardA, Block, GuardB, Warden;

        /// <summary>
        /// The empty "yard" scene is loaded before the objects are made, so they belong to it and
        /// go when "other" loads. Creation order is GuardA, Block, GuardB, Warden, and the expected
        /// lists rely on it.
        /// </summary>
        public Yard()
        {
            World.Scenes.Register("yard", _ => { });
            // This guard has the same name and tag as the yard's guards, so a find that still held
            // old entries would return the wrong object.
            World.Scenes.Register("other", _ => new GameObject(World, "Guard") { tag = "Enemy" });
            World.LoadSceneNow("yard");
            GuardA = new GameObject(World, "Guard") { tag = "Enemy" };
            Block = new GameObject(World, "Block");
            GuardB = new GameObject(World, "Guard", Block.transform) { tag = "Enemy" };
            Warden = new GameObject(World, "Warden") { tag = "Boss" };
            World.Step(1f / 60f);
        }

        /// <summary>
        /// An object that is none of the three falls through to its own name, so an unexpected hit
        /// can be read in the failure message; null becomes "-".
        /// </summary>
        public string Label(GameObject? go) => go == GuardA ? "A" : go == GuardB ? "B" : go == Warden ? "W" : go == null ? "-" : go.name;
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each row gives the change, the label expected from Find("Guard") and the labels expected for
    /// the tag "Enemy". After "rename A" the first guard is B, but the tag list stays "A,B" because
    /// the tag did not change. The "away and back" rows show that A returns to its first place
    /// instead of moving to the end.
    /// </summary>
    [Theory]
    [InlineData("nothing", "A", "A,B")]
    [InlineData("rename A", "B", "A,B")]
    [InlineData("rename A away and back", "A", "A,B")]
    [InlineData("retag A", "A", "B")]
    [InlineData("retag A away and back", "A", "A,B")]
    [InlineData("switch A off", "B", "B")]
    [InlineData("switch the block off", "A", "A")]
    [InlineData("switch the block off and on", "A", "A,B")]
    [InlineData("move A into the block, switch it off", "-", "")]
    [InlineData("move B out of the block, switch it off", "A", "A,B")]
    [InlineData("destroy A", "B", "B")]
    [InlineData("destroy the block", "A", "A")]
    [InlineData("destroy A at once", "B", "B")]
    [InlineData("rename the warden Guard", "A", "A,B")]
    [InlineData("load another scene", "new", "new")]
    public void FindsFollowEveryChangeAndKeepCreationOrder(string change, string firstGuard, string enemies)
    {
        using var y = new Yard();
        // A change with no case, such as "nothing", leaves the yard as built.
        switch (change)
        {
            case "rename A": y.GuardA.name = "Cook"; break;
            case "rename A away and back": y.GuardA.name = "Cook"; y.GuardA.name = "Guard"; break;
            case "retag A": y.GuardA.tag = "Untagged"; break;
            case "retag A away and back": y.GuardA.tag = "Untagged"; y.GuardA.tag = "Enemy"; break;
            case "switch A off": y.GuardA.SetActive(false); break;
            case "switch the block off": y.Block.SetActive(false); break;
            case "switch the block off and on": y.Block.SetActive(false); y.Block.SetActive(true); break;
            // A is moved first so that switching the block off hides both guards, leaving "-" and
            // an empty list.
            case "move A into the block, switch it off": y.GuardA.transform.SetParent(y.Block.transform); y.Block.SetActive(false); break;
            case "move B out of the block, switch it off": y.GuardB.transform.SetParent(null); y.Block.SetActive(false); break;
            case "destroy A": GameObject.Destroy(y.GuardA); break;
            case "destroy the block": GameObject.Destroy(y.Block); break;
            case "destroy A at once": GameObject.DestroyImmediate(y.GuardA); break;
            case "rename the warden Guard": y.Warden.name = "Guard"; break;
            case "load another scene": y.World.LoadSceneNow("other"); break;
        }
        // Objects passed to Destroy go at the end of a frame, so the finds below need this step.
        y.World.Step(1f / 60f);

        // The guard of the new scene is in none of the Yard's fields, and y.Label would call it
        // "Guard"; this wrapper gives it the label used in the row.
        string Label(GameObject? go) => change == "load another scene" && go != null ? "new" : y.Label(go);
        Assert.Equal(firstGuard, Label(GameObject.Find("Guard")));
        Assert.Equal(enemies, string.Join(",", GameObject.FindGameObjectsWithTag("Enemy").Select(Label)));
        // Splitting an empty string gives one empty entry, which is turned into "-", the label for
        // null.
        Assert.Equal(enemies.Split(',')[0] is "" ? "-" : enemies.Split(',')[0], Label(GameObject.FindWithTag("Enemy")));
        if (change == "rename A") Assert.Same(y.GuardA, GameObject.Find("Cook"));
        if (change == "load another scene") Assert.Null(GameObject.Find("Warden"));
    }

    [Fact]
    public void SurvivorsStayFindableAcrossLoadsAndComeInCreationOrder()
    {
        using var y = new Yard();
        GameObject.DontDestroyOnLoad(y.Warden);
        y.World.LoadSceneNow("other");
        var newcomer = GameObject.Find("Guard")!;
        // Made after the scene load, so it must come behind the surviving warden, which is older.
        var another = new GameObject(y.World, "Warden") { tag = "Boss" };

        Assert.NotSame(y.GuardA, newcomer);
        Assert.Same(y.Warden, GameObject.Find("Warden"));
        Assert.Equal([y.Warden, another], GameObject.FindGameObjectsWithTag("Boss"));
    }

    [Fact]
    public void FindObjectsOfTypeFiltersLikeTheHierarchyAndOrdersByObjectThenComponent()
    {
        using var y = new Yard();
        var onB = y.GuardB.AddComponent<Post>();
        var onA = y.GuardA.AddComponent<Post>(); // added later, but A was created first
        var patrolA = y.GuardA.AddComponent<Patrol>();
        // A disabled behaviour on an active object is left out by default and returned with
        // includeInactive.
        var off = y.Warden.AddComponent<Post>();
        off.enabled = false;
        var note = y.Warden.AddComponent<Note>();

        Assert.Equal([onA, onB], GameObject.FindObjectsOfType<Post>());
        Assert.Equal([onA, onB, off], GameObject.FindObjectsOfType<Post>(includeInactive: true));
        // Objects come first in the order, then components within one: both of A's components
        // precede B's, although onB was added before either.
        Assert.Equal<IGuardDuty>([onA, patrolA, onB], GameObject.FindObjectsOfType<IGuardDuty>());
        Assert.Same(onA, GameObject.FindObjectOfType<Post>());

        y.Block.SetActive(false);
        GameObject.Destroy(patrolA);
        y.World.Step(1f / 60f);
        Assert.Equal([onA], GameObject.FindObjectsOfType<Post>());
        Assert.Equal<IGuardDuty>([onA], GameObject.FindObjectsOfType<IGuardDuty>());
        // Inactive components come back here, but patrolA does not, because it was destroyed and
        // not just switched off.
        Assert.Equal<IGuardDuty>([onA, onB, off], GameObject.FindObjectsOfType<IGuardDuty>(includeInactive: true));
        Assert.Same(note, GameObject.FindObjectOfType<Note>()); // a plain component has no enabled switch

        y.GuardA.SetActive(false);
        // No Post is left to find: A is off, B sits under the inactive block and the warden's is
        // disabled.
        Assert.Null(GameObject.FindObjectOfType<Post>());
        Assert.Same(onA, GameObject.FindObjectOfType<Post>(includeInactive: true));
    }

    /// <summary>
    /// Added only in the test below, so within that test its type first appears after IGuardDuty
    /// has been searched for.
    /// </summary>
    sealed class Tower : Behaviour, IGuardDuty { }

    [Fact]
    public void ABaseTypeAskedForEarlierAlsoCoversComponentTypesSeenLater()
    {
        using var y = new Yard();
        var post = y.GuardA.AddComponent<Post>();
        // This search must come before the Tower is added; otherwise the test would not cover a
        // type that turns up later.
        Assert.Equal<IGuardDuty>([post], GameObject.FindObjectsOfType<IGuardDuty>());
        var tower = y.Warden.AddComponent<Tower>();
        Assert.Equal<IGuardDuty>([post, tower], GameObject.FindObjectsOfType<IGuardDuty>());
        Assert.Equal(4 + 2, GameObject.FindObjectsOfType<Component>().Length); // four transforms, two behaviours
    }

    [Fact]
    public void CopiesAreFoundAfterTheirTemplateAndRenamingACopyLeavesTheTemplate()
    {
        using var y = new Yard();
        var post = y.GuardB.AddComponent<Post>();
        // Copying the block copies the guard under it with its name, tag and Post, so the searches
        // gain a third enemy and a second Post.
        var copy = GameObject.Instantiate(y.Block);
        var copiedGuard = copy.transform.Find("Guard")!.gameObject;

        Assert.Equal([y.GuardA, y.GuardB, copiedGuard], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal([post, copiedGuard.GetComponent<Post>()!], GameObject.FindObjectsOfType<Post>());
        copiedGuard.name = "Cook";
        copiedGuard.tag = "Staff";
        Assert.Same(copiedGuard, GameObject.Find("Cook"));
        Assert.Same(y.GuardA, GameObject.Find("Guard"));
        // B still has its tag, so the changes made to the copy did not reach its template.
        Assert.Equal([y.GuardA, y.GuardB], GameObject.FindGameObjectsWithTag("Enemy"));
    }
}
