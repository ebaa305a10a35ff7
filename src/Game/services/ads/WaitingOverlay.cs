using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The plain waiting overlay shown while a rewarded video is looked for: a dimmed full-screen
/// panel with a line of text on the top layer. Opening it while open does nothing; closing hides
/// it and keeps it for the next wait.
/// </summary>
public sealed class WaitingOverlay : Component
{
    public const string Message = "Loading...";
    private static WaitingOverlay? current;

    public static bool IsOpen => current != null && !current.IsDestroyed && current.SceneObject.ActiveSelf;

    public static void Open()
    {
        if (current == null || current.IsDestroyed) current = Build();
        current.SceneObject.SetActive(true);
    }

    public static void Close()
    {
        if (current != null && !current.IsDestroyed) current.SceneObject.SetActive(false);
    }

    private static WaitingOverlay Build()
    {
        var canvas = SceneObject.Create<RectTransform>(nameof(WaitingOverlay)).AddComponent<Canvas>();
        canvas.LayerIndex = (int)UILayer.UI_TOP;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);

        var panel = (RectTransform)SceneObject.Create<RectTransform>("Panel", canvas.Transform).Transform;
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var text = SceneObject.Create<RectTransform>("Text", panel).AddComponent<Text>();
        ((RectTransform)text.Transform).Stretch();
        text.Value = Message;
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
        return canvas.SceneObject.AddComponent<WaitingOverlay>();
    }
}
