/*
 * Covers how scenes load, unload and order their objects, and how objects and components are
 * found. Loads and unloads are only requested by the SceneManager calls and take effect at the end
 * of the next Host.Step, so tests request, step, and then read the outcome. Probe components write
 * their life-cycle calls to a shared trace with the frame number in front; TakeCalls returns and
 * empties it, so each check sees only the calls since the last one. The later tests cover failing
 * builders, unknown names, object properties and component lookup.
 */
using Engine;

[Collection(EngineState.Name)]
public class SceneTests : EngineTest
{
    /// <summary>
    /// Keeps the order in which the components were found, so comparing the string checks order as
    /// well as content.
    /// </summary>
    private static string Names(IEnumerable<Component> found) => string.Join(" ", found.Select(c => c.SceneObject.Name));

    [Fact]
    public void FindObjectsOfTypeWalksSceneOrderThenHierarchyOrder()
    {
        // Created first but listed last below, because the persistent scene comes after the active
        // one.
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Inert>();
        SceneObject.DontDestroyOnLoad(keeper);
        var a = new SceneObject("A");
        var a1 = new SceneObject("A1", a.Transform);
        new SceneObject("A1x", a1.Transform).AddComponent<Inert>();
        new SceneObject("A2", a.Transform).AddComponent<Inert>();
        // Added after A1x already had its component, yet A1 is listed before A1x: position in the
        // hierarchy counts, not the order of adding.
        a1.AddComponent<Inert>();
        a.AddComponent<Inert>();
        var b = new SceneObject("B");
        b.AddComponent<Inert>().Enabled = false; // a disabled component still counts
        var hidden = new SceneObject("Hidden", b.Transform);
        hidden.AddComponent<Inert>();
        hidden.SetActive(false);

        // B is listed although its component is disabled; Hidden is left out because its object is
        // inactive.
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
        // Throws away the calls of the setup and of frame 1, so the trace below starts with frame
        // 2.
        TakeCalls();

        SceneManager.LoadScene("Battle");
        Assert.Same(first, SceneManager.ActiveScene); // not before the end of the frame
        Host.Step();

        var calls = TakeCalls();
        // The old scene is taken down before the new one wakes, within one frame. Keeper has a
        // probe too, so its absence here shows that it was neither disabled nor woken again.
        Assert.Equal(["2:Doomed.OnDisable", "2:Doomed.OnDestroy", "2:Field.Awake", "2:Field.OnEnable"],
            calls.Where(c => c.Contains(".On") || c.Contains(".Awake")));
        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed || keptChild.IsDestroyed);
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.False(first.IsLoaded);
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);
        Assert.Equal("Field Keeper", Names(SceneObject.FindObjectsOfType<Probe>()));
    }

    /// <summary>
    /// Drops the per-frame update calls. ".On" matches OnEnable, OnDisable and OnDestroy alike.
    /// </summary>
    private static IEnumerable<string> LifeCycle(IEnumerable<string> calls) =>
        calls.Where(c => c.Contains(".On") || c.Contains(".Awake") || c.Contains(".Start"));

    [Fact]
    public void AnAdditiveSceneLoadsBesideTheOpenOnesReloadsAndUnloadsWithItsLifeCycle()
    {
        // Counts runs of the builder; the final 2 shows that the reload built the scene again and
        // did not reuse the old objects.
        var built = 0;
        var sign = Templates.Register("Shop/Sign", obj => obj.AddComponent<Probe>());
        SceneManager.Register("Shop", _ =>
        {
            built++;
            new SceneObject("Stall").AddComponent<Probe>();
            // A template copied into the scene while it is built wakes with the scene.
            Templates.Instantiate(sign);
        });
        var field = new SceneObject("Field");
        field.AddComponent<Probe>();
        var active = SceneManager.ActiveScene;
        Host.Step();
        TakeCalls();

        SceneManager.LoadScene("Shop", LoadSceneMode.Additive);
        Assert.Null(SceneManager.GetSceneByName("Shop")); // not before the end of the frame
        Host.Step();
        Assert.Equal(["2:Stall.Awake", "2:Stall.OnEnable", "2:Sign.Awake", "2:Sign.OnEnable"], LifeCycle(TakeCalls()));
        Host.Step();
        // Start comes a frame after Awake, since the objects woke only at the end of frame 2.
        Assert.Equal(["3:Stall.Start", "3:Sign.Start"], LifeCycle(TakeCalls()));
        var shop = SceneManager.GetSceneByName("Shop")!;
        Assert.Same(active, SceneManager.ActiveScene);
        // The active scene is listed first, then the additive one, with the persistent scene last.
        Assert.Equal([active.Name, "Shop", SceneManager.PersistentSceneName], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal(2, shop.RootCount);
        Assert.Equal("Field Stall Sign", Names(SceneObject.FindObjectsOfType<Probe>()));
        // Kept from the first load, to check after the reload that this very object was destroyed.
        var stall = shop.GetRoot(0);

        // A reload takes the old objects down before the new ones wake, in the same frame.
        SceneManager.UnloadScene("Shop");
        // Requested while the old Shop is still loaded. Both requests wait for the end of the
        // frame and are carried out in the order they were made.
        SceneManager.LoadScene("Shop", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal(["4:Stall.OnDisable", "4:Stall.OnDestroy", "4:Sign.OnDisable", "4:Sign.OnDestroy",
            "4:Stall.Awake", "4:Stall.OnEnable", "4:Sign.Awake", "4:Sign.OnEnable"], LifeCycle(TakeCalls()));
        Assert.True(stall.IsDestroyed);
        Assert.False(shop.IsLoaded);
        var reloaded = SceneManager.GetSceneByName("Shop")!;
        Assert.NotSame(shop, reloaded);
        Assert.Equal(2, built);

        // Frame 5 lets the reloaded objects run Start; dropping its calls leaves only the unload
        // of frame 6 in the trace.
        Host.Step();
        TakeCalls();
        SceneManager.UnloadScene("Shop");
        Host.Step();
        Assert.Equal(["6:Stall.OnDisable", "6:Stall.OnDestroy", "6:Sign.OnDisable", "6:Sign.OnDestroy"], LifeCycle(TakeCalls()));
        Assert.Null(SceneManager.GetSceneByName("Shop"));
        Assert.False(reloaded.IsLoaded || field.IsDestroyed);
        Assert.Equal([active.Name, SceneManager.PersistentSceneName], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void ASingleLoadAlsoTakesDownTheScenesLoadedBesideTheActiveOne()
    {
        SceneManager.Register("Shop", _ => new SceneObject("Stall").AddComponent<Probe>());
        SceneManager.Register("Battle", _ => new SceneObject("Field").AddComponent<Probe>());
        SceneManager.LoadScene("Shop", LoadSceneMode.Additive);
        Host.Step();
        // The first step loads the scene at its end and the second runs Start, so the clearing
        // below removes both and the trace begins at frame 3.
        Host.Step();
        var shop = SceneManager.GetSceneByName("Shop")!;
        TakeCalls();

        SceneManager.LoadScene("Battle");
        Host.Step();
        Assert.Equal(["3:Stall.OnDisable", "3:Stall.OnDestroy", "3:Field.Awake", "3:Field.OnEnable"], LifeCycle(TakeCalls()));
        Assert.False(shop.IsLoaded);
        Assert.Equal(["Battle", SceneManager.PersistentSceneName], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void OnlyASceneLoadedBesideTheOthersCanBeUnloaded()
    {
        using var log = Log.Capture();
        var stays = new SceneObject("Stays");
        // Neither the active scene nor a name that is not loaded can be unloaded; each request
        // costs one warning, which makes the two counted below. The persistent scene's name is
        // refused at once with an exception instead.
        SceneManager.UnloadScene(SceneManager.ActiveScene.Name);
        SceneManager.UnloadScene("Nowhere");
        Host.Step();
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be unloaded")));
        Assert.False(stays.IsDestroyed);
        Assert.Throws<ArgumentException>(() => SceneManager.UnloadScene(SceneManager.PersistentSceneName));
    }

    [Fact]
    public void ASceneWakesOnlyOnceItsBuilderIsDone()
    {
        Configured? built = null;
        SceneManager.Register("Menu", _ =>
        {
            built = new SceneObject("Menu").AddComponent<Configured>();
            // Set after AddComponent has returned. Had Awake run inside that call, it would have
            // seen the default 0 and not 7.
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
            // Added before the throw, so it is there to wake even though its builder never
            // finishes.
            new SceneObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("content bug");
        });
        SceneManager.LoadScene("Broken");
        Host.Step();
        // The logged error has to name the scene as well as carry the exception's message; the
        // exception itself does not come out of Host.Step.
        Assert.Contains(log.Errors, e => e.Contains("Broken") && e.Contains("content bug"));
        Assert.Contains("1:Half.Awake", Probe.Calls);
    }

    [Fact]
    public void AnUnknownSceneIsAnError()
    {
        // Thrown by the request itself, without waiting for the end of the frame.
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
        // Objects and components draw their ids from one space, so a component's id must differ
        // from its own object's too.
        Assert.NotEqual(one.InstanceId, one.AddComponent<Inert>().InstanceId);
        // Layers are bit positions in a 32-bit culling mask, which leaves 0 to 31 as the valid
        // range.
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
        // The search starts at the object itself, which is inactive here, so its own probe is
        // found only when inactive objects are included.
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.Same(offProbe, off.GetComponentInChildren<Probe>(includeInactive: true));
        var all = new List<Probe>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // Leaf comes before Off because the walk finishes Mid's branch first, although Off's probe
        // was created earlier.
        Assert.Equal([leafProbe, offProbe], all);
    }
}
