/*
 * Checks how `SimpleSMB`, a state behaviour, passes animator notifications on to the `AnimatorExt`
 * beside the animator, and that `AnimatorExt` can set the animator's speed. Tests raise the
 * notifications by hand and watch the callbacks and the captured log.
 */
using Engine;
using Modules.Utilities;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public class AnimatorExtTests : HostedTest
{
    [Fact]
    public void SimpleSMBRelaysEachStateNotificationToTheMatchingCallback()
    {
        var obj = new SceneObject("Tank");
        var animator = obj.AddComponent<Animator>();
        var ext = obj.AddComponent<AnimatorExt>();
        animator.AddBehaviour<SimpleSMB>();
        var heard = new List<string>();
        // Also records whether the callback received the very animator that raised the
        // notification.
        ext.OnAnimStateEnter += (a, s, layer) => heard.Add($"enter {s.Name} {layer} {a == animator}");
        ext.OnAnimStateExit += (a, s, layer) => heard.Add($"exit {s.Name} {layer}");
        // No move callback set: a move is heard by nobody and is no error.

        using var log = Log.Capture();
        animator.NotifyStateEnter(new AnimatorStateInfo("Fire", 0f, 0.8f), 1);
        animator.NotifyStateMove(new AnimatorStateInfo("Fire", 0.5f, 0.8f), 1);
        animator.NotifyStateExit(new AnimatorStateInfo("Fire", 1f, 0.8f), 1);

        // Only enter and exit are heard, in the order raised, with the state name and layer 1
        // passed through unchanged.
        Assert.Equal(["enter Fire 1 True", "exit Fire 1"], heard);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ARelayWithoutAnAnimatorExtIsReported()
    {
        var animator = new SceneObject("Bare").AddComponent<Animator>();
        animator.AddBehaviour<SimpleSMB>();
        using var log = Log.Capture();
        animator.NotifyStateEnter(new AnimatorStateInfo("Idle", 0f, 1f), 0);
        // With no `AnimatorExt` on the object, the relay logs a single error and does not throw.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void SetAnimSpeedSetsTheAnimatorBeside()
    {
        var obj = new SceneObject("Commander");
        var animator = obj.AddComponent<Animator>();
        // The speed is set through `AnimatorExt` but read from the animator, which proves that it
        // found the one on its own object.
        obj.AddComponent<AnimatorExt>().SetAnimSpeed(1.5f);
        Assert.Equal(1.5f, animator.Speed);
    }
}
