using Modules.Patterns;
using Engine;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.UI;

/// <summary>A window that stands for a screen not built here: it counts its opens and closes and logs each open in the stand-in call log, in order with the services.</summary>
public sealed class StubWindow : GUIWindow, IMissionCompleteView
{
    public int Opens, Closes, Displays;
    public bool? Success;

    public override void OnWindowOpen()
    {
        Opens++;
        StandInCalls.Record($"{SceneObject.Name}.OnWindowOpen");
    }

    public override void OnWindowClose() => Closes++;

    public IMissionCompleteView SetSuccessState(bool isSuccess)
    {
        Success = isSuccess;
        return this;
    }

    public void Display() => Displays++;

    /// <summary>Registers a stub window template under each name.</summary>
    public static void Register(params string[] windowIds)
    {
        // The pool keeps what it loaded for the run: forget the real windows an earlier test loaded.
        Singleton<ResourcePool>.ResetForTests();
        foreach (var id in windowIds)
            Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + id, root =>
            {
                ((RectTransform)root.Transform).Stretch();
                root.AddComponent<StubWindow>();
            });
    }

    public static StubWindow? Opened(string windowId) => UIManager.Instance.GetOpenedWindowComponent<StubWindow>(windowId);
}
