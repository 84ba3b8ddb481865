/*
 * Checks that OrderedRegistry keeps items in the order they were added, without duplicates, while
 * removals neither bloat its storage nor upset a walk in progress.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class OrderedRegistryTests
{
    [Fact]
    public void SpawningAndDestroyingWithoutReadsDoesNotGrowTheStorage()
    {
        var registry = new OrderedRegistry<object>();
        var keeper = new object();
        registry.Add(keeper);
        var crates = new List<object>();
        // Each round adds two items and removes the bullet, and even rounds remove the crate too.
        // That leaves 5,000 crates and the keeper, so the limit is 3 * 5001 + 200 = 15203 slots
        // against 20,001 additions.
        for (int i = 0; i < 10_000; i++)
        {
            var bullet = new object();
            registry.Add(bullet);
            crates.Add(new object());
            registry.Add(crates[^1]);
            registry.Remove(bullet);
            if (i % 2 == 0) registry.Remove(crates[^1]);
        }
        Assert.True(registry.StoredSlots < 3 * registry.Count + 200, $"{registry.StoredSlots} slots for {registry.Count} items");
        Assert.Same(keeper, registry[0]);
        Assert.Equal(registry.Count, registry.Distinct().Count());
    }

    [Fact]
    public void AWalkSkipsWhatIsRemovedOnTheWayAndMissesNothingLeft()
    {
        var registry = new OrderedRegistry<string>();
        foreach (var s in new[] { "a", "b", "c", "d" }) registry.Add(s);
        var seen = new List<string>();
        foreach (var s in registry)
        {
            seen.Add(s);
            // "c" lies ahead of the walk, so it must not be visited.
            if (s == "a") registry.Remove("c");
        }
        Assert.Equal(["a", "b", "d"], seen);

        // A long run of removals during a walk must not compact under it.
        var names = Enumerable.Range(0, 300).Select(i => $"n{i}").ToArray();
        var many = new OrderedRegistry<string>();
        foreach (var n in names) many.Add(n);
        var walked = new List<string>();
        foreach (var s in many)
        {
            walked.Add(s);
            // The 200 removed names lie behind the walk. Closing the gaps now would shift the rest
            // under it, and n251 to n299 would be missed.
            if (s == "n250") for (int i = 0; i < 200; i++) many.Remove(names[i]);
        }
        Assert.Equal(names, walked);
        Assert.Equal(100, many.Count);
        // With the first 200 names gone, n250 moves from index 250 to 50.
        Assert.Equal(50, many.IndexOf(names[250]));
        // "a" is still registered, so adding it again is refused and its place stays the same.
        Assert.False(registry.Add("a"));
        Assert.Equal(2, registry.IndexOf("d"));
    }
}
