/*
 * Builds the whole window in code when Build is called on a scene object: it adds the view and its
 * timer to that object, then creates the panel's pictures, labels, bar and buttons. Each part that
 * changes with the troop is handed to a field of the view, while fixed decoration is only drawn.
 * No troop is known here, so the name, description and stat texts start empty and the picture has
 * no sprite; TroopsPanel supplies the troop through SetTroop after opening the window.
 */
using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The training window's template for the 540x960 screen: a dimmed screen under a panel with the
/// troop's name on a ribbon, its picture, its description, the three stat lines, the training
/// time, the medal or countdown bar and the one action button.
/// </summary>
internal static class TroopUpgradeViewLayout
{
    public static readonly Vector2 PanelSize = new(480, 780);
    public const float TimerInterval = 1f;

    /// <summary>The colour of a stat after training, as the stat lines write it.</summary>
    public static readonly Color Raised = Palette.Hex(0x18D396);

    /// <summary>
    /// The view is added before its parts exist, and its fields are filled one by one down to the
    /// last statement, so code in the view that reads them has to run after this method returns.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Shade);
        var view = root.AddComponent<TroopUpgradeView>();
        var timer = root.AddComponent<Timer>();
        timer._Interval = TimerInterval;
        timer._RepeatCount = 0;
        timer._AutoDestory = false;
        view._Timer = timer;
        view._MatGreyScale = Material.GreyScaleUI;

        var panel = ScreenKit.Panel(rect, "Panel", ScreenKit.Centre, new(0, -10), PanelSize).Transform;
        var ribbon = ScreenKit.Picture(panel, "Ribbon", ScreenKit.Top, new(0, -2), new(360, 76), UiSprites.Pill, Palette.Blue);
        view._Name = ScreenKit.Label(ribbon.Transform, "Name", ScreenKit.Centre, Vector2.Zero, new(340, 76), "", 38);
        var close = ScreenKit.RoundButton(panel, "Close", Vector2.One, new(-14, -14), 60, Palette.Red, "X", 30);
        view._CloseBtn = close;

        var badge = ScreenKit.Picture(panel, "Badge", ScreenKit.Top, new(0, -160), new(190, 190), UiSprites.Disc, Palette.BlueDark);
        ScreenKit.Picture(badge.Transform, "Ring", ScreenKit.Centre, Vector2.Zero, new(168, 168), UiSprites.Disc, Palette.Hex(0x6FA0FF));
        view._Preview = ScreenKit.Picture(badge.Transform, "Preview", ScreenKit.Centre, Vector2.Zero, new(160, 160), null, Palette.White);

        var desc = ScreenKit.Label(panel, "Desc", ScreenKit.Top, new(0, -296), new(420, 64), "", 22, bold: false, outlined: false);
        desc.Color = ScreenKit.BodyText;
        view._Desc = desc;

        // The three lines are 54 apart and 46 high, which leaves a gap of 8 between them. A
        // changed height or an added line means shifting everything below.
        view._InfoHP = Stat(panel, "HP", "HEALTH", Palette.Health, -360);
        view._InfoDamage = Stat(panel, "Damage", "ATTACK", Palette.Red, -414);
        view._InfoShootRange = Stat(panel, "ShootRange", "RANGE", Palette.Shield, -468);

        var time = ScreenKit.Element(panel, "Duration", ScreenKit.Top, new(0, -530), new(420, 40));
        ScreenKit.Picture(time, "Clock", new(0, 0.5f), new(20, 0), new(34, 34), TroopSprites.Get(TroopSprites.Clock), ScreenKit.BodyText);
        ScreenKit.Label(time, "Title", new(0, 0.5f), new(150, 0), new(200, 40), "Training time", 22, alignment: TextAnchor.MiddleLeft, outlined: false).Color = ScreenKit.BodyText;
        // Offsets place an element's centre, so this box covers 200 to 420 of the 420 wide row
        // while the title's covers 50 to 250. The boxes share 50 units, and only the opposite
        // alignments keep the two texts apart.
        view._InfoCountdown = ScreenKit.Label(time, "InfoCountdown", new(1, 0.5f), new(-110, 0), new(220, 40), "", 26, alignment: TextAnchor.MiddleRight);
        // A long time stays on one line and runs past its box instead of wrapping; being
        // right-aligned, it grows towards the title.
        view._InfoCountdown.HorizontalOverflow = HorizontalWrapMode.Overflow;

        view._InfoCDTxt1 = ScreenKit.Label(panel, "InfoCDTxt1", ScreenKit.Top, new(0, -582), new(420, 32), "Training", 22, outlined: false);
        view._InfoCDTxt1.Color = ScreenKit.BodyText;
        var bar = ScreenKit.Bar(panel, "PBCountdown", ScreenKit.Top, new(18, -626), new(370, 44), ScreenKit.Track, ScreenKit.Video);
        bar._Padding = new Vector2(4, 4);
        // Created before the two bar labels, so that they are drawn over the gold.
        var delta = ScreenKit.Fill(bar.Transform, "Delta").SceneObject.AddComponent<Image>();
        delta.Sprite = UiSprites.Pill;
        delta.Type = ImageType.Sliced;
        delta.Color = Palette.Gold;
        delta.RaycastTarget = false;
        bar._DeltaFiller = delta;
        view._PBCountdown = bar;
        // The medal spans -216 to -160 and the bar starts at -167, so the medal, added later,
        // covers the bar's left end by 7.
        var medal = ScreenKit.Picture(panel, "Medal", ScreenKit.Top, new(-188, -626), new(56, 56), UiSprites.Disc, Palette.GoldDark);
        ScreenKit.Picture(medal.Transform, "Icon", ScreenKit.Centre, new(0, -1), new(44, 44), TroopSprites.Get(TroopSprites.Medal), Palette.Gold);
        view._InfoExpTxt = ScreenKit.Label(bar.Transform, "InfoExpTxt", ScreenKit.Centre, Vector2.Zero, new(360, 44), "", 22);
        // Takes the same place on the bar as InfoExpTxt, so filling both at once would print one
        // text over the other.
        view._InfoCDTxt2 = ScreenKit.Label(bar.Transform, "InfoCDTxt2", ScreenKit.Centre, Vector2.Zero, new(360, 44), "", 26);

        view._VideoBtn = ActionButton(panel);
    }

    /// <summary>A stat line: its name on a coloured pill, then the bonus now and after training.</summary>
    private static Text Stat(Transform panel, string name, string title, Color color, float y)
    {
        // The name argument is used for objects and the title for display: "Damage" gives a line
        // called Damage, a text called InfoDamage and the caption ATTACK.
        var line = ScreenKit.Element(panel, name, ScreenKit.Top, new(0, y), new(420, 46));
        var pill = ScreenKit.Picture(line, "Title", new(0, 0.5f), new(66, 0), new(132, 40), UiSprites.Pill, color);
        ScreenKit.Label(pill.Transform, "Label", ScreenKit.Centre, Vector2.Zero, new(132, 40), title, 20);
        return ScreenKit.Label(line, "Info" + name, new(0, 0.5f), new(290, 0), new(250, 46), "", 30, alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>The action button: the video mark is its first child and the caption its second.</summary>
    private static Button ActionButton(Transform panel)
    {
        var size = new Vector2(320, 92);
        var face = ScreenKit.Picture(panel, "VideoBtn", ScreenKit.Bottom, new(0, 70), size, UiSprites.Pill, Palette.Go);
        // The button sits on this picture, which has to accept raycasts for taps to reach it.
        face.RaycastTarget = true;
        ScreenKit.VideoIcon(face.Transform, new(0, 0.5f), new(40, 0));
        // The label lies one level below this element, so the button's second child is the holder
        // and not the text itself. Adding anything before this call would shift that order.
        var caption = ScreenKit.Element(face.Transform, "Caption", ScreenKit.Centre, Vector2.Zero, size);
        ScreenKit.Label(caption, "Label", ScreenKit.Centre, Vector2.Zero, size, TroopUpgradeView.Train, 32);
        return face.SceneObject.AddComponent<Button>();
    }
}
