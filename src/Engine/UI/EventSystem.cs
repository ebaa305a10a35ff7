using System.Numerics;

namespace Engine;

/// <summary>
/// Routes the pointer to the UI, once a frame as a frame ticker (after the routines and tweens,
/// before LateUpdate) while any canvas is live. Each frame it places the screen canvases, finds
/// the top-most graphic under the pointer (canvases from the top of <see cref="Canvas.AllCanvases"/>,
/// within a canvas the last drawn; graphics without <see cref="Graphic.RaycastTarget"/> or under
/// a canvas group that lets the pointer through are passed over) and sends the events to the
/// handlers at or above that graphic:
/// <list type="bullet">
/// <item>down: the first down handler up the hierarchy; that object, or else the first click
/// handler, "takes the press";</item>
/// <item>up: to the object that took the press, wherever the pointer is;</item>
/// <item>click: when the pointer comes up over the same click handler it went down on, unless a
/// drag by another object took over the press (that object then gets the up at once);</item>
/// <item>begin drag, drag (each frame the pointer moves), end drag: to the first drag handler
/// up from where the press landed, once the pointer has travelled <see cref="DragThreshold"/>;
/// drop: to the first drop handler under the pointer where the drag ends, before the end drag;</item>
/// <item>enter and exit: as the object under the pointer changes, to it and the objects above
/// it up to the one shared with the previous object.</item>
/// </list>
/// A graphic in a canvas group that is not interactable still stops the pointer but gets no events.
/// </summary>
public static class EventSystem
{
    public const float DefaultDragThreshold = 10f;

    private static readonly Router router = new();

    /// <summary>Screen points the pointer must travel from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>True when the pointer was over a UI graphic that catches it, at the last routing.</summary>
    public static bool IsPointerOverUI => router.data.CurrentHit.HasValue;

    /// <summary>The input field that takes typed text, or null.</summary>
    public static InputField? FocusedInput { get; private set; }

    /// <summary>The top-most graphic at <paramref name="screenPoint"/> that catches the pointer.</summary>
    public static bool Raycast(Vector2 screenPoint, out UIRaycastHit hit) => router.Raycast(screenPoint, out hit);

    internal static void Focus(InputField field)
    {
        if (FocusedInput == field) return;
        var previous = FocusedInput;
        FocusedInput = field;
        previous?.LoseFocus();
    }

    internal static void Unfocus(InputField field)
    {
        if (FocusedInput == field) FocusedInput = null;
    }

    internal static void CanvasCameAlive() => EngineLoop.AddTicker(router);

    internal static void LastCanvasGone()
    {
        EngineLoop.RemoveTicker(router);
        router.Clear();
        FocusedInput = null;
    }

    private sealed class Router : IFrameTicker, IGraphicVisitor
    {
        private static readonly Action<IPointerDownHandler, PointerEventData> down = static (h, e) => h.OnPointerDown(e);
        private static readonly Action<IPointerUpHandler, PointerEventData> up = static (h, e) => h.OnPointerUp(e);
        private static readonly Action<IPointerClickHandler, PointerEventData> click = static (h, e) => h.OnPointerClick(e);
        private static readonly Action<IPointerEnterHandler, PointerEventData> enter = static (h, e) => h.OnPointerEnter(e);
        private static readonly Action<IPointerExitHandler, PointerEventData> exit = static (h, e) => h.OnPointerExit(e);
        private static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, e) => h.OnBeginDrag(e);
        private static readonly Action<IDragHandler, PointerEventData> drag = static (h, e) => h.OnDrag(e);
        private static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, e) => h.OnEndDrag(e);
        private static readonly Action<IDropHandler, PointerEventData> drop = static (h, e) => h.OnDrop(e);

        internal readonly PointerEventData data = new();
        private readonly CanvasWalker walker = new();
        private SceneObject? clickTarget;
        private bool pressing, eligibleForClick;

        // The one raycast under way: its query and the last graphic hit so far.
        private Vector2 rayPoint;
        private Camera? rayCamera;
        private Graphic? rayGraphic;
        private GroupState rayGroup;

        public void Tick(float scaledDelta, float realDelta)
        {
            var canvases = Canvas.AllCanvases;
            for (var i = 0; i < canvases.Length; i++) canvases[i].UpdatePlacement();

            var position = Input.PointerPosition;
            data.Position = position;
            data.Delta = Input.PointerDelta;
            data.CurrentHit = Raycast(position, out var hit) ? hit : null;
            var over = data.CurrentHit is { Group.Interactable: true } ? hit.Graphic.SceneObject : null;
            UpdateHover(over);

            if (Input.PointerDown) Press(over, hit.Canvas);
            else if (Input.PointerHeld && pressing) Move();
            else if (Input.PointerUp && pressing) Release(over);
        }

        public bool Raycast(Vector2 screenPoint, out UIRaycastHit hit)
        {
            var canvases = Canvas.AllCanvases;
            for (var i = canvases.Length - 1; i >= 0; i--)
            {
                var canvas = canvases[i];
                rayCamera = canvas.EventCamera;
                if (rayCamera != null && !rayCamera.PixelRect.Contains(screenPoint)) continue;
                rayPoint = screenPoint;
                rayGraphic = null;
                walker.Walk(canvas, this);
                if (rayGraphic == null) continue;
                hit = new UIRaycastHit(rayGraphic, canvas, rayGroup);
                rayGraphic = null;
                return true;
            }
            hit = default;
            return false;
        }

        void IGraphicVisitor.Visit(Graphic graphic, in GraphicContext context)
        {
            if (!graphic.RaycastTarget || !context.Group.BlocksRaycasts) return;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(graphic.RectTransform!, rayPoint, rayCamera, out var local)
                || !graphic.ContainsLocalPoint(local)) return;
            var masks = context.Masks;
            for (var i = 0; i < masks.Count; i++)
            {
                var inside = RectTransformUtility.RectangleContainsScreenPoint(masks[i].RectTransform!, rayPoint, rayCamera);
                var wanted = !(graphic.ShowsOutsideMask && i == masks.Count - 1);
                if (inside != wanted) return;
            }
            rayGraphic = graphic;
            rayGroup = context.Group;
        }

        public void Clear()
        {
            pressing = eligibleForClick = false;
            clickTarget = null;
            data.PointerPress = data.PointerDrag = data.PointerEnter = null;
            data.CurrentHit = null;
            data.Dragging = false;
            data.PressEventCamera = null;
        }

        private void Press(SceneObject? over, Canvas? canvas)
        {
            pressing = eligibleForClick = true;
            data.PressPosition = data.Position;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressEventCamera = over == null ? null : canvas?.EventCamera;
            clickTarget = FindHandler<IPointerClickHandler>(over);
            data.PointerDrag = FindHandler<IDragHandler>(over);
            if (FocusedInput != null && FocusedInput.SceneObject != clickTarget) FocusedInput.LoseFocus();
            var pressed = FindHandler<IPointerDownHandler>(over);
            data.PointerPress = pressed ?? clickTarget;
            Execute(pressed, down);
        }

        private void Move()
        {
            var dragTarget = data.PointerDrag;
            if (dragTarget != null && !data.Dragging
                && (!data.UseDragThreshold || Vector2.DistanceSquared(data.Position, data.PressPosition) >= DragThreshold * DragThreshold))
            {
                data.Dragging = true;
                Execute(dragTarget, beginDrag);
                // The drag owns the press from here: what it started on gets its up now and no click.
                if (clickTarget != dragTarget) eligibleForClick = false;
                if (data.PointerPress != dragTarget)
                {
                    Execute(data.PointerPress, up);
                    data.PointerPress = null;
                }
            }
            if (data.Dragging && data.Delta != Vector2.Zero) Execute(data.PointerDrag, drag);
        }

        private void Release(SceneObject? over)
        {
            Execute(data.PointerPress, up);
            if (eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(over) == clickTarget) Execute(clickTarget, click);
            if (data.Dragging)
            {
                Execute(FindHandler<IDropHandler>(over), drop);
                Execute(data.PointerDrag, endDrag);
            }
            pressing = eligibleForClick = false;
            clickTarget = null;
            data.PointerPress = data.PointerDrag = null;
            data.Dragging = false;
        }

        private void UpdateHover(SceneObject? over)
        {
            var previous = data.PointerEnter;
            if (previous == over) return;
            var shared = SharedAncestor(previous, over);
            data.PointerEnter = over;
            for (var t = previous?.Transform; t != null && t != shared; t = t.Parent) Execute(t.SceneObject, exit);
            for (var t = over?.Transform; t != null && t != shared; t = t.Parent) Execute(t.SceneObject, enter);
        }

        private static Transform? SharedAncestor(SceneObject? a, SceneObject? b)
        {
            if (a == null || b == null || a.IsDestroyed || b.IsDestroyed) return null;
            for (var t = a.Transform; t != null; t = t.Parent)
                if (b.Transform.IsChildOf(t)) return t;
            return null;
        }

        /// <summary>The first object at or above <paramref name="from"/> with a live handler of kind <typeparamref name="T"/>.</summary>
        private static SceneObject? FindHandler<T>(SceneObject? from) where T : class
        {
            for (var t = from?.Transform; t != null; t = t.Parent)
                if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
            return null;
        }

        private static bool HasHandler<T>(SceneObject obj) where T : class
        {
            var components = obj.components;
            for (var i = 1; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return true;
            return false;
        }

        /// <summary>Calls every live handler of kind <typeparamref name="T"/> on <paramref name="target"/>.</summary>
        private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
        {
            if (target == null || target.IsDestroyed) return;
            var components = target.components;
            for (var i = 1; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not T handler || !component.IsActiveAndEnabled) continue;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Lifecycle.Report(e, $"{component.GetType().Name}.{typeof(T).Name[1..^7]} on \"{target.Name}\"");
                }
            }
        }
    }
}
