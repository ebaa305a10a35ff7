/*
 * Checks scene loading, the lookup of objects and components, and the basic data of scene objects.
 * Tests build small hierarchies directly, or register a builder under a name and request it with
 * LoadScene, whose effects show only after the next Host.Step. Probe logs its lifecycle calls as
 * frame:object.method, so comparing the log checks both order and timing. TakeCalls hands over the
 * log and empties it, which cuts off the calls made during setup.
 */
using Engine;

[Collection(EngineState.Name)]
public class SceneTests : EngineTest
{
    /// <summary>
    /// Joins the names in the order found, so comparing the string checks the search order as well
    /// as the set.
    /// </summary>
    private static string Names(IEnumerable<Component> found) => string.Join(" ", found.Select(c => c.SceneObject.Name));

    [Fact]
    public void FindObjectsOfTypeWalksSceneOrderThenHierarchyOrder()
    {
        // Keeper is made first yet expected last, because the persistent scene is searched after
        // the active one.
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Inert>();
        SceneObject.DontDestroyOnLoad(keeper);
        var a = new SceneObject("A");
        var a1 = new SceneObject("A1", a.Transform);
        new SceneObject("A1x", a1.Transform).AddComponent<Inert>();
        new SceneObject("A2", a.Transform).AddComponent<Inert>();
        // A1 and A get their components after their descendants do, yet come first in the result:
        // the order follows the hierarchy, not the time of creation.
        a1.AddComponent<Inert>();
        a.AddComponent<Inert>();
        var b = new SceneObject("B");
        b.AddComponent<Inert>().Enabled = false; // a disabled component still counts
        var hidden = new SceneObject("Hidden", b.Transform);
        hidden.AddComponent<Inert>();
        hidden.SetActive(false);

        Assert.Equal("A A1 A1x A2 B Keeper", Names(SceneObject.FindObjectsOfType<Inert>()));
        Assert.Equal("A A1 A1x A2 B Hidden Keeper", Names(SceneObject.FindObjectsOfType<Inert>(includeInactive: true)));
        Assert.Same(a.GetComponent<Inert>(), SceneObject.FindObjectOfType<Inert>());
        Assert.Same(hidden, SceneObject.Find("Hidden", includeInactive: true));
        Assert.Null(SceneObject.Find("Hidden"));
    }

    [Fact]
    public void LoadingASceneReplacesTheActiveOneAndKeepsTheSurvivors()
    {
        SceneManager.Register("Battle", scene => new SceneObject("Field").AddComponent<Probe>());
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Probe>();
        var keptChild = new SceneObject("KeptChild", keeper.Transform);
        SceneObject.DontDestroyOnLoad(keptChild); // the whole hierarchy from its root survives
        var doomed = new SceneObject("Doomed");
        doomed.AddComponent<Probe>();
        var first = SceneManager.ActiveScene;
        Host.Step();
        TakeCalls();

        SceneManager.LoadScene("Battle");
        Assert.Same(first, SceneManager.ActiveScene); // not before the end of the frame
        Host.Step();

        var calls = TakeCalls();
        // The load happens in frame 2, as one step was already taken. The old scene is torn down
        // before the new one wakes, and Keeper has no entry because survivors are neither disabled
        // nor woken again. The filter drops the other calls, such as updates.
        Assert.Equal(["2:Doomed.OnDisable", "2:Doomed.OnDestroy", "2:Field.Awake", "2:Field.OnEnable"],
            calls.Where(c => c.Contains(".On") || c.Contains(".Awake")));
        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed || keptChild.IsDestroyed);
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.False(first.IsLoaded);
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);
        Assert.Equal("Field Keeper", Names(SceneObject.FindObjectsOfType<Probe>()));
    }

    [Fact]
    public void ASceneWakesOnlyOnceItsBuilderIsDone()
    {
        Configured? built = null;
        SceneManager.Register("Menu", _ =>
        {
            built = new SceneObject("Menu").AddComponent<Configured>();
            // This is set after AddComponent, so Awake can see 7 only if waking is held back until
            // the builder returns.
            built._Value = 7;
        });
        SceneManager.LoadScene("Menu");
        Host.Step();
        Assert.Equal(7, built!.ValueSeenInAwake);
        Assert.True(built.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AFailingSceneBuilderIsLoggedAndWhatItBuiltWakes()
    {
        using var log = Log.Capture();
        SceneManager.Register("Broken", _ =>
        {
            new SceneObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("content bug");
        });
        SceneManager.LoadScene("Broken");
        Host.Step();
        Assert.Contains(log.Errors, e => e.Contains("Broken") && e.Contains("content bug"));
        // Half was added before the exception, so it stays in the scene and wakes in frame 1 like
        // any finished content.
        Assert.Contains("1:Half.Awake", Probe.Calls);
    }

    [Fact]
    public void AnUnknownSceneIsAnError()
    {
        // The name is checked in the call itself, so the error reaches the caller without a
        // Host.Step.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void ObjectsCarryNamesTagsLayersAndUniqueIds()
    {
        var one = new SceneObject("One") { Tag = "Player", Layer = 8, HideFromHierarchy = true };
        var two = new SceneObject("Two");
        Assert.True(one.CompareTag("Player"));
        Assert.Equal(SceneObject.Untagged, two.Tag);
        Assert.Equal(8, one.Layer);
        Assert.NotEqual(one.InstanceId, two.InstanceId);
        Assert.NotEqual(one.InstanceId, one.AddComponent<Inert>().InstanceId);
        // Layers run from 0 to 31; 32 and -1 are the nearest values outside on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => one.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => one.Layer = -1);
    }

    [Fact]
    public void ComponentsAreFoundOnTheObjectItsChildrenAndItsParents()
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        var off = new SceneObject("Off", root.Transform);
        var offProbe = off.AddComponent<Probe>();
        off.SetActive(false);
        var leafProbe = leaf.AddComponent<Probe>();
        var rootInert = root.AddComponent<Inert>();

        Assert.Same(leafProbe, root.GetComponentInChildren<Probe>());
        Assert.Same(rootInert, leaf.GetComponentInParent<Inert>());
        Assert.Null(leaf.GetComponent<Inert>());
        // The default search skips inactive objects even when the search starts on one.
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.Same(offProbe, off.GetComponentInChildren<Probe>(includeInactive: true));
        var all = new List<Probe>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // Leaf comes first because its branch, Mid, is an earlier sibling than Off, although Off's
        // probe was added first.
        Assert.Equal([leafProbe, offProbe], all);
    }
}
