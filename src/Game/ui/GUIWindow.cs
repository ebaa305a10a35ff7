using Engine;

namespace Runtime;

/// <summary>
/// The base of every window. The window manager opens and closes it; the window turns its
/// toggle on and off (fade and scale), takes input only while open, and deactivates itself once
/// it has turned off. Windows override <see cref="OnWindowOpen"/> and <see cref="OnWindowClose"/>
/// to subscribe and refresh, and to unsubscribe.
/// </summary>
public class GUIWindow : Component
{
    private WindowToggle? toggle;
    protected CanvasGroup? canvasGroup;

    public virtual void OnWindowOpen() { }

    public virtual void OnWindowClose() { }

    /// <summary>The button Enter, Space and a pad's A press while no other has the keys' focus; null for none.</summary>
    public virtual Button? MainButton => null;

    /// <summary>What Esc and a pad's B do on this window when it is on top (close, decline, pause); nothing unless the window says.</summary>
    public virtual void OnBack() { }

    /// <summary>Where the keys move the focus: the buttons under this transform.</summary>
    public virtual Transform FocusScope => Transform;

    public void OnOpenTransition()
    {
        InitRefs();
        SceneObject.SetActive(true);
        canvasGroup!.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
        toggle!.TurnOn();
    }

    public void OnCloseTransition()
    {
        InitRefs();
        canvasGroup!.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        toggle!.TurnOff();
    }

    public void OnWindowTransitionOn() { }

    public void OnWindowTransitionOff() => SceneObject.SetActive(false);

    /// <summary>Finds the toggle and the canvas group (adding them to a template that lacks them) and listens to the toggle once.</summary>
    public void InitRefs()
    {
        if (toggle != null) return;
        canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        toggle = SceneObject.GetComponent<WindowToggle>() ?? SceneObject.AddComponent<WindowToggle>();
        toggle.TurnedOn += OnWindowTransitionOn;
        toggle.TurnedOff += OnWindowTransitionOff;
    }
}
