/*
 * Checks how ObjectPool and its entries lend out copies of a template, take them back, grow and
 * report misuse. PoolOfTwo supplies a pool with one filled entry of two Thing copies, except in
 * the test that needs a template with a child. Tests then work through the pool or directly on the
 * entry, and read the entry's slots and count, the copies' state and the host's log. The host has
 * to exist before any game object is made, and every test disposes it at its end.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Bubble;

public class ObjectPoolTests
{
    /// <summary>
    /// An empty behaviour that marks the copies, so that they can be counted and asked whether they
    /// are still alive.
    /// </summary>
    private sealed class Thing : Behaviour { }

    private static readonly Prefab ThingTemplate = new("Thing", go => go.AddComponent<Thing>());

    /// <summary>
    /// The entry is added before the pool becomes a component, so it is already filled when this
    /// returns; the tests read its slots at once. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, ObjectPool pool, ObjectPool.ObjectPoolEntry entry) PoolOfTwo()
    {
        var host = new HeadlessHost();
        var pool = new ObjectPool();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = ThingTemplate, Count = 2 });
        new GameObject("Object Pool").AddComponent(pool);
        return (host, pool, pool.Entries[0]);
    }

    [Fact]
    public void CapacityTwoHandsOutLastPooledFirstThenAnExtraThatIsDestroyedOnReturn()
    {
        var (host, pool, entry) = PoolOfTwo();
        using var _ = host;
        // The two slots are noted before anything is taken, because the order of lending is
        // checked against them: slot 1 leaves first, then slot 0, as from a stack.
        var pooledFirst = entry.pool[0]!;
        var pooledLast = entry.pool[1]!;
        Assert.All(entry.pool, o => Assert.Equal("Thing", o!.name));

        var a = pool.GetObjectForTemplate(ThingTemplate, onlyPooled: false)!;
        var b = pool.GetObjectForTemplate(ThingTemplate, onlyPooled: false)!;
        var extra = pool.GetObjectForTemplate(ThingTemplate, onlyPooled: false)!;

        Assert.Same(pooledLast, a);
        Assert.Same(pooledFirst, b);
        Assert.Equal("Thing(Clone)_not_pooled", extra.name);
        Assert.True(host.Logged("Exceeded pool capacity. Creating a new instance."));
        foreach (var taken in new[] { a, b, extra })
        {
            Assert.Null(taken.transform.parent);
            Assert.True(taken.activeSelf);
        }

        // The same call serves both kinds: the extra is destroyed, while the two pooled copies go
        // back under the pool, inactive. The extra goes first, when the entry is still empty, so
        // room in the entry must not be enough to keep it.
        ObjectPool.PoolBackOrDestroy(extra);
        ObjectPool.PoolBackOrDestroy(a);
        ObjectPool.PoolBackOrDestroy(b);
        host.Step();

        // Passes if the component can no longer be found or if it is found but no longer alive.
        Assert.False(extra.GetComponent<Thing>()?.IsAlive ?? false);
        Assert.Equal(2, entry.objectsInPool);
        foreach (var back in new[] { a, b })
        {
            Assert.False(back.activeSelf);
            Assert.Same(pool.transform, back.transform.parent);
            Assert.True(back.GetComponent<Poolable>()!.IsPooled());
        }
    }

    [Fact]
    public void AnEntryGrownForALevelHandsOutAndTakesBackItsNewCopiesAsPooledOnes()
    {
        var (host, pool, entry) = PoolOfTwo();
        using var _ = host;
        // Asking for 1 leaves the two copies alone, and asking for 4 adds two more.
        entry.EnsureCount(1); // never shrinks
        entry.EnsureCount(4);
        Assert.Equal(4, entry.objectsInPool);

        var taken = Enumerable.Range(0, 4).Select(_ => pool.GetObjectForTemplate(ThingTemplate, onlyPooled: false)!).ToList();
        Assert.All(taken, o => Assert.Equal("Thing", o.name));
        // Checked before the fifth request, since that one goes over the capacity of 4 and brings
        // the extra copy.
        Assert.False(host.Logged("Exceeded pool capacity. Creating a new instance."));
        var extra = pool.GetObjectForTemplate(ThingTemplate, onlyPooled: false)!;
        Assert.EndsWith(ObjectPool.NotPooledSuffix, extra.name);

        foreach (var o in taken) ObjectPool.PoolBackOrDestroy(o);
        ObjectPool.PoolBackOrDestroy(extra);
        host.Step();
        Assert.Equal(4, entry.objectsInPool);
        Assert.All(taken, o => Assert.True(o.GetComponent<Poolable>()!.IsPooled()));
        Assert.False(extra.GetComponent<Thing>()?.IsAlive ?? false);
    }

    [Fact]
    public void OnlyPooledOnAnEmptyEntryGivesNothingAndMakesNothing()
    {
        var (host, _, entry) = PoolOfTwo();
        using var __ = host;
        // Two takes empty the entry, so the next request has nothing pooled to give.
        entry.GetObjectFromPool(false, true);
        entry.GetObjectFromPool(false, true);
        // Inactive objects are counted too, so a copy made but left switched off would also show
        // as a difference.
        int before = GameObject.FindObjectsOfType<Thing>(includeInactive: true).Length;

        Assert.Null(entry.GetObjectFromPool(onlyPooled: true, isActiveDesired: true));
        Assert.Equal(before, GameObject.FindObjectsOfType<Thing>(includeInactive: true).Length);
    }

    [Fact]
    public void ReturningAnObjectTwiceLeavesTheStackAsItWas()
    {
        var (host, _, entry) = PoolOfTwo();
        using var __ = host;
        var taken = entry.GetObjectFromPool(false, true)!;
        entry.PoolObject(taken);
        // The second return must only log an error. Had it been stacked again, two later takers
        // could be given the same object; the count of 2 and the two different slots rule that
        // out.
        entry.PoolObject(taken);

        Assert.Contains("already pooled", host.Errors);
        Assert.Equal(2, entry.objectsInPool);
        Assert.NotSame(entry.pool[0], entry.pool[1]);
    }

    [Fact]
    public void TakenObjectsCanBeAskedForInactiveAndComeWithTheirChildren()
    {
        using var host = new HeadlessHost();
        var template = new Prefab("Parent", go =>
        {
            var child = new GameObject("Child");
            child.transform.SetParent(go.transform, false);
        });
        var pool = new ObjectPool();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = template, Count = 1 });
        new GameObject("Object Pool").AddComponent(pool);

        // Asking for an inactive copy leaves the child's own flag off as well, not just hidden by
        // its parent. Taking the copy again as active must therefore switch the child back on,
        // which activeInHierarchy shows.
        var taken = pool.Entries[0].GetObjectFromPool(false, isActiveDesired: false)!;
        Assert.False(taken.activeSelf);
        Assert.False(taken.transform.GetChild(0).gameObject.activeSelf);
        ObjectPool.PoolBackOrDestroy(taken);
        taken = pool.Entries[0].GetObjectFromPool(false, isActiveDesired: true)!;
        Assert.True(taken.transform.GetChild(0).gameObject.activeInHierarchy);
    }

    [Fact]
    public void EntryAddedAfterSetUpFillsAtOnceAndAnUninitialisedOneSaysSo()
    {
        var (host, pool, _) = PoolOfTwo();
        using var __ = host;
        // The pool is already set up here, so the new entry has to be filled by this call; no
        // later step would do it.
        var late = pool.AddNewEntryForTemplate(null, new Prefab("Late", _ => { }), 3);
        Assert.True(late.isInitialized);
        Assert.Equal(3, late.objectsInPool);
        Assert.Same(late, pool.GetPoolEntryForTemplate(late.Template!));

        // This entry is never given to a pool, so nothing has filled it. A request still yields an
        // object, along with the error.
        var loose = new ObjectPool.ObjectPoolEntry { Template = ThingTemplate, Count = 2 };
        var extra = loose.GetObjectFromPool(false, true);
        Assert.NotNull(extra);
        Assert.Contains(host.Errors, e => e.StartsWith("POOL ENTRY WAS NOT INITIALIZED, YET.", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownTemplateIsAnErrorNotACrash()
    {
        // An unknown template gives null from both lookups, so callers have to check the result;
        // the error names the template.
        var (host, pool, _) = PoolOfTwo();
        using var __ = host;
        var stranger = new Prefab("Stranger", _ => { });
        Assert.Null(pool.GetPoolEntryForTemplate(stranger));
        Assert.Null(pool.GetObjectForTemplate(stranger, onlyPooled: false));
        Assert.Contains("Object pool has no entry for template Stranger", host.Errors);
    }
}
