/*
 * Builds the main menu's object tree and hands the parts that change at run time to a MenuView
 * component, which fills in their values later. Build adds the backdrop, then the top bar, the
 * pages and the tab bar, each helper storing what it makes in the view's fields. The order
 * matters: the tab bar needs the ScrollSnap returned by BuildPages, and the fly-in effects aim at
 * objects made by BuildTopBar. Separately, RegisterIcons registers templates for the icons those
 * effects carry. Tabs, pages and sprites are matched by index alone, so their orders must agree.
 */
using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The menu's template, drawn for a 540x960 portrait screen: a sky over green hills, the top bar,
/// the swipeable pages between it and the tab bar at the bottom.
/// </summary>
internal static class MenuViewLayout
{
    /// <summary>
    /// Three tabs of 180 fill the 540 width. The two heights are also the insets of the page area,
    /// which leaves 960 - 120 - 130 = 710 for the pages.
    /// </summary>
    public const float TopBarHeight = 120, TabBarHeight = 130, TabWidth = 180;

    /// <summary>
    /// Used both as object names and as captions. The order must follow MenuView.SkillsTab,
    /// ChapterTab and TroopsTab (0, 1, 2), because the view indexes the icons and tab items by
    /// those constants.
    /// </summary>
    private static readonly string[] TabNames = ["Skills", "Battle", "Troops"];

    public static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Sky);
        // Wider than the 540 screen and squashed from 520 to 312 in height, so the disc shows as a
        // low, broad hill.
        var hills = ScreenKit.Picture(rect, "Hills", ScreenKit.Bottom, new(0, 120), new(900, 520), UiSprites.LargeDisc, Palette.GrassDark);
        hills.Transform.LocalScale = new Vector3(1, 0.6f, 1);
        ScreenKit.Picture(rect, "Ground", ScreenKit.Bottom, new(0, 100), new(540, 200), null, Palette.Grass);

        var view = root.AddComponent<MenuView>();
        BuildTopBar(rect, view);
        var pages = BuildPages(rect, view);
        BuildTabBar(rect, view, pages);
        // Both targets are read back from the view's fields, which are null until BuildTopBar has
        // run. Coins aim at the pill's icon, reached from the number through its parent;
        // experience aims at the level number.
        view._CollectFlags = ScreenKit.FlyIn(rect, "CollectFlags", FlagIcon, view._FlagsNum!.Transform.Parent!.GetChild(0));
        view._CollectExp = ScreenKit.FlyIn(rect, "CollectExp", ExpIcon, view._PBExp!.Label!.Transform);
    }

    /// <summary>
    /// Each name is used twice, to register the template and to ask for it in Build, so both uses
    /// must share the constant.
    /// </summary>
    internal const string FlagIcon = "MenuFlagIcon", ExpIcon = "MenuExpIcon";

    /// <summary>The icons the fly-ins carry, under "Prefabs/WindowItems/".</summary>
    internal static void RegisterIcons()
    {
        Icon(FlagIcon, MenuAtlas.Flag, Palette.Gold);
        Icon(ExpIcon, MenuAtlas.Star, Palette.Go);
    }

    private static void Icon(string name, string sprite, Color color) =>
        Templates.Register<RectTransform>(Modules.ResourcePool.ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + name, root =>
        {
            ((RectTransform)root.Transform).SizeDelta = new Vector2(48, 48);
            var image = root.AddComponent<Image>();
            image.Sprite = MenuAtlas.Get(sprite);
            image.Color = color;
            // An icon in flight must not catch taps meant for the buttons it passes over.
            image.RaycastTarget = false;
            root.AddComponent<Collect2DAnimParticle>();
        });

    private static void BuildTopBar(RectTransform rect, MenuView view)
    {
        var bar = ScreenKit.Panel(rect, "TopBar", ScreenKit.Top, new(0, -62), new(524, 104)).Transform;
        var badge = ScreenKit.Picture(bar, "Level", new(0, 0.5f), new(56, 0), new(84, 84), UiSprites.Disc, Palette.Blue);
        ScreenKit.Picture(badge.Transform, "Ring", ScreenKit.Centre, Vector2.Zero, new(70, 70), UiSprites.Disc, Palette.BlueDark);
        var level = ScreenKit.Label(badge.Transform, "Value", ScreenKit.Centre, new(0, 0), new(84, 84), "1", 36);

        ScreenKit.Label(bar, "ExpTitle", new(0, 0.5f), new(140, 22), new(80, 30), "EXP", 20, alignment: TextAnchor.MiddleLeft).Color = Palette.Gold;
        var track = ScreenKit.Picture(bar, "Exp", new(0, 0.5f), new(200, -14), new(180, 30), UiSprites.Pill, ScreenKit.Track);
        // 172x22 inside the 180x30 track leaves a rim of 4 on each side.
        var fill = ScreenKit.Picture(track.Transform, "Fill", ScreenKit.Centre, Vector2.Zero, new(172, 22), UiSprites.Pill, Palette.Go);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var exp = track.SceneObject.AddComponent<ProgressBar>();
        exp._Filler = fill;
        exp._Label = level;
        // The bar's label is the level number in the badge, not a progress text.
        // MenuView.UpdateExp writes it, so the bar's own label updating is off.
        exp._UpdateLabel = false;
        view._PBExp = exp;

        var up = ScreenKit.PillButton(bar, "LevelUp", new(0, 0.5f), new(326, 0), new(72, 56), Palette.Go, "UP", 26);
        // Hidden until MenuView.UpdateExp finds more experience than the level needs; an equal
        // amount keeps it hidden.
        up.SceneObject.SetActive(false);
        view._PlayerUpgradeBtn = up;

        var coins = ScreenKit.Picture(bar, "Coins", new(1, 0.5f), new(-80, 0), new(144, 56), UiSprites.Pill, ScreenKit.Track);
        // Must stay the pill's first child: Build finds it with GetChild(0).
        ScreenKit.Picture(coins.Transform, "Icon", new(0, 0.5f), new(24, 2), new(40, 40), MenuAtlas.Get(MenuAtlas.Flag), Palette.Gold);
        view._FlagsNum = ScreenKit.Label(coins.Transform, "Value", new(1, 0.5f), new(-48, 0), new(92, 56), "0", 28);
    }

    private static ScrollSnap BuildPages(RectTransform rect, MenuView view)
    {
        var viewport = (RectTransform)SceneObject.Create<RectTransform>("Pages", rect).Transform;
        viewport.Stretch();
        viewport.OffsetMin = new Vector2(0, TabBarHeight);
        viewport.OffsetMax = new Vector2(0, -TopBarHeight);
        // Clear, but it takes the pointer, so a swipe anywhere on the pages moves them.
        viewport.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        viewport.SceneObject.AddComponent<Mask>();
        var content = ScreenKit.Fill(viewport, "Content");

        // Pages are added in tab order: skills 0, chapter 1, troops 2. Swapping these calls would
        // put a page under another tab's index.
        view._SkillsPanel = SkillsPanelLayout.Build(content);
        BuildChapterPage(ScreenKit.Fill(content, "ChapterPage"), view);
        view._TroopsPanel = TroopsPanelLayout.Build(content);

        var snap = viewport.SceneObject.AddComponent<ScrollSnap>();
        snap._Content = content;
        // BuildTabBar reads this too, to place the marker under the same tab.
        snap._StartingPage = MenuView.ChapterTab;
        return snap;
    }

    /// <summary>
    /// Texts start empty and are filled by MenuView.UpdateMission when the window opens. The GM
    /// button's field stays null unless DevTools.Enabled, and MenuView.Awake checks for that.
    /// </summary>
    private static void BuildChapterPage(RectTransform page, MenuView view)
    {
        var title = ScreenKit.Picture(page, "TitleRibbon", ScreenKit.Top, new(0, -56), new(440, 72), UiSprites.Pill, Palette.Blue);
        view._ChapterTxt = ScreenKit.Label(title.Transform, "Chapter", ScreenKit.Centre, Vector2.Zero, new(440, 72), "", 36);

        // One island per ground colour, all stacked in the same place. MenuView.UpdateMission
        // activates the one whose index + 1 equals the chapter, so chapter 3 shows items[2] and a
        // chapter beyond the array shows none.
        var items = new Button[ScreenKit.ChapterGrounds.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // An island of the chapter's ground with a blue flag on it; a tap opens the map.
            var island = ScreenKit.Picture(page, $"Chapter{i + 1}", ScreenKit.Centre, new(0, 90), new(400, 300), UiSprites.Disc, Palette.White with { A = 0 });
            // The island's own picture has zero alpha and serves as the 400x300 tap area, so it
            // has to take the pointer for its Button to work.
            island.RaycastTarget = true;
            var ground = ScreenKit.Picture(island.Transform, "Ground", ScreenKit.Centre, new(0, -40), new(380, 200), UiSprites.LargeDisc, ScreenKit.ChapterGrounds[i]);
            ground.Transform.LocalScale = new Vector3(1, 0.8f, 1);
            ScreenKit.Picture(island.Transform, "Shade", ScreenKit.Centre, new(0, -90), new(300, 60), UiSprites.LargeDisc, new Color(0, 0, 0, 0.12f));
            ScreenKit.Picture(island.Transform, "Flag", ScreenKit.Centre, new(10, 50), new(170, 170), MenuAtlas.Get(MenuAtlas.Flag), Palette.Blue);
            ScreenKit.Label(island.Transform, "MapHint", ScreenKit.Bottom, new(0, 4), new(360, 36), "Tap to see the map", 22);
            items[i] = island.SceneObject.AddComponent<Button>();
        }
        view._ChapterItems = items;

        var mission = ScreenKit.Picture(page, "MissionPill", ScreenKit.Bottom, new(0, 228), new(300, 56), UiSprites.Pill, ScreenKit.Track);
        view._MissionTxt = ScreenKit.Label(mission.Transform, "Mission", ScreenKit.Centre, Vector2.Zero, new(300, 56), "", 28);
        view._BtnStart = ScreenKit.PillButton(page, "Start", ScreenKit.Bottom, new(0, 130), new(330, 100), Palette.Go, "START", 48);
        var cog = ScreenKit.RoundButton(page, "Settings", new(0, 0), new(48, 48), 68, Palette.PanelFill with { A = 1 }, "", 20);
        ScreenKit.Picture(cog.Transform, "Cog", ScreenKit.Centre, Vector2.Zero, new(48, 48), MenuAtlas.Get(MenuAtlas.Cog), ScreenKit.BodyText);
        view._BtnSettings = cog;
        // The test panel's way in, for developers only: small and grey in the corner, out of the way.
        if (DevTools.Enabled)
            view._GMView = ScreenKit.PillButton(page, "GM", new(1, 0), new(-42, 26), new(60, 36), ScreenKit.Disabled with { A = 0.6f }, "GM", 20);
    }

    private static void BuildTabBar(RectTransform rect, MenuView view, ScrollSnap pages)
    {
        var bar = ScreenKit.Picture(rect, "TabBar", ScreenKit.Bottom, new(0, TabBarHeight / 2), new(540, TabBarHeight), null, UiSprites.PanelFill with { A = 1 }).Transform;
        bar.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        // One marker shared by the tabs, created before them so that it lies behind their icons.
        var marker = ScreenKit.Picture(bar, "Selected", ScreenKit.Centre, Vector2.Zero, new(TabWidth - 12, TabBarHeight - 16), UiSprites.Pill, Palette.Blue);

        // Same centre and size as the bar, so a tab's x here equals the marker's x in the bar.
        var tabs = ScreenKit.Element(bar, "Tabs", ScreenKit.Centre, Vector2.Zero, new(540, TabBarHeight));
        var offIcons = new Image[TabNames.Length];
        var items = new MenuViewTabItem[TabNames.Length];
        // Parallel to TabNames. The battle tab has one sprite for both states, told apart by size
        // and colour; MenuView.UpdateMenuTabs swaps the side tabs' off icons for a lock while they
        // are closed.
        string[] offSprites = [MenuAtlas.SkillsOff, MenuAtlas.Battle, MenuAtlas.ResearchOff];
        string[] onSprites = [MenuAtlas.SkillsOn, MenuAtlas.Battle, MenuAtlas.ResearchOn];
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Offsets are -180, 0 and 180 for i = 0, 1, 2. The picture is transparent and only
            // gives the button its touch area.
            var tab = ScreenKit.Picture(tabs, TabNames[i], ScreenKit.Centre, new((i - 1) * TabWidth, 0), new(TabWidth, TabBarHeight), null, new Color(0, 0, 0, 0));
            tab.RaycastTarget = true;
            tab.SceneObject.AddComponent<Button>();
            offIcons[i] = ScreenKit.Picture(tab.Transform, "IconOff", ScreenKit.Centre, new(0, 6), new(64, 64), MenuAtlas.Get(offSprites[i]), ScreenKit.BodyText);
            var on = ScreenKit.Picture(tab.Transform, "IconOn", ScreenKit.Centre, Vector2.Zero, new(88, 88), MenuAtlas.Get(onSprites[i]), Palette.Gold);
            var name = ScreenKit.Label(tab.Transform, "Name", ScreenKit.Centre, new(0, -38), new(TabWidth, 36), TabNames[i], 26);
            var item = tab.SceneObject.AddComponent<MenuViewTabItem>();
            item._Visible = (RectTransform)marker.Transform;
            item._IconOn = on;
            item._IconOff = offIcons[i];
            item._Name = name;
            // Has to follow the assignments above, since RestOff skips parts that are null and the
            // raised icon and name would stay visible.
            item.RestOff();
            items[i] = item;
        }
        // Puts the marker in place without animation: page 1 gives x = 0, page 2 would give 180.
        marker.Transform.LocalPosition = marker.Transform.LocalPosition with { X = (pages._StartingPage - 1) * TabWidth };

        var menu = tabs.SceneObject.AddComponent<TabMenu>();
        menu._Container = pages;
        view._TabMenu = menu;
        // MenuView.UpdateMenuTabs sets the locks only if this array holds more than two items.
        view._TabItems = items;
        view._OffIcons = offIcons;
    }
}
