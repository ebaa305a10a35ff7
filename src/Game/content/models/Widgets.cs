using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The small overhead widgets of the field: health and status bars, the recruitment price bubble,
/// the flag's label. Each is its own world-space canvas (100 pixels to a unit) turned to face the
/// battle camera's 60° pitch, so it reads over its object; a unit's <see cref="UIAnchor"/> shows,
/// hides and places it.
/// </summary>
public static class Widgets
{
    /// <summary>World units per widget pixel.</summary>
    public const float PixelSize = 0.01f;

    /// <summary>The battle camera's pitch, which widgets are turned to face.</summary>
    public const float CameraPitch = 60f;

    /// <summary>Child index of the commander badge on a status bar (units show it while led by the commander).</summary>
    public const int BadgeIndex = 2;

    /// <summary>
    /// A bar with a label: children 0 the track, 1 the fill, 2 the commander badge (hidden),
    /// 3 the label. The fill is in <paramref name="fill"/>.
    /// </summary>
    public static ProgressBar Bar(Transform parent, string name, Vector3 position, Color fill, float width = 120)
    {
        var root = Root(parent, name, position, new Vector2(width, 22));
        var track = Picture(root, "Track", Vector2.Zero, new Vector2(width, 22), UiSprites.Pill, Palette.PanelFill);
        track.Type = ImageType.Sliced;
        var filler = Picture(root, "Fill", Vector2.Zero, new Vector2(width - 6, 16), UiSprites.Pill, fill);
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 1;
        var badge = Picture(root, "Badge", new Vector2(-width / 2 - 14, 0), new Vector2(26, 26), UiSprites.Disc, Palette.Gold);
        badge.SceneObject.SetActive(false);
        var label = Label(root, "Label", new Vector2(0, 24), new Vector2(width + 40, 30), "", 24);
        var bar = root.SceneObject.AddComponent<ProgressBar>();
        bar._Filler = filler;
        bar._Label = label;
        return bar;
    }

    /// <summary>The price bubble of a recruitment point: a gold bar icon with the bars still missing, and the level under it.</summary>
    public static (RectTransform Bubble, Text Missing, Text Level) PriceBubble(Transform parent, Vector3 position)
    {
        var root = Root(parent, "PriceBubble", position, new Vector2(130, 84));
        var back = Picture(root, "Back", Vector2.Zero, new Vector2(130, 84), UiSprites.Panel, Palette.White);
        back.Type = ImageType.Sliced;
        Picture(root, "Icon", new Vector2(-36, 12), new Vector2(38, 22), UiSprites.Pill, Palette.Gold);
        var missing = Label(root, "Missing", new Vector2(18, 12), new Vector2(70, 40), "0", 30);
        missing.Alignment = TextAnchor.MiddleLeft;
        var level = Label(root, "Level", new Vector2(0, -24), new Vector2(120, 28), "Lv 1", 22);
        return (root, missing, level);
    }

    /// <summary>A text on a dark pill (the flag's price).</summary>
    public static Text Tag(Transform parent, string name, Vector3 position, string value)
    {
        var root = Root(parent, name, position, new Vector2(120, 44));
        var back = Picture(root, "Back", Vector2.Zero, new Vector2(120, 44), UiSprites.Pill, Palette.PanelFill);
        back.Type = ImageType.Sliced;
        return Label(root, "Label", Vector2.Zero, new Vector2(120, 44), value, 30);
    }

    private static RectTransform Root(Transform parent, string name, Vector3 position, Vector2 size)
    {
        var root = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        root.SizeDelta = size;
        root.LocalPosition = position;
        root.LocalScale = new Vector3(PixelSize);
        root.LocalRotation = Rotations.Euler(CameraPitch, 0, 0);
        root.SceneObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        return root;
    }

    private static RectTransform Element(Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    private static Image Picture(Transform parent, string name, Vector2 offset, Vector2 size, Sprite sprite, Color color)
    {
        var image = Element(parent, name, offset, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 offset, Vector2 size, string value, int fontSize)
    {
        var text = Element(parent, name, offset, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.SceneObject.AddComponent<Outline>();
        return text;
    }
}
