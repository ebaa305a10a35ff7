/*
 * Checks the object pool that copies items from a template, lends them out, takes them back and
 * reuses them. Most tests make a pool through NewPool, call it directly, and compare its
 * dictionary of built items and its list of waiting ids with what they expect. TracedItem writes
 * its callbacks to a static trace, which shows their order and the item's state at that moment.
 * The trace, the expected parent and the build counter are static, so the constructor resets them
 * before each test.
 */
using System.Numerics;
using Engine;
using Modules.Patterns;

namespace Game.Tests.Support;

/// <summary>An item kind that writes what happens to it, and in which state, into a shared trace.</summary>
public sealed class TracedItem : Component, PoolableObject
{
    public static readonly List<string> Trace = new();

    /// <summary>The parent the pool is expected to keep waiting items under.</summary>
    public static Transform? PoolParent;

    protected override void OnEnable() => Trace.Add($"{Name}.OnEnable");
    protected override void OnDisable() => Trace.Add($"{Name}.OnDisable");

    public void OnObjectReset() => Trace.Add($"{Name}.Reset active={SceneObject.ActiveInHierarchy}");

    /// <summary>
    /// A null PoolParent also matches an item at the scene root, so a test that relies on underPool
    /// must set PoolParent first.
    /// </summary>
    public void OnObjectRecycle() =>
        Trace.Add($"{Name}.Recycle active={SceneObject.ActiveInHierarchy} underPool={Transform.Parent == PoolParent}");
}

public sealed class TracedPool : ObjectPool<TracedItem> { }

[Collection(GlobalState.Name)]
public class ObjectPoolTests : HostedTest
{
    private static int made;

    /// <summary>
    /// Runs for each copy that is built, so the number in the name is the build order: Item2 is the
    /// second copy since the counter was reset. The offset of 1 on X lets the placement tests tell
    /// local from world position.
    /// </summary>
    private static readonly Template ItemTemplate = Templates.Register("Prefabs/Game/Tests/TracedItem", root =>
    {
        root.Name = $"Item{++made}";
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.AddComponent<TracedItem>();
    });

    public ObjectPoolTests()
    {
        made = 0;
        TracedItem.Trace.Clear();
        TracedItem.PoolParent = null;
    }

    /// <summary>
    /// The template and parent settings are assigned after the component is added, so the pool must
    /// not need them before its first GetOne or Reserve.
    /// </summary>
    private static TracedPool NewPool(Transform? under = null, PoolObjectDefaultParent defaultParent = PoolObjectDefaultParent.Self)
    {
        var pool = new SceneObject("Pool", under).AddComponent<TracedPool>();
        pool._Template = ItemTemplate;
        pool._DefaultParent = defaultParent;
        return pool;
    }

    [Fact]
    public void APoolThatGoesTakesItsItemsAlongWhereverTheyLive()
    {
        var holder = new SceneObject("MissionRoot");
        var pool = NewPool(holder.Transform, PoolObjectDefaultParent.World);
        var out_ = pool.GetOne();
        // Reserve counts items already lent out: one is out, so two more are built and the total
        // is 3.
        pool.Reserve(3);
        var items = pool.objectDict.Values.ToList();
        // Walks up the parent chain, starting with the item itself, and answers whether the given
        // object is on it.
        static bool Under(Transform? t, SceneObject root)
        {
            for (; t != null; t = t.Parent)
                if (t.SceneObject == root) return true;
            return false;
        }
        Assert.All(items, item => Assert.False(Under(item.Transform, holder))); // at the scene root, outside the holder

        SceneObject.Destroy(holder);
        // Destruction is checked after a frame step. The items are not children of the holder, so
        // they go because the pool destroys them, not because the hierarchy does.
        Host.Step();

        Assert.Equal(3, items.Count);
        Assert.All(items, item => Assert.True(item.IsDestroyed));
        Assert.True(out_.IsDestroyed);
    }

    [Fact]
    public void AGivenBackItemIsReusedInsteadOfANewCopy()
    {
        var pool = NewPool();
        var a = pool.GetOne();
        var b = pool.GetOne();
        pool.GetOne();
        Assert.Equal(3, pool.objectDict.Count);
        Assert.Equal(3, pool.Transform.ChildCount);

        pool.ReturnOne(b);
        Assert.False(b.ActiveSelf);
        Assert.Equal([b.InstanceId], pool.availableList);

        // The waiting item is handed out before a new copy is made, so the pool still counts 3
        // built items and the waiting list is empty again.
        Assert.Same(b, pool.GetOne());
        Assert.True(b.ActiveInHierarchy);
        Assert.Equal(3, pool.objectDict.Count);
        Assert.Empty(pool.availableList);
        Assert.Same(a, pool.GetByID(a.InstanceId));
        Assert.Null(pool.GetByID(-1));
    }

    [Fact]
    public void WaitingItemsComeOutOldestGivenBackFirst()
    {
        var pool = NewPool();
        var a = pool.GetOne();
        var b = pool.GetOne();
        pool.ReturnOne(a);
        // ReturnOne accepts the item or its instance id, and both end up in the same
        // first-in-first-out waiting list.
        pool.ReturnOne(b.InstanceId);

        Assert.Same(a, pool.RetrieveOne());
        Assert.False(a.ActiveSelf); // retrieving alone does not show it
        Assert.Same(b, pool.GetOne());
    }

    [Fact]
    public void ResetRunsAfterTheItemIsActiveAndRecycleWhileItStillIsUnderThePoolParent()
    {
        var holder = new SceneObject("Holder").Transform;
        var pool = NewPool();
        TracedItem.PoolParent = pool.Transform;

        var item = pool.GetOne();
        // Moved away on purpose: the pool must put the item back under its own parent before it
        // calls the recycle hook, and deactivate it after that. The trace below would show
        // underPool=False or active=False if those steps were swapped.
        item.Transform.SetParent(holder); // its user carries it elsewhere
        pool.ReturnOne(item);
        pool.GetOne();

        Assert.Equal(
        [
            "Item1.OnEnable", "Item1.Reset active=True",
            "Item1.Recycle active=True underPool=True", "Item1.OnDisable",
            "Item1.OnEnable", "Item1.Reset active=True",
        ], TracedItem.Trace);
    }

    [Fact]
    public void ItemsGoUnderTheParentThePoolIsSetFor()
    {
        var explicitParent = new SceneObject("Explicit").Transform;
        var group = new SceneObject("Group").Transform;

        var self = NewPool(group, PoolObjectDefaultParent.Self);
        var selfParentAtRoot = NewPool(null, PoolObjectDefaultParent.SelfParent);
        var selfParent = NewPool(group, PoolObjectDefaultParent.SelfParent);
        var world = NewPool(group, PoolObjectDefaultParent.World);
        var given = NewPool(group, PoolObjectDefaultParent.World);
        given._Parent = explicitParent;

        Assert.Same(self.Transform, self.GetOne().Transform.Parent);
        Assert.Same(group, selfParent.GetOne().Transform.Parent);
        Assert.Same(explicitParent, given.GetOne().Transform.Parent);
        // Both pools place items at the scene root: one asks for its parent but has none, the
        // other asks for the world. Returning an item must not pull it under the pool either.
        foreach (var rootPool in new TracedPool[] { selfParentAtRoot, world })
        {
            var item = rootPool.GetOne();
            Assert.Null(item.Transform.Parent);
            Assert.Contains(item.Transform, SceneManager.ActiveScene.roots);
            rootPool.ReturnOne(item);
            Assert.Null(item.Transform.Parent);
        }
    }

    /// <summary>
    /// The template sits at (1, 0, 0) and the pool at (0, 10, 0). Keeping the local placement adds
    /// the two and gives (1, 10, 0); keeping the world placement leaves (1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 1, 10)]
    [InlineData(true, 1, 0)]
    public void ANewCopyKeepsItsLocalOrItsWorldPlacement(bool worldPositionStays, float x, float y)
    {
        var pool = NewPool();
        pool.Transform.Position = new Vector3(0, 10, 0);
        pool._WorldPositionStays = worldPositionStays;
        Assert.Equal(new Vector3(x, y, 0), pool.GetOne().Transform.Position);
    }

    [Fact]
    public void ReturnAllLeavesAloneItemsTheirUsersHid()
    {
        var pool = NewPool();
        var inUse = pool.GetOne();
        var hidden = pool.GetOne();
        var underHidden = pool.GetOne();
        var waiting = pool.GetOne();
        pool.ReturnOne(waiting);
        hidden.SetActive(false);
        var hiddenHolder = new SceneObject("HiddenHolder");
        hiddenHolder.SetActive(false);
        // This item is still switched on itself but inactive in the hierarchy through its holder.
        // ReturnAll must go by the hierarchy, or it would pull the item out of the hidden holder.
        underHidden.Transform.SetParent(hiddenHolder.Transform);

        pool.ReturnAll();

        // The item returned earlier stays in front and is not listed twice; the one in use is
        // added behind it. The two hidden items are missing from the list.
        Assert.Equal([waiting.InstanceId, inUse.InstanceId], pool.availableList);
        Assert.Same(hiddenHolder.Transform, underHidden.Transform.Parent);
        Assert.True(underHidden.ActiveSelf);
    }

    [Fact]
    public void DestroyAllDestroysEveryItemAndStartsOverEmpty()
    {
        var pool = NewPool();
        var a = pool.GetOne();
        var b = pool.GetOne();
        pool.ReturnOne(b);

        pool.DestroyAll();
        Host.Step();

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Empty(pool.objectDict);
        Assert.Empty(pool.availableList);
        // The pool must stay usable: with both collections empty, the next request builds a new
        // copy instead of handing out a destroyed one.
        Assert.False(pool.GetOne().IsDestroyed);
    }

    [Fact]
    public void GivingBackAnIdThePoolNeverMadeIsLoggedAndChangesNothing()
    {
        var pool = NewPool();
        var item = pool.GetOne();
        using var log = Log.Capture();

        // An id far from the one item's own stands for an unknown item. The pool logs an error
        // instead of throwing, and the real item stays lent out and visible.
        pool.ReturnOne(item.InstanceId + 1000);

        Assert.Equal([$"Pool \"Pool\" made no item with id {item.InstanceId + 1000}."], log.Errors);
        Assert.Empty(pool.availableList);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void ATemplateWithoutTheItemKindIsRefusedAndLeavesNothingBehind()
    {
        var pool = NewPool();
        pool._Template = Templates.Register("Prefabs/Game/Tests/Plain", _ => { });

        var e = Assert.Throws<InvalidOperationException>(() => pool.GetOne());
        Assert.Contains("Prefabs/Game/Tests/Plain", e.Message);
        // The copy is made before the missing component shows, so a refusal has to remove it
        // again: no dictionary entry and no child may remain.
        Assert.Empty(pool.objectDict);
        Assert.Equal(0, pool.Transform.ChildCount);
    }

    [Fact]
    public void AReserveBuildsSleepingSparesThatStandInForNewCopiesOnly()
    {
        // The pool sits under a holder at height 5, so a spare with the template's offset should
        // end up at (1, 5, 0). This catches spares that were built elsewhere and moved without
        // their placement.
        var pool = NewPool(new SceneObject("Holder") { Transform = { Position = new Vector3(0, 5, 0) } }.Transform);
        var given = pool.GetOne();
        pool.ReturnOne(given);
        TracedItem.Trace.Clear();

        pool.Reserve(3);
        pool.Reserve(2); // the pool already holds that many: nothing more
        Assert.Equal(3, pool.objectDict.Count);
        // Three items exist but two are spares: the given-back one waits in the normal list and is
        // not counted here.
        Assert.Equal(2, pool.SpareCount);
        Assert.Empty(TracedItem.Trace); // asleep: not enabled, nothing recycled
        Assert.Equal(3, pool.Transform.ChildCount); // no holder left behind
        foreach (var item in pool.objectDict.Values)
        {
            Assert.False(item.ActiveSelf);
            Assert.Equal(new Vector3(1, 5, 0), item.Transform.Position); // placed as one built under the pool
        }

        // The given-back item goes out first, then the spares in the order built, then new copies.
        Assert.Same(given, pool.GetOne());
        TracedItem.Trace.Clear();
        pool.GetOne();
        // A spare is enabled and reset on its first use, just like a new copy, and no recycle
        // entry appears because it was never given back.
        Assert.Equal(["Item2.OnEnable", "Item2.Reset active=True"], TracedItem.Trace);
        Assert.Equal("Item3", pool.GetOne().Name);
        Assert.Equal(3, pool.objectDict.Count);
        Assert.Equal("Item4", pool.GetOne().Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Reserve(-1));
    }
}
