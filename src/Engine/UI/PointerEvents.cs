using System.Numerics;

namespace Engine;

/// <summary>The graphic the pointer reached, the canvas it is on and what the canvas groups above it decide.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, GroupState Group);

/// <summary>
/// The pointer as a handler sees it. One object is reused for every event; read what you need
/// during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Which pointer: always 0, the mouse or the single touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in screen points (origin bottom left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True between the begin-drag and the end-drag of a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>
    /// Whether a drag waits for the pointer to travel <see cref="EventSystem.DragThreshold"/>; a
    /// pointer-down handler may clear it so that dragging starts at once (a joystick does).
    /// Reset to true at every press.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that took the press (its down handler, else its click handler); null once a drag elsewhere took over.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer now (the one hit, not the handler above it), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>What the pointer hits now, if anything.</summary>
    public UIRaycastHit? CurrentHit { get; internal set; }

    /// <summary>The camera of the canvas where the press landed: pass it to <see cref="RectTransformUtility"/>.</summary>
    public Camera? PressEventCamera { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Sent when the pointer goes down and up over the same handler (and no drag elsewhere took the press).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Sent each frame the pointer moves during a drag; only the objects with a drag handler take drags.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Sent to the handler under the pointer where a drag ends.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }
