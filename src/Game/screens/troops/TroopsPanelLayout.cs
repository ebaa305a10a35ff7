using System.Numerics;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The troops page of the menu, drawn for the 540x710 between the top bar and the tab bar: a
/// title ribbon over two columns of winged tiles, one per kind of the troops table, and the
/// lock shown while the tab is locked.
/// </summary>
internal static class TroopsPanelLayout
{
    public static readonly Vector2 TileSize = new(250, 138);
    private const float TileGap = 12, GridTop = 84;

    public static TroopsPanel Build(RectTransform content)
    {
        var page = ScreenKit.Fill(content, "TroopsPage");
        var open = ScreenKit.Fill(page, "Content");
        var ribbon = ScreenKit.Picture(open, "Ribbon", ScreenKit.Top, new(0, -40), new(400, 60), UiSprites.Pill, Palette.Blue);
        ScreenKit.Label(ribbon.Transform, "Title", ScreenKit.Centre, Vector2.Zero, new(400, 60), "Troops", 34);

        var kinds = Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic.Count;
        var items = new TroopItem[kinds];
        for (var i = 0; i < kinds; i++)
        {
            var column = i % 2;
            var row = i / 2;
            // An odd last tile sits in the middle of its row.
            var x = i == kinds - 1 && kinds % 2 == 1 ? 0 : (column - 0.5f) * (TileSize.X + TileGap);
            var y = -GridTop - TileSize.Y / 2 - row * (TileSize.Y + TileGap);
            items[i] = Tile(open, i, new Vector2(x, y));
        }

        var locked = ScreenKit.Fill(page, "Locked");
        ScreenKit.Picture(locked, "Lock", ScreenKit.Centre, new(0, 60), new(150, 150), MenuAtlas.Get(MenuAtlas.Lock), ScreenKit.Disabled);
        ScreenKit.Label(locked, "Why", ScreenKit.Centre, new(0, -90), new(420, 90), "Reach commander level 2\nto unlock", 28).Color = ScreenKit.BodyText;

        var panel = page.SceneObject.AddComponent<TroopsPanel>();
        panel._TroopItems = items;
        panel._Content = open.SceneObject;
        panel._Lock = locked.SceneObject;
        return panel;
    }

    /// <summary>A tile: a dark card with the troop on a blue badge between two gold wings, its name under them, the marks at the top right.</summary>
    private static TroopItem Tile(RectTransform parent, int index, Vector2 at)
    {
        var card = ScreenKit.Panel(parent, $"Troop{index + 1}", ScreenKit.Top, at, TileSize);
        card.RaycastTarget = true;
        card.SceneObject.AddComponent<Button>();
        var rect = card.Transform;

        var wings = new Vector2(0, 20);
        var left = Wing(rect, "LeftWing", wings + new Vector2(-44, 0), mirrored: true);
        var right = Wing(rect, "RightWing", wings + new Vector2(44, 0), mirrored: false);
        var badge = ScreenKit.Picture(rect, "Badge", ScreenKit.Centre, wings, new(92, 92), UiSprites.Disc, Palette.BlueDark);
        ScreenKit.Picture(badge.Transform, "Ring", ScreenKit.Centre, Vector2.Zero, new(80, 80), UiSprites.Disc, Palette.Hex(0x6FA0FF));
        var preview = ScreenKit.Picture(badge.Transform, "Preview", ScreenKit.Centre, Vector2.Zero, new(76, 76), null, Palette.White);
        var name = ScreenKit.Label(rect, "Name", ScreenKit.Bottom, new(0, 22), new(TileSize.X - 16, 34), "", 24);

        var item = card.SceneObject.AddComponent<TroopItem>();
        item._Preview = preview;
        item._Name = name;
        item._LeftWing = left;
        item._RightWing = right;
        item._HintDot = Dot(rect, "HintDot", Palette.Red, mark => ScreenKit.Label(mark, "Mark", ScreenKit.Centre, new(1, 1), new(36, 36), "!", 26));
        item._UpgradeDot = Dot(rect, "UpgradeDot", Palette.Go,
            mark => ScreenKit.Picture(mark, "Mark", ScreenKit.Centre, new(0, 1), new(22, 22), TroopSprites.Get(TroopSprites.ArrowUp), Palette.White));
        item._HintDot.SetActive(false);
        item._UpgradeDot.SetActive(false);
        return item;
    }

    /// <summary>A wing beside the badge, turning about its root at the badge's side.</summary>
    private static Transform Wing(Transform parent, string name, Vector2 root, bool mirrored)
    {
        var wing = ScreenKit.Element(parent, name, ScreenKit.Centre, root, new(64, 64));
        // The feathers' root in the painted wing; a mirrored wing turns about the same point.
        wing.Pivot = new Vector2(0.2f, 0.3f);
        wing.AnchoredPosition = root;
        if (mirrored) wing.LocalScale = new Vector3(-1, 1, 1);
        ScreenKit.Picture(wing, "Feathers", ScreenKit.Centre, Vector2.Zero, new(64, 64), TroopSprites.Get(TroopSprites.Wing), Palette.Gold);
        return wing;
    }

    private static SceneObject Dot(Transform parent, string name, Color color, Action<Transform> mark)
    {
        var dot = ScreenKit.Picture(parent, name, Vector2.One, new(-18, -18), new(36, 36), UiSprites.Disc, color);
        mark(dot.Transform);
        return dot.SceneObject;
    }
}
