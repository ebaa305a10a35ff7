using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The pieces the menu screens are drawn from: elements placed by their centre from an anchor
/// of the parent, pictures, outlined labels, pill buttons and panels, all in the game's one look.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Sky = Palette.Hex(0x9FD8F5), Deep = Palette.Hex(0x16213A), BodyText = Palette.Hex(0xDDE6F5);
    public static readonly Color Track = Palette.Hex(0x141C2B), Disabled = Palette.Hex(0x7A8294);

    /// <summary>The light edge of a panel, for rims drawn apart from one.</summary>
    public static readonly Color Edge = Palette.Hex(0x3A4C6B);

    /// <summary>Orange marks a video offer; the shade dims what lies under a dialog.</summary>
    public static readonly Color Video = Palette.Hex(0xFF9A2E), Shade = new(0, 0, 0, 0.55f);

    public const string NoAds = "No ads available now!";
    public const string ClosedEarly = "The reward needs the whole video.";

    /// <summary>
    /// Plays a rewarded video for <paramref name="placement"/>; <paramref name="onReward"/> runs when it pays,
    /// <paramref name="onNoReward"/> when it ends without paying. A toast says why there is no reward:
    /// the video was closed before its end, or none could be shown.
    /// </summary>
    public static void PlayVideo(string placement, Action onReward, Action? onNoReward = null) =>
        VideoLoadingManager.PlayAds(placement,
            rewarded =>
            {
                if (rewarded)
                {
                    onReward();
                    return;
                }
                UIManager.Instance.ShowToast(ClosedEarly);
                onNoReward?.Invoke();
            },
            () =>
            {
                UIManager.Instance.ShowToast(NoAds);
                onNoReward?.Invoke();
            });

    /// <summary>The ground of each chapter, by chapter: the valley, the desert, the ice, the citadel; one item each on the menu and the map.</summary>
    public static readonly Color[] ChapterGrounds = [Palette.Grass, Palette.Sand, Palette.Hex(0xDDEFF7), Palette.Hex(0x9AA3AE)];

    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>An element of <paramref name="size"/> whose centre sits <paramref name="offset"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.Stretch();
        return rect;
    }

    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? sprite, Color color)
    {
        var image = Element(parent, name, anchor, offset, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        if (sprite == UiSprites.Pill || sprite == UiSprites.Panel) image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, int fontSize,
        bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter, bool outlined = true)
    {
        var text = Element(parent, name, anchor, offset, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        if (outlined) text.SceneObject.AddComponent<Outline>();
        return text;
    }

    /// <summary>A pill button in <paramref name="color"/> with its caption.</summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string caption, int fontSize)
    {
        var face = Picture(parent, name, anchor, offset, size, UiSprites.Pill, color);
        face.RaycastTarget = true;
        Label(face.Transform, "Label", Centre, Vector2.Zero, size, caption, fontSize);
        return face.SceneObject.AddComponent<Button>();
    }

    /// <summary>A round button in <paramref name="color"/> with its caption; the caption is the button's child "Label".</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 offset, float diameter, Color color, string caption, int fontSize)
    {
        var size = new Vector2(diameter, diameter);
        var face = Picture(parent, name, anchor, offset, size, UiSprites.Disc, color);
        face.RaycastTarget = true;
        Label(face.Transform, "Label", Centre, Vector2.Zero, size, caption, fontSize);
        return face.SceneObject.AddComponent<Button>();
    }

    /// <summary>The small white disc with an orange play mark that flags a video offer.</summary>
    public static Image VideoIcon(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var size = new Vector2(36, 36);
        var icon = Picture(parent, "VideoIcon", anchor, offset, size, UiSprites.Disc, Palette.White);
        Picture(icon.Transform, "Play", Centre, new Vector2(2, 0), new Vector2(22, 22), MenuAtlas.Get(MenuAtlas.Play), Video);
        return icon;
    }

    /// <summary>A horizontal bar: a back pill and a filler stretched inside it that the bar moves.</summary>
    public static ProgressBar Bar(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color back, Color fill)
    {
        var track = Picture(parent, name, anchor, offset, size, UiSprites.Pill, back);
        var filler = Fill(track.Transform, "Filler").SceneObject.AddComponent<Image>();
        filler.Sprite = UiSprites.Pill;
        filler.Type = ImageType.Sliced;
        filler.Color = fill;
        filler.RaycastTarget = false;
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar._Filler = filler;
        bar._UpdateLabel = false;
        return bar;
    }

    /// <summary>
    /// A reward fly-in filling <paramref name="parent"/>: a burst of the icon template
    /// <paramref name="iconTemplate"/> springs out where it is started, then homes in on
    /// <paramref name="counter"/>. Later children of the parent draw over the icons.
    /// </summary>
    public static Collect2DAnim FlyIn(Transform parent, string name, string iconTemplate, Transform counter)
    {
        var anim = Fill(parent, name).SceneObject.AddComponent<Collect2DAnim>();
        anim._Template = Resources.LoadTemplate(Modules.ResourcePool.ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + iconTemplate);
        anim._EjectionMotion = Collect2DMotionMode.Fixed;
        anim._AttractionMotion = Collect2DMotionMode.Transform;
        anim._EndpointTransform = counter;
        anim._EjectionSpeed = 320f;
        anim._EjectionDamping = 0.9f;
        anim._EjectionTime = 0.35f;
        anim._AttractionSpeed = 2400f;
        anim._AttractionTime = 0.6f;
        anim._RandomPosition = true;
        return anim;
    }

    /// <summary>A dialog panel (dark, light edge, round corners).</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Picture(parent, name, anchor, offset, size, UiSprites.Panel, Palette.White);

    /// <summary>A full-screen backdrop that takes the pointer, so nothing under the window is touched through it.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var image = Fill(parent, "Backdrop").SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A window's root: it fills its layer's canvas.</summary>
    public static RectTransform Root(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.Stretch();
        return rect;
    }
}
