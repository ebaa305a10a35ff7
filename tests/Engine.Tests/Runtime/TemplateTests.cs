/*
 * Checks that templates, builders registered under a path, produce separate and fully set up
 * copies. Templates.Instantiate runs the builder on a new root and lets the copy wake only after
 * the builder returns, or with the scene if a scene builder made the copy. Configured records what
 * it saw in Awake, which shows whether setup came first.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class TemplateTests : EngineTest
{
    /// <summary>
    /// The value and the child are both added after Configured, so its Awake can see them only if
    /// waking waits for the builder.
    /// </summary>
    private static Template RegisterTurret() => Templates.Register("Prefabs/Game/Turret", root =>
    {
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.AddComponent<Configured>()._Value = 45;
        new SceneObject("Barrel", root.Transform).AddComponent<Inert>();
    });

    [Fact]
    public void ACopyWakesAfterItsBuilderSetItUp()
    {
        RegisterTurret();
        var copy = Templates.Instantiate("Prefabs/Game/Turret");
        var turret = copy.GetComponent<Configured>()!;
        // The copy is named after the last segment of the template's path.
        Assert.Equal("Turret", copy.Name);
        Assert.Equal(45, turret.ValueSeenInAwake);
        Assert.True(turret.ChildSeenInAwake);
        Assert.True(copy.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void WorldPositionStaysKeepsTheBuiltPlacementInWorldSpace()
    {
        var template = RegisterTurret();
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);

        // The builder puts the root at (1, 0, 0) and the parent stands at (0, 10, 0). Keeping the
        // world position leaves (1, 0, 0); keeping the local one adds the parent's offset and
        // gives (1, 10, 0).
        var world = Templates.Instantiate(template, parent, worldPositionStays: true);
        var local = Templates.Instantiate(template, parent, worldPositionStays: false);

        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Equal(new Vector3(1, 10, 0), local.Transform.Position);
        Assert.Same(parent, local.Transform.Parent);
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void EachCopyIsItsOwnObject()
    {
        var template = RegisterTurret();
        var a = Templates.Instantiate(template);
        var b = Templates.Instantiate(template);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Equal(2, SceneObject.FindObjectsOfType<Configured>().Count);
    }

    [Fact]
    public void ABuilderThatFailsLeavesNothingBehind()
    {
        var template = Templates.Register("Prefabs/Game/Broken", root =>
        {
            root.AddComponent<Probe>();
            new SceneObject("Part", root.Transform).AddComponent<Probe>();
            throw new InvalidOperationException("content bug");
        });
        Assert.Throws<InvalidOperationException>(() => Templates.Instantiate(template));
        // The exception reaches the caller, unlike one from a scene builder, which is logged. No
        // root is left in the scene, and the empty call log shows that neither probe woke before
        // the removal.
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void TemplatesAreFoundByPathAndBadPathsAreRefused()
    {
        var template = RegisterTurret();
        Assert.Same(template, Resources.LoadTemplate("Prefabs/Game/Turret"));
        // Looking up a missing or malformed path gives null, while instantiating or registering
        // with one throws.
        Assert.Null(Resources.LoadTemplate("Prefabs/Game/Missing"));
        Assert.Null(Resources.LoadTemplate("../Prefabs/Game/Turret"));
        Assert.Throws<ArgumentException>(() => Templates.Instantiate("Prefabs/Game/Missing"));
        Assert.Throws<ArgumentException>(() => Templates.Register("../outside", _ => { }));
        Assert.Throws<ArgumentException>(() => Templates.Register("/rooted", _ => { }));
    }

    [Fact]
    public void CopiesMadeByASceneBuilderWakeWithTheScene()
    {
        RegisterTurret();
        Configured? turret = null;
        SceneManager.Register("Range", _ =>
        {
            turret = Templates.Instantiate("Prefabs/Game/Turret").GetComponent<Configured>()!;
            // Although Instantiate has returned, the copy stays inactive while the scene is being
            // built. That leaves time for the next line to replace 45 with 90 before Awake.
            Assert.False(turret.SceneObject.ActiveInHierarchy);
            turret._Value = 90; // the scene's own setting wins over the template's
        });
        SceneManager.LoadScene("Range");
        Host.Step();
        Assert.Equal(90, turret!.ValueSeenInAwake);
    }
}
