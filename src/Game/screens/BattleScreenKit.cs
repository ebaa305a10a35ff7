using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The battle windows' building blocks drawn in code (the menu's are <see cref="ScreenKit"/>, on
/// which these build), in the game's one look: dark rounded panels,
/// white bold text with a dark outline, green for go, orange for a video offer, grey for the rest.
/// </summary>
public static class BattleScreenKit
{
    public static readonly Color Go = Hex(0x37C871);
    public static readonly Color Video = ScreenKit.Video;
    public static readonly Color Grey = Hex(0x8A93A3);
    public static readonly Color Gold = Hex(0xFFC83D);
    public static readonly Color Blue = Hex(0x3D7BFF);
    public static readonly Color Red = Hex(0xE2453C);
    public static readonly Color Shade = ScreenKit.Shade;

    public const string NoAds = ScreenKit.NoAds;

    public static void PlayVideo(string placement, Action onReward) => ScreenKit.PlayVideo(placement, onReward);

    public static Color Hex(int rgb, float alpha = 1f) => Palette.Hex((uint)rgb) with { A = alpha };

    /// <summary>A child rect anchored at <paramref name="anchor"/> of its parent, <paramref name="size"/> big, <paramref name="offset"/> from the anchor.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        ScreenKit.Element(parent, name, anchor, offset, size);

    /// <summary>A child rect filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => ScreenKit.Fill(parent, name);

    public static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (sprite != null && sprite != UiSprites.Disc) image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>The dialog panel: fill, light edge and rounded corners.</summary>
    public static Image Panel(RectTransform rect) => Picture(rect, UiSprites.Panel, new Color(1, 1, 1, 1));

    /// <summary>White bold text with the dark outline that reads over the battle.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, string value = "")
    {
        var rect = Rect(parent, name, anchor, size, offset);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.RichText = true;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.Value = value;
        rect.SceneObject.AddComponent<Outline>();
        return text;
    }

    /// <summary>A pill button with a caption; the caption is the button's child "Label".</summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, string caption, int fontSize = 30)
    {
        var rect = Rect(parent, name, anchor, size, offset);
        Picture(rect, UiSprites.Pill, color, raycast: true);
        Label(rect, "Label", new Vector2(0.5f, 0.5f), size, Vector2.Zero, fontSize, value: caption);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A round button with a caption over it; the caption is the button's child "Label".</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 anchor, float diameter, Vector2 offset, Color color, string caption, int fontSize = 24)
    {
        var rect = Rect(parent, name, anchor, new Vector2(diameter, diameter), offset);
        Picture(rect, UiSprites.Disc, color, raycast: true);
        Label(rect, "Label", new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero, fontSize, value: caption);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>The small white disc with an orange play mark that flags a video offer.</summary>
    public static Image VideoIcon(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var rect = Rect(parent, "VideoIcon", anchor, new Vector2(36, 36), offset);
        var image = Picture(rect, UiSprites.Disc, new Color(1, 1, 1, 1));
        var mark = Label(rect, "Play", new Vector2(0.5f, 0.5f), new Vector2(36, 36), new Vector2(2, 1), 24, value: ">");
        mark.Color = Video;
        return image;
    }

    /// <summary>A horizontal bar: a back pill and a stretched filler the bar moves inside it.</summary>
    public static ProgressBar Bar(RectTransform rect, Color back, Color fill)
    {
        Picture(rect, UiSprites.Pill, back);
        var filler = Picture(Fill(rect, "Filler"), UiSprites.Pill, fill);
        var bar = rect.SceneObject.AddComponent<ProgressBar>();
        bar._Filler = filler;
        bar._UpdateLabel = false;
        return bar;
    }
}
