using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// Pages side by side that the player swipes between, one screen at a time: the children of
/// <see cref="_Content"/> are the pages, each as wide as this element. A swipe of more than
/// <see cref="_SwipeShare"/> of the width goes to the neighbouring page; a shorter one springs
/// back. <see cref="OnPageChanged"/> fires whenever the current page changes.
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? _Content;
    public int _StartingPage;
    public float _SwipeShare = 0.2f;
    public float _SnapSeconds = 0.25f;

    public readonly UIEvent OnPageChanged = new();

    private int? currentPage;
    private Tween snapping;

    /// <summary>The page shown (or being snapped to); the starting page until the first change.</summary>
    public int CurrentPage => currentPage ?? _StartingPage;

    public int PageCount => _Content?.ChildCount ?? 0;

    private float PageWidth => (Transform as RectTransform)?.Rect.Width ?? 0;

    protected override void Start()
    {
        if (_Content == null) return;
        var width = PageWidth;
        for (var i = 0; i < _Content.ChildCount; i++)
            if (_Content.GetChild(i) is RectTransform page)
            {
                page.Stretch();
                page.AnchoredPosition = new Vector2(i * width, 0);
            }
        _Content.AnchoredPosition = new Vector2(-CurrentPage * width, _Content.AnchoredPosition.Y);
    }

    /// <summary>Slides to page <paramref name="page"/> (clamped to the pages there are).</summary>
    public void GoToPage(int page)
    {
        if (PageCount == 0) return;
        page = Math.Clamp(page, 0, PageCount - 1);
        var changed = page != CurrentPage;
        currentPage = page;
        Snap();
        if (changed) OnPageChanged.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData) => snapping.Kill();

    public void OnDrag(PointerEventData eventData)
    {
        if (_Content == null) return;
        _Content.AnchoredPosition += new Vector2(eventData.Delta.X, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_Content == null) return;
        var width = PageWidth;
        var offset = _Content.AnchoredPosition.X + CurrentPage * width;
        if (offset < -width * _SwipeShare) GoToPage(CurrentPage + 1);
        else if (offset > width * _SwipeShare) GoToPage(CurrentPage - 1);
        else Snap();
    }

    private void Snap()
    {
        if (_Content == null) return;
        snapping.Kill();
        var to = new Vector2(-CurrentPage * PageWidth, _Content.AnchoredPosition.Y);
        snapping = Tween.To(_Content, static c => c.AnchoredPosition, static (c, v) => c.AnchoredPosition = v, to, _SnapSeconds).SetEase(Ease.OutCubic);
    }

    protected override void OnDestroy() => snapping.Kill();
}
