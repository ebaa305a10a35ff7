/*
 * Toasts are requested through UIManager.ShowToast and then observed on the single Toast window
 * while frames run. Watch records the order in which texts appear and whether the window closed
 * while something was still playing or waiting. The tests cover the order of waiting texts, and
 * one toast's timing from fade-in to hiding and reuse.
 */
using Engine;
using Game.Tests.Core;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class ToastTests : HostedTest
{
    private static UIManager UI => UIManager.Instance;

    /// <summary>Runs frames for <paramref name="seconds"/>, noting each text the toast moves on to and whether the toast was ever hidden meanwhile.</summary>
    private (List<string> Shown, bool HiddenBetween) Watch(float seconds)
    {
        var toast = UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!;
        var shown = new List<string>();
        var hidden = false;
        var last = toast._Content!.Value;
        var end = Time.RealTimeSinceStart + seconds;
        while (Time.RealTimeSinceStart < end)
        {
            Host.Step();
            // Only changes of text are noted, so the one already on screen when watching starts is
            // left out.
            if (toast._Content.Value != last) shown.Add(last = toast._Content.Value);
            // A closed window counts as a fault only while a text is playing or waiting; closing
            // after the last one is expected.
            hidden |= UI.IsSceneObjectOpen(WindowID.Toast) == false && (toast.IsPlaying || toast.Waiting > 0);
        }
        return (shown, hidden);
    }

    [Fact]
    public void TheNewestWaitingTextGoesNextAndATextAlreadyWaitingIsNotQueuedTwice()
    {
        UI.ShowToast("third");
        // This frame puts "third" on screen, so the next calls have to wait.
        Host.Step();
        UI.ShowToast("first");
        UI.ShowToast("second");
        UI.ShowToast("first");

        // Ten seconds cover three toasts of about three seconds each.
        var (shown, hiddenBetween) = Watch(10);

        Assert.Equal(["second", "first"], shown);
        Assert.False(hiddenBetween);
        Assert.False(UI.IsSceneObjectOpen(WindowID.Toast));
    }

    [Fact]
    public void OneToastFadesInStaysAndFadesOutOverThreeSecondsThenTheToastHides()
    {
        UI.ShowToast(ToastID.NO_ADS);
        Host.Step();
        var toast = UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!;
        var group = toast.GetComponent<CanvasGroup>()!;
        Assert.Equal(ToastID.NO_ADS, toast._Content!.Value);

        Host.RunSeconds(1.5f);
        Assert.Equal(1f, group.Alpha);
        // About 2.8 s in, the toast is still open but partly faded; 0.3 s later it has closed.
        Host.RunSeconds(1.3f);
        Assert.True(UI.IsSceneObjectOpen(WindowID.Toast));
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Host.RunSeconds(0.3f);
        Assert.False(UI.IsSceneObjectOpen(WindowID.Toast));

        // Shown again after hiding: the same object, reused.
        UI.ShowToast(ToastID.NO_COINS);
        Host.Step();
        Assert.Same(toast, UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>());
        Assert.Equal(ToastID.NO_COINS, toast._Content.Value);
    }
}
