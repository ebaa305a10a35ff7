/*
 * Checks the tween shortcuts on transforms through a headless host, whose Step runs whole frames,
 * instead of ticking the tween manager by hand. The host uses 0.1 s frames, so Step(5) is half a
 * second at normal time scale, and tests compare the transform with the value due at that time.
 * Each test gets its own host, which is disposed afterwards.
 */
using System.Numerics;
using Engine;

/// <summary>Transform shortcuts, driven by the engine's own frame loop.</summary>
[Collection(EngineState.Name)]
public sealed class TransformTweenTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1, frameSeconds: 0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheLoopMovesScalesAndTurnsTransformsInGameTime()
    {
        var t = new SceneObject("crate").Transform;
        t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        t.DOScale(2f, 1f).SetEase(Ease.Linear);
        t.DOLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.MultiTurn).SetEase(Ease.Linear);

        host.Step(5);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.Equal(0f, t.LocalEulerAngles.Y % 360f, 1); // half of two whole turns

        Time.TimeScale = 0.5f;
        host.Step(2);                                      // 0.1 s of game time
        Assert.Equal(6f, t.Position.X, 3);

        Time.TimeScale = 1f;
        // The tweens stand at 0.6 s, so ten full frames carry them past their end. The comparisons
        // then have no tolerance, since the end values must be hit exactly.
        host.Step(10);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    [Fact]
    public void KillingATransformsTweensStopsThemWhereTheyAre()
    {
        var t = new SceneObject("bar").Transform;
        t.DOLocalMoveY(4f, 1f).SetEase(Ease.Linear);
        t.DOPunchScale(new Vector3(0.5f), 1f);
        host.Step(5);

        // The count covers the move and the punch, both started on this transform; the second call
        // finds nothing left and returns 0.
        Assert.Equal(2, t.DOKill());
        var y = t.LocalPosition.Y;
        host.Step(10);
        Assert.Equal(y, t.LocalPosition.Y);
        Assert.Equal(0, t.DOKill());
    }

    [Fact]
    public void APunchEndsBackAtTheStartScale()
    {
        var t = new SceneObject("counter").Transform;
        t.DOPunchScale(new Vector3(0.3f), 0.5f, vibrato: 3, elasticity: 1f);
        // 0.2 s into a punch of 0.5 s the scale must be off its start; the ten frames that follow
        // run well past the end.
        host.Step(2);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        host.Step(10);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
