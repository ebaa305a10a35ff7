/*
 * Checks the list of live mesh renderers, their world bounds and the handling of their material
 * slots. NewRenderer builds an object with a mesh and a list of materials; the tests then change
 * it and read back the slots, the bounds or, through LiveNames, the static live list. The
 * materials matter by identity: renderers share the same objects until GetOwnMaterial gives one of
 * them its own copy.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class MeshRendererTests : EngineTest
{
    /// <summary>
    /// These materials are static and serve several tests, so a test must recolour a copy and not
    /// one of them, or the colour would carry over into the next test.
    /// </summary>
    private static readonly Material Blue = new("Blue", new Color(0.24f, 0.48f, 1, 1));
    private static readonly Material Red = new("Red", new Color(0.89f, 0.27f, 0.24f, 1));
    private static readonly Material Neutral = new("Neutral", new Color(0.65f, 0.69f, 0.63f, 1));
    private static readonly Material Skin = new("Skin", new Color(1, 0.8f, 0.6f, 1));
    private static readonly Material Steel = new("Steel", new Color(0.3f, 0.3f, 0.35f, 1));

    /// <summary>
    /// The torso draws with material slot 0 and the head with slot 1, so a soldier takes its body
    /// material first and its skin second.
    /// </summary>
    private static readonly Mesh SoldierBody = Mesh.Compose("SoldierBody",
        new MeshPart(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 0.4f), slot: 0),
        new MeshPart(PrimitiveShape.Sphere, new Vector3(0, 1.3f, 0), new Vector3(0.6f), slot: 1));

    /// <summary>
    /// An entry may be null, which leaves a slot without a material.
    /// </summary>
    private static MeshRenderer NewRenderer(string name, Mesh mesh, params Material?[] materials)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return renderer;
    }

    private static string[] LiveNames()
    {
        var live = MeshRenderer.Live;
        var names = new string[live.Length];
        for (var i = 0; i < names.Length; i++) names[i] = live[i].Name;
        return names;
    }

    [Fact]
    public void TheLiveListFollowsEnablingActivationAndDestructionInTheOrderRenderersCameAlive()
    {
        var a = NewRenderer("A", Mesh.Cube);
        var b = NewRenderer("B", Mesh.Cube);
        var parent = new SceneObject("Parent");
        var c = new SceneObject("C", parent.Transform).AddComponent<MeshRenderer>();
        Assert.Equal(["A", "B", "C"], LiveNames());

        // One renderer is switched off directly and the other through its parent; both ways take
        // it off the list.
        b.Enabled = false;
        parent.SetActive(false);
        Assert.Equal(["A"], LiveNames());

        // B comes back before C, so A, B, C is the order of creation as well as the order of
        // revival.
        b.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(["A", "B", "C"], LiveNames());

        SceneObject.Destroy(a.SceneObject);
        // Destroys just the component, while the line before destroys a whole object; both end in
        // removal from the list.
        SceneObject.Destroy(c);
        Assert.Equal(["A", "B", "C"], LiveNames()); // destruction lands at the end of the frame
        Host.Step();
        Assert.Equal(["B"], LiveNames());
    }

    [Fact]
    public void WorldBoundsFollowPositionRotationScaleAndParents()
    {
        var box = NewRenderer("Box", Mesh.Cube);
        box.Transform.Position = new Vector3(5, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The quarter turn about Y swaps the X and Z sides, so the doubled side, with its half
        // length of 1, now lies along Z.
        AssertBounds(new Vector3(5, 0, 0), new Vector3(0.5f, 0.5f, 1), box.Bounds);

        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var diagonal = 1.5f * MathF.Sqrt(0.5f); // half of (2 + 1) times cos 45°
        AssertBounds(new Vector3(5, 0, 0), new Vector3(diagonal, 0.5f, diagonal), box.Bounds);

        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        parent.LocalScale = new Vector3(3, 3, 3);
        var capsule = new SceneObject("Capsule", parent).AddComponent<MeshRenderer>();
        capsule.Mesh = Mesh.Capsule;
        capsule.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The parent's scale of 3 applies to the offset, giving (3, 10, 0), and to the capsule's
        // half sizes of 0.5, 1 and 0.5, giving 1.5, 3 and 1.5.
        AssertBounds(new Vector3(3, 10, 0), new Vector3(1.5f, 3, 1.5f), capsule.Bounds);

        var soldier = NewRenderer("Soldier", SoldierBody);
        soldier.Transform.Position = new Vector3(0, 0, 2);
        // torso from y 0 to 1, head a ball of 0.6 around y 1.3: 0 to 1.6 high, 0.6 wide, 0.6 deep
        AssertBounds(new Vector3(0, 0.8f, 2), new Vector3(0.3f, 0.8f, 0.3f), soldier.Bounds);
        Assert.Equal(2, SoldierBody.SlotCount);
    }

    /// <summary>The faction look as units switch it: copy the renderer's shared list, replace one slot, assign it back.</summary>
    private static void UpdateSwitch((MeshRenderer Renderer, int MatIndex)[] groups, Material[][] materialList, int index)
    {
        // Entry j of groups goes with row j of materialList, so that needs at least as many rows,
        // and index picks the look within each row. The list is read afresh on each pass, so two
        // groups may name different slots of one renderer.
        for (var j = 0; j < groups.Length; j++)
        {
            var shared = groups[j].Renderer.SharedMaterials;
            shared[groups[j].MatIndex] = materialList[j][index];
            groups[j].Renderer.SharedMaterials = shared;
        }
    }

    [Fact]
    public void AFactionSwitchReplacesTheBodySlotsAndLeavesTheOthers()
    {
        var body = NewRenderer("Body", SoldierBody, Neutral, Skin);
        var helmet = NewRenderer("Helmet", Mesh.Sphere, Steel, Neutral);
        var rifle = NewRenderer("Rifle", Mesh.Cylinder, Steel);
        var other = NewRenderer("OtherBody", SoldierBody, Neutral, Skin);
        var factions = new[] { Neutral, Blue, Red };

        // Index 2 picks Red from the factions. The helmet carries its faction colour in slot 1,
        // the body in slot 0.
        UpdateSwitch([(body, 0), (helmet, 1)], [factions, factions], 2);

        Assert.Equal([Red, Skin], body.SharedMaterials);
        Assert.Equal([Steel, Red], helmet.SharedMaterials);
        Assert.Equal([Steel], rifle.SharedMaterials);
        Assert.Equal([Neutral, Skin], other.SharedMaterials); // a look is per unit, not per model

        body.SetMaterial(0, Blue); // the same switch, one slot at a time
        Assert.Same(Blue, body.GetMaterial(0));
        Assert.Same(Skin, body.MaterialSlots[1]);
        Assert.Same(Red, helmet.GetMaterial(1)); // the side's own material, not a copy
    }

    [Fact]
    public void AnOwnMaterialIsCopiedOnceAndChangesOnlyItsRenderer()
    {
        var a = NewRenderer("A", Mesh.Cube, Blue);
        var b = NewRenderer("B", Mesh.Cube, Blue);

        var own = a.GetOwnMaterial(0);
        own.Color = new Color(1, 1, 1, 1);

        Assert.NotSame(Blue, own);
        // A second call returns the first copy, and that copy now also fills the slot, so
        // SharedMaterial gives it back too.
        Assert.Same(own, a.GetOwnMaterial(0));
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(Blue, b.SharedMaterial);
        Assert.Equal(new Color(0.24f, 0.48f, 1, 1), Blue.Color);

        // Setting a material gives up the earlier copy, so the next request copies Red instead of
        // returning the white one.
        a.SetMaterial(0, Red);
        var second = a.GetOwnMaterial(0);
        Assert.NotSame(own, second);
        Assert.Equal(Red.Color, second.Color);
    }

    [Fact]
    public void SlotsOutsideTheListAreRefusedWithoutChangingIt()
    {
        var renderer = NewRenderer("Tank", Mesh.Cube, Blue, Steel);

        // The two assigned materials set the range: 0 and 1 are valid, 2 is the first index beyond
        // it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetMaterial(2, Red));
        Assert.Contains("2 material slots", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.GetMaterial(-1));
        // The slot exists but holds nothing to copy, hence a different exception from that of a
        // bad index. The brackets matter: a bare null would be passed as the whole array.
        Assert.Throws<InvalidOperationException>(() => NewRenderer("Empty", Mesh.Cube, [null]).GetOwnMaterial(0));
        // A part with a negative slot and a mesh without parts are both refused at composition,
        // before any renderer sees them.
        Assert.Throws<ArgumentException>(() => Mesh.Compose("Broken", new MeshPart(PrimitiveShape.Cube, Matrix4x4.Identity, -1)));
        Assert.Throws<ArgumentException>(() => Mesh.Compose("None"));

        Assert.Equal([Blue, Steel], renderer.SharedMaterials);
    }

    /// <summary>
    /// Extents are half sizes, so a unit cube is expected as 0.5 on each axis. The small tolerance
    /// absorbs the rounding of rotations.
    /// </summary>
    private static void AssertBounds(Vector3 center, Vector3 extents, Bounds actual)
    {
        Assert.True(Vector3.Distance(center, actual.Center) < 1e-4f, $"centre {actual.Center}, expected {center}");
        Assert.True(Vector3.Distance(extents, actual.Extents) < 1e-4f, $"extents {actual.Extents}, expected {extents}");
    }
}
