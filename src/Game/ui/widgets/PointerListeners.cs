using Engine;

namespace Runtime;

/// <summary>Raises <see cref="onClick"/> on a click (the pointer down and up over it).</summary>
public sealed class UIClickEventListener : Component, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke();
}

/// <summary>Hands the begin, the moves and the end of a drag to its handlers, each when set.</summary>
public sealed class UIDragEventListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public Action<PointerEventData>? onBeginDrag, onDrag, onEndDrag;

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) { }
}

/// <summary>Hands a drag that ends over it to its handler, when set.</summary>
public sealed class UIDropEventListener : Component, IDropHandler
{
    public Action<PointerEventData>? onDrop;

    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(eventData);
}
