/*
 * Checks that a zoom area widens the battle camera's view from 30 to 90 while the commander is
 * inside its box and gives the view back afterwards. The constructor builds a camera rig whose
 * commander is parked away from the origin; the tests then place an area there, put a collider in
 * or out of it by writing positions, and step the host, since entering and leaving are noticed
 * during a step. Results are read from the area's flags and events, the camera's field of view, or
 * the captured log.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Battle.CameraRigs;

[Collection(GlobalState.Name)]
public class CameraZoomingAreaTests : HostedTest
{
    /// <summary>
    /// Serves both as the commander's layer number and, shifted into a mask by 1 &lt;&lt; 8, as the
    /// area's _TriggerLayer, so the two have to change together.
    /// </summary>
    private const int CommanderLayer = 8;

    private readonly CameraRig rig;
    private readonly SphereCollider body;

    public CameraZoomingAreaTests()
    {
        rig = new CameraRig(); // after the base has started a fresh engine
        rig.Commander.SceneObject.Layer = CommanderLayer;
        body = rig.Commander.SceneObject.AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        // The areas are centred on the origin and reach at most 3 along z, so at z -20 the
        // commander starts outside them.
        rig.Commander.Position = new Vector3(0, 0.5f, -20);
        rig.Control.SetCamera(rig.View, rig.Rig);
    }

    private static CameraZoomingArea Area(Vector3 at, Vector3 size, Vector3? scale = null)
    {
        var obj = new SceneObject("ZoomArea");
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        // The size is in the object's own units and LocalScale multiplies it: size 4 at scale 1
        // reaches 2 from the centre.
        obj.AddComponent<BoxCollider>().Size = size;
        var area = obj.AddComponent<CameraZoomingArea>();
        area._TriggerLayer = 1 << CommanderLayer;
        return area;
    }

    [Fact]
    public void EnteringWidensTheViewTo90OverHalfASecondAndLeavingRestoresIt()
    {
        var area = Area(Vector3.Zero, new Vector3(4, 2, 4));
        Host.RunSeconds(0.5f);
        Assert.Equal(30, rig.View.FieldOfView);

        rig.Commander.Position = new Vector3(1, 0.5f, 1);
        Host.Step();
        Assert.True(area.HasEntered);
        Assert.Same(rig.Commander.SceneObject, area.ColObj);
        Host.RunSeconds(0.25f);
        // Part way through the half second the view has to lie between its two ends; a jump
        // straight to 90 would fail here.
        Assert.InRange(rig.View.FieldOfView, 31, 89);
        Host.RunSeconds(0.3f);
        Assert.Equal(90, rig.View.FieldOfView, 3);

        // Staying inside does not start the zoom over.
        Host.RunSeconds(1);
        Assert.Equal(90, rig.View.FieldOfView, 3);

        rig.Commander.Position = new Vector3(10, 0.5f, 1);
        Host.Step();
        Assert.True(area.HasLeft);
        Assert.Null(area.ColObj);
        Host.RunSeconds(0.6f);
        Assert.Equal(30, rig.View.FieldOfView, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAreaDestroyedOrSwitchedOffWithTheCommanderInsideRestoresTheView(bool destroyed)
    {
        var area = Area(Vector3.Zero, new Vector3(4, 2, 4));
        rig.Commander.Position = new Vector3(1, 0.5f, 1);
        Host.RunSeconds(0.6f);
        Assert.Equal(90, rig.View.FieldOfView, 3);

        // In neither case does the commander walk out, so the area has to undo its zoom as it
        // goes.
        if (destroyed) SceneObject.Destroy(area.SceneObject);
        else area.SceneObject.SetActive(false);
        Host.RunSeconds(0.6f);
        Assert.Equal(30, rig.View.FieldOfView, 3);
        Assert.False(area.HasEntered);
    }

    [Fact]
    public void OnlyCollidersOnTheTriggerLayerEnter()
    {
        var area = Area(Vector3.Zero, new Vector3(4, 2, 4));
        // Stands in the middle of the area, so its layer is what keeps it out.
        var bystander = new SceneObject("Soldier") { Layer = 3 };
        bystander.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.RunSeconds(0.6f);

        Assert.False(area.HasEntered);
        Assert.Equal(30, rig.View.FieldOfView);
    }

    [Theory]
    // An area of size 2 scaled by 3 reaches 3 from its centre on each axis.
    [InlineData(2.8f, true)]
    [InlineData(4.5f, false)] // inside only if the scale were applied twice
    public void TheAreaIsItsBoxAsTheObjectsScaleSizesIt(float x, bool inside)
    {
        var area = Area(Vector3.Zero, new Vector3(2, 2, 2), new Vector3(3, 1, 3));
        // The commander's sphere has a radius of 0.5; adding it puts the near edge at x, so 2.8
        // overlaps a box ending at 3 and 4.5 does not.
        rig.Commander.Position = new Vector3(x + body.Radius, 0.5f, 0);
        Host.Step();
        Assert.Equal(inside, area.HasEntered);
    }

    [Fact]
    public void LeavingAndComingBackZoomsAgain()
    {
        var area = Area(Vector3.Zero, new Vector3(4, 2, 4));
        var entries = 0;
        var exits = 0;
        area.onEnter += _ => entries++;
        area.onLeave += _ => exits++;

        // One step per position: enters, stays, leaves, stays out, enters again, hence two entries
        // and one exit.
        foreach (var x in new[] { 0f, 0f, 10f, 10f, 0f })
        {
            rig.Commander.Position = new Vector3(x, 0.5f, 0);
            Host.Step();
        }
        Assert.Equal(2, entries);
        Assert.Equal(1, exits);
        Host.RunSeconds(0.6f);
        Assert.Equal(90, rig.View.FieldOfView, 3);
    }

    [Fact]
    public void AnAreaWithoutABoxColliderSaysSoAndNoticesNobody()
    {
        using var log = Log.Capture();
        var area = new SceneObject("BareArea").AddComponent<CameraZoomingArea>();
        area._TriggerLayer = 1 << CommanderLayer;
        rig.Commander.Position = Vector3.Zero;
        Host.Step();

        Assert.Contains(log.Errors, e => e.Contains("needs a box collider"));
        Assert.False(area.HasEntered);
    }

    [Fact]
    public void AnAreaInAFieldWithoutABattleCameraWarnsInsteadOfFailing()
    {
        SceneObject.Destroy(rig.Rig.SceneObject);
        Host.Step();
        Area(Vector3.Zero, new Vector3(4, 2, 4));
        // The rig's own commander is still at z -20, so this second one, inside the area, is what
        // sets it off.
        var walker = new SceneObject("Commander2") { Layer = CommanderLayer };
        walker.AddComponent<SphereCollider>().Radius = 0.5f;

        using var log = Log.Capture();
        Host.Step();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no battle camera"));
    }
}
