/*
 * Turns box.Q to Euler angles given in degrees over one second and checks the path travelled as
 * well as the final pose, because a quaternion alone cannot tell five whole turns from none. Tests
 * start a linear tween through Rotate, advance the manager with Tick, and read the result as
 * degrees summed by DegreesTurned or as angles from Rotations.ToEuler. The last theory plays no
 * tween and checks the Euler conversion by itself.
 */
using System.Numerics;
using Engine;

[Collection(TweenCollection.Name)]
public sealed class RotationTests : TweenTest
{
    private Tween Rotate(Vector3 euler, RotateMode mode) =>
        Tween.Rotate(box, static b => b.Q, static (b, q) => b.Q = q, euler, 1f, mode).SetEase(Ease.Linear);

    /// <summary>Degrees turned about <paramref name="axis"/> over the tween, summed frame by frame.</summary>
    private float DegreesTurned(Vector3 axis, Vector3 probe, int frames = 200)
    {
        float turned = 0, last = Angle();
        for (int i = 0; i < frames; i++)
        {
            Tick(1f / frames);
            float now = Angle();
            float step = now - last;
            // Atan2 jumps by 360 at the half turn: 175 to -176 reads as -351 and becomes 9. This
            // works only while a frame turns less than 180 degrees; 1800 degrees over 200 frames
            // is 9 each.
            if (step > 180) step -= 360;
            if (step < -180) step += 360;
            turned += step;
            last = now;
        }
        return turned;

        float Angle()
        {
            var v = Vector3.Transform(probe, box.Q);
            var side = Vector3.Cross(axis, probe);
            return MathF.Atan2(Vector3.Dot(v, side), Vector3.Dot(v, probe)) * 180f / MathF.PI;
        }
    }

    [Theory]
    [InlineData(RotateMode.MultiTurn, 1800f)]
    [InlineData(RotateMode.Shortest, 0f)]
    public void MultiTurnTravelsEveryDegreeAndShortestTakesTheShortWay(RotateMode mode, float expected)
    {
        Rotate(new Vector3(0, 0, 1800), mode);
        Assert.Equal(expected, DegreesTurned(Vector3.UnitZ, Vector3.UnitX), 1);
    }

    [Fact]
    public void ARelativeSpinTurnsFromWhereTheObjectFaces()
    {
        box.Q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        Rotate(new Vector3(0, 720, 0), RotateMode.MultiTurn).SetRelative();
        Assert.Equal(720f, DegreesTurned(Vector3.UnitY, Vector3.UnitZ), 1);
        // 30 + 720 = 750 degrees, which is the starting pose again.
        Assert.Equal(30f, Rotations.ToEuler(box.Q).Y, 2);
    }

    [Fact]
    public void TheShortWayPassesHalfTheAngleHalfWay()
    {
        Rotate(new Vector3(0, 0, 110), RotateMode.Shortest);
        Tick(0.5f);
        Assert.Equal(55f, Rotations.ToEuler(box.Q).Z, 2);
        Tick(0.5f);
        Assert.Equal(110f, Rotations.ToEuler(box.Q).Z, 2);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -90f)]
    [InlineData(89f, 0f, 0f)]
    [InlineData(0f, -179f, 0f)]
    [InlineData(0f, 0f, 180f)]
    public void EulerAnglesComeBackFromTheirRotation(float x, float y, float z)
    {
        var angles = Rotations.ToEuler(Rotations.Euler(new Vector3(x, y, z)));
        // Differences are wrapped because 180 may come back as -180: -180 - 180 = -360, which
        // Wrapped turns into 0.
        Assert.Equal(0f, Wrapped(angles.X - x), 2);
        Assert.Equal(0f, Wrapped(angles.Y - y), 2);
        Assert.Equal(0f, Wrapped(angles.Z - z), 2);
    }

    /// <summary>An angle difference as the turn it makes, in [-180, 180).</summary>
    private static float Wrapped(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
