using System.Numerics;
using Engine;

public sealed class RotationsTurnTests
{
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Theory]
    [InlineData(30f, 30f)] // a step short of the goal
    [InlineData(0f, 0f)] // no time, no turn
    [InlineData(90f, 90f)] // exactly in reach: lands on the goal
    [InlineData(500f, 90f)] // never past the goal
    public void TurnsByAtMostTheStepAndNeverOvershoots(float step, float turned)
    {
        var q = Rotations.RotateTowards(Quaternion.Identity, QuarterTurn, step);
        Assert.Equal(turned, Rotations.Angle(Quaternion.Identity, q), 0.05f);
        Assert.Equal(90f - turned, Rotations.Angle(q, QuarterTurn), 0.05f);
    }

    [Fact]
    public void TheSameRotationWithTheOtherSignIsAlreadyReached()
    {
        var negated = Quaternion.Negate(Quaternion.Identity);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, negated));
        Assert.Equal(negated, Rotations.RotateTowards(Quaternion.Identity, negated, 0f));
    }
}
