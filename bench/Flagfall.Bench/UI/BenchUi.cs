using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Image = Engine.Image;
using Transform = Engine.Transform;

namespace Flagfall.Bench.UI;

/// <summary>
/// The UI of a busy battle frame, for the benchmarks: <see cref="Texts"/> labels (floating damage
/// numbers with outlines, unit names, counters with colour tags) and <see cref="Images"/> images
/// (health bars: a sliced track and a filled bar each), all on one overlay canvas. The damage
/// numbers drift up each frame, as they do in a battle, without changing their text.
/// </summary>
internal sealed class BenchUi
{
    public const int Texts = 50;
    public const int Images = 20;
    public const int Outlined = Numbers;
    private const int Numbers = 30, Names = 10;

    private static readonly Engine.Color white = new(1, 1, 1, 1);
    private readonly RectTransform[] drifting = new RectTransform[Numbers];
    private int frame;

    public BenchUi()
    {
        var canvas = SceneObject.Create<RectTransform>("Bench HUD").AddComponent<Canvas>().Transform;
        for (var i = 0; i < Numbers; i++)
        {
            var number = Label(canvas, Spot(i), new Vector2(120, 40), $"-{26 + i * 7}", 26, bold: true);
            number.SceneObject.AddComponent<Outline>();
            drifting[i] = number.RectTransform!;
        }
        for (var i = 0; i < Names; i++)
            Label(canvas, Spot(i + Numbers) + new Vector2(0, -30), new Vector2(180, 30), $"Soldier Lv{i + 1}", 22, bold: false);
        for (var i = 0; i < Texts - Numbers - Names; i++)
            Label(canvas, new Vector2(100 + (i % 2) * 340, 900 - (i / 2) * 44), new Vector2(200, 44), $"<color=#FFC83D>{1250 + i}</color> gold", 32, bold: true);
        for (var i = 0; i < Images / 2; i++)
        {
            var at = Spot(i * 3) + new Vector2(0, 30);
            var track = Picture(canvas, at, new Vector2(90, 14), new Engine.Color(0.08f, 0.1f, 0.16f, 0.9f));
            track.Type = ImageType.Sliced;
            var bar = Picture(canvas, at, new Vector2(90, 14), new Engine.Color(0.89f, 0.27f, 0.24f, 1));
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.3f + 0.07f * i;
        }
    }

    /// <summary>Moves the damage numbers up a little, wrapping round; call once a frame.</summary>
    public void Drift()
    {
        frame++;
        for (var i = 0; i < drifting.Length; i++)
        {
            var rise = (frame + i * 13) % 120;
            drifting[i].AnchoredPosition = Spot(i) + new Vector2(0, rise);
        }
    }

    /// <summary>
    /// The same picture with raylib's own calls, the fastest plain way: each label a
    /// <c>DrawTextEx</c> (eight more for an outline), each bar an n-patch or a rectangle.
    /// </summary>
    internal sealed class Bare
    {
        private readonly Font bold, regular;
        private readonly string[] numbers = new string[Numbers], names = new string[Names], counters = new string[Texts - Numbers - Names];
        private readonly Texture2D pill;
        private int frame;

        public Bare(Fonts fonts, SpriteTextures textures)
        {
            bold = fonts.Bold;
            regular = fonts.Regular;
            for (var i = 0; i < numbers.Length; i++) numbers[i] = $"-{26 + i * 7}";
            for (var i = 0; i < names.Length; i++) names[i] = $"Soldier Lv{i + 1}";
            for (var i = 0; i < counters.Length; i++) counters[i] = (1250 + i).ToString(CultureInfo.InvariantCulture);
            pill = textures.Get(UiSprites.Pill, greyScale: false);
        }

        public void Draw()
        {
            frame++;
            var ink = new Raylib_cs.Color(20, 26, 41, 255);
            for (var i = 0; i < numbers.Length; i++)
            {
                var at = Top(Spot(i) + new Vector2(0, (frame + i * 13) % 120));
                for (var dx = -2; dx <= 2; dx += 2)
                    for (var dy = -2; dy <= 2; dy += 2)
                        if (dx != 0 || dy != 0) Raylib.DrawTextEx(bold, numbers[i], at + new Vector2(dx, dy), 30, 0, ink);
                Raylib.DrawTextEx(bold, numbers[i], at, 30, 0, Raylib_cs.Color.White);
            }
            for (var i = 0; i < names.Length; i++) Raylib.DrawTextEx(regular, names[i], Top(Spot(i + Numbers) + new Vector2(0, -30)), 26, 0, Raylib_cs.Color.White);
            for (var i = 0; i < counters.Length; i++)
            {
                var at = Top(new Vector2(100 + (i % 2) * 340, 900 - (i / 2) * 44));
                Raylib.DrawTextEx(bold, counters[i], at, 37, 0, new Raylib_cs.Color(255, 200, 61, 255));
                Raylib.DrawTextEx(bold, " gold", at + new Vector2(90, 0), 37, 0, Raylib_cs.Color.White);
            }
            var patch = new NPatchInfo { Source = new Rectangle(0, 0, pill.Width, pill.Height), Left = 16, Top = 16, Right = 16, Bottom = 16, Layout = NPatchLayout.NinePatch };
            for (var i = 0; i < Images / 2; i++)
            {
                var at = Top(Spot(i * 3) + new Vector2(0, 30));
                Raylib.DrawTextureNPatch(pill, patch, new Rectangle(at.X - 45, at.Y - 7, 90, 14), Vector2.Zero, 0, ink);
                Raylib.DrawRectangleRec(new Rectangle(at.X - 45, at.Y - 7, 90 * (0.3f + 0.07f * i), 14), new Raylib_cs.Color(227, 69, 61, 255));
            }
        }

        private static Vector2 Top(Vector2 ui) => new(ui.X, DesktopWindow.LogicalHeight - ui.Y);
    }

    /// <summary>Where the i-th unit's overhead UI sits: spread over the middle of the screen.</summary>
    private static Vector2 Spot(int i) => new(60 + (i * 97) % 420, 200 + (i * 53) % 560);

    private static Text Label(Transform canvas, Vector2 at, Vector2 size, string value, int fontSize, bool bold)
    {
        var text = Element(canvas, at, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    private static Image Picture(Transform canvas, Vector2 at, Vector2 size, Engine.Color color)
    {
        var image = Element(canvas, at, size).SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Pill;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="at"/> on the screen (origin bottom left).</summary>
    private static RectTransform Element(Transform canvas, Vector2 at, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>("Bench element", canvas).Transform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }
}
