/*
 * Builds the object tree of the skills page in code and hands back the SkillsPanel that drives it.
 * Build makes a page with two sibling branches, the content and the lock notice, then passes the
 * panel to the header, tile and button builders, each of which creates its elements and stores in
 * the panel's fields those that change later. Texts, icons and costs get only starting values
 * here. Elements are placed by fixed offsets, so a change to one size usually means checking its
 * neighbours.
 */
using System.Numerics;
using Data.Manager;
using Engine;

namespace Runtime;

/// <summary>
/// The skills page drawn for the 540 x 710 space between the menu's top bar and tab bar: the
/// rank header with the commander preview, the eight tiles in two rows, and the two roll buttons.
/// </summary>
internal static class SkillsPanelLayout
{
    /// <summary>
    /// The steps are the tile size plus a gap: 128 - 120 leaves 8 between columns and 162 - 150
    /// leaves 12 between rows. Four columns take 4 * 128 = 512 of the page's 540, so a wider step
    /// soon runs over the sides.
    /// </summary>
    public const float TileWidth = 120, TileHeight = 150, TileStepX = 128, TileStepY = 162;
    public const int Columns = 4;

    /// <summary>
    /// Anchor at the middle of the parent's left edge, so x offsets given with it count rightwards
    /// from that edge.
    /// </summary>
    private static readonly Vector2 Left = new(0, 0.5f);

    public static SkillsPanel Build(RectTransform content)
    {
        var page = ScreenKit.Fill(content, "SkillsPage");
        var open = ScreenKit.Fill(page, "Content");
        // The lock hangs beside the content and not inside it, so either can be shown while the
        // other is hidden. Both are left as created here.
        var locked = BuildLock(page);
        var panel = page.SceneObject.AddComponent<SkillsPanel>();
        panel._Content = open.SceneObject;
        panel._Lock = locked;
        panel._MatGreyScale = Material.GreyScaleUI;

        BuildHeader(open, panel);
        BuildTiles(open, panel);
        BuildButtons(open, panel);

        // Drawn above the tiles and the header it flies across.
        var star = ScreenKit.Picture(open, "ParticleRankStar", ScreenKit.Centre, Vector2.Zero, new(64, 64), UiSprites.Disc, Palette.Gold with { A = 0.35f });
        // The bright star is a child of the faint disc, so moving or hiding the one object given
        // to the panel carries both.
        ScreenKit.Picture(star.Transform, "Star", ScreenKit.Centre, Vector2.Zero, new(56, 56), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
        panel._ParticleRankStar = star.SceneObject;
        return panel;
    }

    private static void BuildHeader(RectTransform page, SkillsPanel panel)
    {
        var header = ScreenKit.Panel(page, "Header", ScreenKit.Top, new(0, -128), new(516, 240)).Transform;

        var frame = ScreenKit.Picture(header, "PreviewFrame", Left, new(100, 0), new(176, 216), UiSprites.Panel, ScreenKit.Sky);
        var preview = ScreenKit.Element(frame.Transform, "Preview", ScreenKit.Centre, Vector2.Zero, new(168, 208)).SceneObject.AddComponent<RawImage>();
        preview.RaycastTarget = false;
        panel._PlayerPreview = preview;

        panel._PlayerRankIcon = ScreenKit.Picture(header, "RankIcon", Left, new(246, 64), new(84, 84), null, Palette.White);
        panel._PlayerRank = ScreenKit.Label(header, "RankName", Left, new(396, 64), new(220, 80), "", 26, alignment: TextAnchor.MiddleLeft);

        // The skills at the rank: one star per skill, lit as each reaches it.
        const int stars = SkillIds.Count;
        // Each star has a cell 36 wide, so the row grows with the number of skills: eight take 288
        // of the header's 516. More skills need a narrower cell or a wider header.
        var row = ScreenKit.Element(header, "RankStars", Left, new(358, -4), new(stars * 36, 36));
        var grid = row.SceneObject.AddComponent<ProgressBarGrid>();
        grid._Grids = new Transform?[stars];
        grid._GridFillers = new Transform?[stars];
        for (var i = 0; i < stars; i++)
        {
            // Centres the star in its cell: slot 0 sits at 18, slot 1 at 54, slot 7 at 270. At 34
            // wide, neighbours stay 2 apart.
            var slot = ScreenKit.Picture(row, $"Slot{i}", Left, new(18 + i * 36, 0), new(34, 34), MenuAtlas.Get(MenuAtlas.Star), UiSprites.PanelEdge);
            grid._Grids[i] = slot.Transform;
            // The gold filler is a child of its dim slot and shares its index, so the two arrays
            // must stay in step.
            grid._GridFillers[i] = ScreenKit.Picture(slot.Transform, "Fill", ScreenKit.Centre, Vector2.Zero, new(30, 30), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold).Transform;
        }
        grid.Slots = stars;
        panel._PBRankStars = grid;

        var points = ScreenKit.Picture(header, "SkillPoints", Left, new(358, -70), new(290, 56), UiSprites.Pill, ScreenKit.Track);
        ScreenKit.Label(points.Transform, "Title", Left, new(98, 0), new(180, 56), "Skill Points", 24, alignment: TextAnchor.MiddleLeft).Color = ScreenKit.BodyText;
        panel._RemainingSP = ScreenKit.Label(points.Transform, "Value", new(1, 0.5f), new(-44, 0), new(80, 56), "0", 34);
        panel._RemainingSP.Color = Palette.Gold;
    }

    private static void BuildTiles(RectTransform page, SkillsPanel panel)
    {
        // This container and the one for the hints have the same anchor, offset and size, which
        // lets one position serve a tile and its hint. Move or resize them together.
        var tiles = ScreenKit.Element(page, "Skills", ScreenKit.Top, new(0, -418), new(Columns * TileStepX, 2 * TileStepY));
        // The hints lie above every tile, so an open one is never covered by a neighbour.
        var hints = ScreenKit.Element(page, "Hints", ScreenKit.Top, new(0, -418), new(Columns * TileStepX, 2 * TileStepY));
        // Entry 0 is the look a tile starts with. The one array is shared by all tiles, so its
        // entries must not be changed for a single tile.
        Sprite?[] backgrounds = [SkillSprites.Get(SkillSprites.TileNormal), SkillSprites.Get(SkillSprites.TileLit)];
        var items = new PlayerSkillItem[SkillIds.Count];
        for (var i = 0; i < items.Length; i++)
        {
            // Centres the grid on its container, filling rows from the top left. Index 0 gives
            // (-1.5 * 128, 0.5 * 162) = (-192, 81) and index 7 gives (192, -81). The division i /
            // Columns must stay a whole-number one, as it picks the row; a ninth skill would land
            // at y -243, below the two rows the container is sized for.
            var at = new Vector2((i % Columns - (Columns - 1) / 2f) * TileStepX, (0.5f - i / Columns) * TileStepY);
            items[i] = BuildTile(tiles, hints, $"Skill{i}", at, backgrounds);
        }
        panel._SkillItems = items;
    }

    private static PlayerSkillItem BuildTile(RectTransform tiles, RectTransform hints, string name, Vector2 at, Sprite?[] backgrounds)
    {
        var bg = ScreenKit.Picture(tiles, name, ScreenKit.Centre, at, new(TileWidth, TileHeight), backgrounds[0], Palette.White);
        bg.Type = ImageType.Sliced;
        // The background has to catch the pointer for the button added to the same object to be
        // tapped.
        bg.RaycastTarget = true;
        bg.SceneObject.AddComponent<Button>();
        var t = bg.Transform;
        var icon = ScreenKit.Picture(t, "Icon", ScreenKit.Centre, new(0, 24), new(72, 72), null, Palette.White);
        var level = ScreenKit.Label(t, "Level", ScreenKit.Centre, new(0, -28), new(TileWidth, 30), "Lv.0", 24);
        var label = ScreenKit.Label(t, "Name", ScreenKit.Centre, new(0, -56), new(TileWidth - 4, 26), "", 15);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Color = ScreenKit.BodyText;

        // Above the tile, kept inside the page at the sides.
        var hintAt = new Vector2(Math.Clamp(at.X, -120, 120), at.Y + TileHeight / 2 + 58);
        var hint = ScreenKit.Picture(hints, name + "Hint", ScreenKit.Centre, hintAt, new(280, 112), SkillSprites.Get(SkillSprites.Hint), Palette.White);
        hint.Type = ImageType.Sliced;
        var hintName = ScreenKit.Label(hint.Transform, "Name", ScreenKit.Top, new(0, -24), new(260, 32), "", 26);
        hintName.Color = Palette.Gold;
        var hintDesc = ScreenKit.Label(hint.Transform, "Desc", ScreenKit.Top, new(0, -72), new(260, 60), "", 20, bold: false, outlined: false);
        hintDesc.Color = ScreenKit.BodyText;
        var group = hint.SceneObject.AddComponent<CanvasGroup>();

        var item = bg.SceneObject.AddComponent<PlayerSkillItem>();
        item._BG = bg;
        item._BGSprites = backgrounds;
        item._Icon = icon;
        item._Level = level;
        item._Name = label;
        item._HintName = hintName;
        item._HintDesc = hintDesc;
        item._HintPanel = group;
        item._MatGreyScale = Material.GreyScaleUI;
        // Every hint starts closed; its group hides it apart from the tile, which is not its
        // parent.
        UIManager.CloseCanvasGroup(group);
        return item;
    }

    private static void BuildButtons(RectTransform page, SkillsPanel panel)
    {
        // The button's own caption stays empty because the title, icons and costs are added as
        // separate children. With centres at -128 and 128 and a width of 236, the two buttons
        // stand 20 apart.
        var normal = ScreenKit.PillButton(page, "BtnNormal", ScreenKit.Bottom, new(-128, 72), new(236, 96), Palette.Go, "", 28);
        var nt = normal.Transform;
        ScreenKit.Label(nt, "Title", ScreenKit.Centre, new(0, 20), new(236, 40), "UPGRADE", 30);
        ScreenKit.Picture(nt, "CoinIcon", ScreenKit.Centre, new(-92, -20), new(30, 30), MenuAtlas.Get(MenuAtlas.Flag), Palette.Gold);
        panel._UpgradeCostFlags = ScreenKit.Label(nt, "CostFlags", ScreenKit.Centre, new(-34, -20), new(74, 34), "x0", 22, alignment: TextAnchor.MiddleLeft);
        ScreenKit.Picture(nt, "PointIcon", ScreenKit.Centre, new(52, -20), new(30, 30), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
        panel._UpgradeCostSP = ScreenKit.Label(nt, "CostSP", ScreenKit.Centre, new(90, -20), new(50, 34), "x1", 22, alignment: TextAnchor.MiddleLeft);
        // Lets a large cost run past its 74 wide box on one line instead of wrapping.
        panel._UpgradeCostFlags.HorizontalOverflow = HorizontalWrapMode.Overflow;
        panel._BtnNormal = normal;

        var video = ScreenKit.PillButton(page, "BtnVideo", ScreenKit.Bottom, new(128, 72), new(236, 96), ScreenKit.Video, "", 28);
        var vt = video.Transform;
        ScreenKit.Label(vt, "Title", ScreenKit.Centre, new(18, 20), new(180, 40), "FREE", 30);
        ScreenKit.Label(vt, "Hint", ScreenKit.Centre, new(18, -20), new(180, 34), "Roll a skill", 22);
        ScreenKit.VideoIcon(vt, Left, new(34, 0));
        panel._BtnVideo = video;
    }

    private static SceneObject BuildLock(RectTransform page)
    {
        var locked = ScreenKit.Panel(page, "Locked", ScreenKit.Centre, new(0, 20), new(470, 520)).Transform;
        ScreenKit.Picture(locked, "Lock", ScreenKit.Centre, new(0, 60), new(150, 150), MenuAtlas.Get(MenuAtlas.Lock), ScreenKit.Disabled);
        // The level in this text is a literal that nothing here ties to the actual unlock rule, so
        // the two must be changed together.
        ScreenKit.Label(locked, "Why", ScreenKit.Centre, new(0, -90), new(420, 90), "Reach commander level 2\nto unlock", 28).Color = ScreenKit.BodyText;
        return locked.SceneObject;
    }
}
