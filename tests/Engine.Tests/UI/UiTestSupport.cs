using System.Numerics;
using Engine;

/// <summary>Builds small UIs for the tests: elements are placed by their lower left corner in the parent's rect.</summary>
public static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, int layer = 0)
    {
        var canvas = SceneObject.Create<RectTransform>(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.LayerIndex = layer;
        return canvas;
    }

    /// <summary>An element anchored at its parent's lower left corner, with its own lower left corner at <paramref name="at"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    public static Image Image(Transform parent, string name, Vector2 at, Vector2 size) =>
        Element(parent, name, at, size).SceneObject.AddComponent<Image>();
}

/// <summary>Writes every pointer event it gets into <see cref="Trace"/> as "object:event".</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Trace = new();

    public static PointerLog On(Component element, List<string> trace)
    {
        var log = element.SceneObject.AddComponent<PointerLog>();
        log.Trace = trace;
        return log;
    }

    private void Note(string what) => Trace.Add($"{Name}:{what}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note($"drag {e.Delta.X},{e.Delta.Y}");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnDrop(PointerEventData e) => Note("drop");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
}
