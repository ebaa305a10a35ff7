/*
 * Flies a nuclear warhead without a silo and checks its path, its turning and the end of its life.
 * xUnit builds a new instance for each test, so the constructor gives each one a freshly reset
 * warhead. A test then sets the speed, calls MoveTo and runs the inherited Host until the state is
 * Blasted. The recycle callback stands where a silo would listen and only counts its calls.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Units.Projectiles;

[Collection(GlobalState.Name)]
public class NuclearBulletTests : HostedTest
{
    private readonly NuclearBullet warhead;
    private int completions;

    public NuclearBulletTests()
    {
        var obj = new SceneObject("Warhead") { Layer = 8 };
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        warhead = obj.AddComponent<NuclearBullet>();
        // Clears bit 8, the layer given to the warhead above, and sets the other bits, so the mask
        // leaves out the warhead's own box.
        warhead._CollisionMask = ~(1 << 8);
        warhead._Pointer = Child(obj, "Pointer");
        warhead._Visuals = Child(obj, "Visuals");
        warhead._MaxAlivePeriod = 60;
        warhead.SetRecycle(() => completions++);
        warhead.OnObjectReset();
    }

    private static Transform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child.Transform;
    }

    [Fact]
    public void TheWarheadFliesFortyPointsItsBodyTurningAtMostNinetyDegreesASecond()
    {
        warhead._Speed = 100;
        warhead.MoveTo(new Vector3(0, 0, 40));

        Assert.Equal(NuclearBullet.PathPoints, warhead.path.Count);
        Assert.Equal(new Vector3(0, 60, 20), warhead.peakPoint);
        Assert.Equal(new Vector3(0, 0, 40), warhead.path[^1]);

        var visuals = warhead._Visuals!;
        var largestStep = 0f;
        var largestLag = 0f;
        // The predicate steps the host itself, so that the body's rotation is read directly before
        // and after one step and the difference is a single frame's turn.
        Assert.True(Host.RunUntil(() =>
        {
            var before = visuals.Rotation;
            Host.Step();
            largestStep = MathF.Max(largestStep, Rotations.Angle(before, visuals.Rotation));
            largestLag = MathF.Max(largestLag, Rotations.Angle(visuals.Rotation, warhead._Pointer!.Rotation));
            return warhead.State == BulletState.Blasted;
        }, 1000));

        // The lower bound proves that the body turned at all; the upper one is one frame's share
        // of 90 degrees a second, with 0.05 for rounding.
        Assert.InRange(largestStep, 1f, 90f * Host.FrameSeconds + 0.05f);
        Assert.True(largestLag > 10f, $"the body should trail a fast turn, lagged {largestLag}°");
        Assert.Equal(new Vector3(0, 0, 40), warhead.Transform.Position);
    }

    [Fact]
    public void AnEndedWarheadReportsToItsSiloAndAResetOneStandsUpright()
    {
        warhead._Speed = 50;
        warhead._DeathPeriod = 1;
        warhead.MoveTo(new Vector3(0, 0, 30));
        Assert.True(Host.RunUntil(() => warhead.State == BulletState.Blasted, 1000));
        Assert.Equal(0, completions);

        Host.RunSeconds(1.05f);
        Host.Step(10); // an ended warhead reports once, not each frame until its silo resets it
        Assert.Equal(1, completions);
        // Since the callback only counts, an object that is still active shows that the warhead
        // does not switch itself off when it ends.
        Assert.True(warhead.SceneObject.ActiveSelf);

        warhead.OnObjectReset();
        Assert.Empty(warhead.path);
        Assert.Equal((BulletState.Static, 0, 0f, 0f), (warhead.State, warhead.pathIndex, warhead.aliveTimer, warhead.deathTimer));
        Assert.Equal(Vector3.UnitY, warhead._Visuals!.Up);
        Assert.Equal(Vector3.UnitY, warhead._Pointer!.Up);
        Assert.True(warhead._Visuals.SceneObject.ActiveSelf);
    }
}
