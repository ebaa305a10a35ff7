/*
 * Shows the chapter list in a window and builds that window's scene objects in code. Build lays
 * out one row per entry of ScreenKit.ChapterGrounds and hands the buttons, sparkle holders and
 * texts to a MapView on the root. Awake ties the buttons to their handlers, and opening the window
 * runs UpdateChapter, which fills texts, tint and sparkles from the chapter table and
 * CommonDataCollection.GameChapter. The arrays are parallel: index i in each belongs to the
 * chapter with key i + 1.
 */
using System.Numerics;
using Data.AutoCSV;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Localization;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The chapter map: one item per chapter, named with its mission range and described. Chapters
/// reached so far are in colour and sparkle; later ones are grey. Looking only: tapping an item
/// punches it and changes nothing.
/// </summary>
public sealed class MapView : GUIWindow
{
    public Button? _BtnBack;
    public Button[] _ChapterItems = [];
    public Transform[] _ChapterParticles = [];
    public Text[] _ChapterNames = [];
    public Text[] _ChapterDescs = [];
    /// <summary>
    /// Put on the items of chapters not yet reached; while it is null they keep their colours.
    /// </summary>
    public Material? _MatGreyScale;

    /// <summary>
    /// Binds only what the fields hold when it runs: a null back button or an empty item array is
    /// passed over silently.
    /// </summary>
    protected override void Awake()
    {
        if (_BtnBack != null) UIManager.BindBtnEvent(_BtnBack, OnBackBtnClick);
        for (var i = 0; i < _ChapterItems.Length; i++)
        {
            // A for loop has a single i shared by all its lambdas; without this copy each tap
            // would pass the final value, one past the last item.
            var index = i;
            UIManager.BindBtnEvent(_ChapterItems[i], () => OnChapterItemClick(index));
        }
    }

    public override void OnWindowOpen() => UpdateChapter();

    public void UpdateChapter()
    {
        var chapters = Singleton<AutoCsvReaderManager>.Instance.ChaptersCSVAutoModelDic;
        var current = CommonDataCollection.GameChapter;
        for (var i = 0; i < _ChapterItems.Length; i++)
        {
            // Table keys start at 1. An item without a row keeps its texts, tint and sparkles as
            // they were.
            if (!chapters.TryGetValue(i + 1, out var row)) continue;
            // The mission range comes from the item's position, not from the row: with N missions
            // per chapter, i = 1 gives N + 1 to 2N.
            if (i < _ChapterNames.Length)
                _ChapterNames[i].Value = $"{row.chapter_id}. {row.name.ToLocalizedString(row.name)} ({i * MenuView.MissionsPerChapter + 1}-{i * MenuView.MissionsPerChapter + MenuView.MissionsPerChapter})";
            if (i < _ChapterDescs.Length) _ChapterDescs[i].Value = row.desc.ToLocalizedString(row.desc);
            // With current at 2, items 0 and 1 are reached and item 2 onwards is grey.
            var reached = i < current;
            // Passing null takes off grey left by an earlier refresh, so a newly reached chapter
            // regains its colour.
            Tint(_ChapterItems[i].Transform, reached ? null : _MatGreyScale);
            if (i < _ChapterParticles.Length)
                for (var c = 0; c < _ChapterParticles[i].ChildCount; c++) _ChapterParticles[i].GetChild(c).SceneObject.SetActive(reached);
        }
    }

    /// <summary>The item's picture and the pictures on it (not its sparkles) in <paramref name="material"/>.</summary>
    private static void Tint(Transform item, Material? material)
    {
        // Goes one level down only. Build puts the stars under the "Particles" child, so they are
        // grandchildren and keep their material.
        if (item.SceneObject.GetComponent<Image>() is { } picture) picture.Material = material;
        for (var c = 0; c < item.ChildCount; c++)
            if (item.GetChild(c).SceneObject.GetComponent<Image>() is { } part) part.Material = material;
    }

    public void OnChapterItemClick(int i) => MenuView.Punch(_ChapterItems[i].Transform);

    public override void OnBack() => OnBackBtnClick();

    public void OnBackBtnClick() => UIManager.Instance.CloseWindow(WindowID.MapView);

    /// <summary>The look: a dimmed screen, a panel with a title ribbon, four chapter rows (an emblem, the name, the description) and the back button.</summary>
    internal static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, new Color(0, 0, 0, 0.7f));
        var panel = ScreenKit.Panel(rect, "Panel", ScreenKit.Centre, new(0, 10), new(500, 820)).Transform;
        var ribbon = ScreenKit.Picture(panel, "Ribbon", ScreenKit.Top, new(0, 0), new(320, 70), UiSprites.Pill, Palette.Blue);
        ScreenKit.Label(ribbon.Transform, "Title", ScreenKit.Centre, Vector2.Zero, new(320, 70), "Chapters", 40);

        var count = ScreenKit.ChapterGrounds.Length;
        var items = new Button[count];
        var particles = new Transform[count];
        var names = new Text[count];
        var descs = new Text[count];
        for (var i = 0; i < count; i++)
        {
            // Rows step down by 160 and are 148 high, leaving gaps of 12: y runs -120, -280, -440
            // and so on.
            var y = -120 - i * 160;
            var row = ScreenKit.Element(panel, $"Chapter{i + 1}", ScreenKit.Top, new(0, y), new(460, 148));
            var card = ScreenKit.Picture(row, "Card", ScreenKit.Centre, Vector2.Zero, new(460, 148), UiSprites.Panel, Palette.White);
            card.Color = new Color(1, 1, 1, 0.6f);
            var emblem = ScreenKit.Picture(row, "Emblem", new(0, 0.5f), new(62, 0), new(96, 96), UiSprites.Disc, ScreenKit.ChapterGrounds[i]);
            // The button sits on the emblem, so this picture must accept raycasts for taps to
            // land.
            emblem.RaycastTarget = true;
            ScreenKit.Picture(emblem.Transform, "Flag", ScreenKit.Centre, new(4, 2), new(62, 62), MenuAtlas.Get(MenuAtlas.Flag), Palette.Blue);
            items[i] = emblem.SceneObject.AddComponent<Button>();
            var sparkles = ScreenKit.Element(emblem.Transform, "Particles", ScreenKit.Centre, Vector2.Zero, new(96, 96));
            for (var s = 0; s < 3; s++)
            {
                // Steps of 2.1 radians, about a third of a turn, spread the three stars round a
                // circle of radius 50, just beyond the emblem's half-width of 48.
                var at = new Vector2(MathF.Cos(s * 2.1f + 0.6f), MathF.Sin(s * 2.1f + 0.6f)) * 50;
                var star = ScreenKit.Picture(sparkles, $"Sparkle{s}", ScreenKit.Centre, at, new(26, 26), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
                star.SceneObject.AddComponent<Twinkle>().Phase = s * 0.9f;
            }
            particles[i] = sparkles;
            // The texts keep a margin from the card's right edge as from its emblem.
            names[i] = ScreenKit.Label(row, "Name", new(0, 0.5f), new(285, 38), new(326, 40), "", 23, alignment: TextAnchor.MiddleLeft);
            descs[i] = ScreenKit.Label(row, "Desc", new(0, 0.5f), new(285, -18), new(326, 80), "", 19, bold: false, alignment: TextAnchor.UpperLeft, outlined: false);
            descs[i].Color = ScreenKit.BodyText;
        }
        var back = ScreenKit.PillButton(panel, "Back", ScreenKit.Bottom, new(0, 50), new(240, 68), ScreenKit.Disabled, "Back", 30);

        var view = root.AddComponent<MapView>();
        view._BtnBack = back;
        view._ChapterItems = items;
        view._ChapterParticles = particles;
        view._ChapterNames = names;
        view._ChapterDescs = descs;
        view._MatGreyScale = Material.GreyScaleUI;
    }

    /// <summary>A sparkle that swells and fades in turn, in real time.</summary>
    private sealed class Twinkle : Component
    {
        /// <summary>
        /// Seconds added to the clock before it is multiplied by 4, so 0.9 shifts the wave by 3.6
        /// radians.
        /// </summary>
        public float Phase;

        protected override void Update()
        {
            // Maps the sine to 0..1, one cycle taking about 1.57 seconds; the scale below then
            // runs from 0.6 to 1.1.
            var t = 0.5f + 0.5f * MathF.Sin((Time.RealTimeSinceStart + Phase) * 4f);
            Transform.LocalScale = new Vector3(0.6f + 0.5f * t);
        }
    }
}
