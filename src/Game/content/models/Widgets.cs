using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The small overhead widgets of the field: health and status bars, the recruitment price bubble,
/// the flag's label, the aim mark. Each is its own world-space canvas (100 pixels to a unit) whose
/// <see cref="WorldTag"/> keeps it facing the battle camera and readable; a unit's
/// <see cref="UIAnchor"/> shows and hides it.
/// </summary>
public static class Widgets
{
    /// <summary>World units per widget pixel.</summary>
    public const float PixelSize = 0.01f;

    /// <summary>The battle camera's pitch, which widgets are turned to face.</summary>
    public const float CameraPitch = 60f;

    /// <summary>The size of a bar's label.</summary>
    public const int BarLabelSize = 24;

    /// <summary>Child index of the commander badge on a status bar (units show it while led by the commander).</summary>
    public const int BadgeIndex = 2;

    /// <summary>
    /// A bar with a label: children 0 the track, 1 the fill, 2 the commander badge (hidden),
    /// 3 the label. The fill is in <paramref name="fill"/>.
    /// </summary>
    public static ProgressBar Bar(Transform parent, string name, Vector3 position, Color fill, float width = 120)
    {
        var root = Root(parent, name, position, new Vector2(width, 22));
        var track = ScreenKit.Picture(root, "Track", ScreenKit.Centre, Vector2.Zero, new Vector2(width, 22), UiSprites.Pill, Palette.PanelFill);
        track.Type = ImageType.Sliced;
        var filler = ScreenKit.Picture(root, "Fill", ScreenKit.Centre, Vector2.Zero, new Vector2(width - 6, 16), UiSprites.Pill, fill);
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 1;
        var badge = ScreenKit.Picture(root, "Badge", ScreenKit.Centre, new Vector2(-width / 2 - 14, 0), new Vector2(26, 26), UiSprites.Disc, Palette.Gold);
        badge.SceneObject.SetActive(false);
        var label = ScreenKit.Label(root, "Label", ScreenKit.Centre, new Vector2(0, 24), new Vector2(width + 40, 30), "", BarLabelSize);
        var bar = root.SceneObject.AddComponent<ProgressBar>();
        bar._Filler = filler;
        bar._Label = label;
        return bar;
    }

    /// <summary>What the price bubble says of a recruited army: it fights where it stands.</summary>
    public const string HoldsGroundText = "Holds its ground";

    /// <summary>
    /// The price bubble of a recruitment point, laid out as the recruitment point reads it: child 0
    /// holds the gold bar icon and the bars still missing, child 1 is the level, child 2 says that
    /// the army holds its ground once recruited; the panel is the bubble itself.
    /// </summary>
    public static (RectTransform Bubble, Text Missing, Text Level) PriceBubble(Transform parent, Vector3 position)
    {
        // Two rows: the price and the level over the note; sized so the note fits at the floor size.
        var root = Root(parent, "PriceBubble", position, new Vector2(204, 76));
        var back = root.SceneObject.AddComponent<Image>();
        back.Sprite = UiSprites.Panel;
        back.Type = ImageType.Sliced;
        back.Color = Palette.White;
        back.RaycastTarget = false;
        var price = ScreenKit.Element(root, "Price", ScreenKit.Centre, new Vector2(-32, 15), new Vector2(110, 40));
        ScreenKit.Picture(price, "Icon", ScreenKit.Centre, new Vector2(-32, 0), new Vector2(38, 22), UiSprites.Pill, Palette.Gold);
        var missing = ScreenKit.Label(price, "Missing", ScreenKit.Centre, new Vector2(32, 0), new Vector2(70, 40), "0", 30);
        missing.Alignment = TextAnchor.MiddleLeft;
        var level = ScreenKit.Label(root, "Level", ScreenKit.Centre, new Vector2(56, 15), new Vector2(76, 30), "Lv.1", 22);
        var holds = ScreenKit.Label(root, "HoldsGround", ScreenKit.Centre, new Vector2(0, -19), new Vector2(196, 26), HoldsGroundText, 20);
        holds.HorizontalOverflow = HorizontalWrapMode.Overflow;
        holds.Color = Palette.Gold;
        return (root, missing, level);
    }

    /// <summary>
    /// A red disc with a white "!" over a unit: it has the commander in its sights. Put at the
    /// status bar's point, it stands clear above the bar and its label, and grows as the bar does.
    /// </summary>
    public static SceneObject AimMark(Transform parent, string name, Vector3 position)
    {
        var root = Root(parent, name, position, Vector2.Zero);
        root.SceneObject.GetComponent<WorldTag>()!._TextSize = BarLabelSize;
        var lift = new Vector2(0, 70);
        ScreenKit.Picture(root, "Ring", ScreenKit.Centre, lift, new Vector2(50, 50), UiSprites.Disc, Palette.White);
        ScreenKit.Picture(root, "Disc", ScreenKit.Centre, lift, new Vector2(42, 42), UiSprites.Disc, Palette.Red);
        ScreenKit.Label(root, "Mark", ScreenKit.Centre, lift + new Vector2(0, 1), new Vector2(42, 42), "!", 34);
        return root.SceneObject;
    }

    /// <summary>A text on a dark pill (the flag's price).</summary>
    public static Text Tag(Transform parent, string name, Vector3 position, string value)
    {
        // Wide enough for "Occupied" at the label's size.
        var root = Root(parent, name, position, new Vector2(170, 44));
        var back = ScreenKit.Picture(root, "Back", ScreenKit.Centre, Vector2.Zero, new Vector2(170, 44), UiSprites.Pill, Palette.PanelFill);
        back.Type = ImageType.Sliced;
        return ScreenKit.Label(root, "Label", ScreenKit.Centre, Vector2.Zero, new Vector2(170, 44), value, 30);
    }

    private static RectTransform Root(Transform parent, string name, Vector3 position, Vector2 size)
    {
        var root = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        root.SizeDelta = size;
        root.LocalPosition = position;
        root.LocalScale = new Vector3(PixelSize);
        root.LocalRotation = Rotations.Euler(CameraPitch, 0, 0);
        root.SceneObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        root.SceneObject.AddComponent<WorldTag>();
        return root;
    }
}
