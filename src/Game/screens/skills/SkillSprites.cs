using System.Numerics;
using Engine;
using static Runtime.Shapes;
using static Runtime.SpritePainter;

namespace Runtime;

/// <summary>
/// The skills page's painted sprites, kept in the atlas "MenuAtlas": one icon per skill under the
/// name the skills table gives, and the backgrounds of a skill tile and its hint (the rank badges
/// are <see cref="RankSprites"/>). Painted in colour once per run; a second registration hands over
/// the same sprite.
/// </summary>
public static class SkillSprites
{
    public const string TileNormal = "skill_tile";
    public const string TileLit = "skill_tile_lit";
    public const string Hint = "skill_hint";

    private const int IconSize = 80;
    private const int Samples = 4;

    private static readonly Color Outline = Palette.Hex(0x1A2233);
    private static readonly Color Brass = Palette.Hex(0xE0A93A), Copper = Palette.Hex(0xC8643A);

    public static void RegisterAll()
    {
        Register("skill_health", Heart);
        Register("skill_attack", Crosshair);
        Register("skill_shield", ShieldIcon);
        Register("skill_extra_shots", Bullets);
        Register("skill_gold_capacity", GoldStack);
        Register("skill_mining", Pickaxe);
        Register("skill_extra_gold", Nugget);
        Register("skill_move_speed", Speed);
        RegisterTile(TileNormal, Palette.Hex(0x2E3F5E), Palette.Hex(0x50668F));
        RegisterTile(TileLit, Palette.Hex(0xFFD966), Palette.White);
        // Opaque, so the page under an open hint does not show through its text.
        RegisterTile(Hint, Palette.Hex(0x1B263B), Palette.Gold);
    }

    public static Sprite? Get(string name) => MenuAtlas.Get(name);

    private static void Register(string name, Func<Vector2, Color> paint) =>
        MenuAtlas.Register(name, () => SpritePainter.Paint(name, IconSize, Samples, paint));

    private static void RegisterTile(string name, Color fill, Color edge) =>
        MenuAtlas.Register(name, () => UiSprites.RoundedRect(name, 64, 80, 18, fill, edge, 3));

    /// <summary><paramref name="fill"/> inside distance 0, ringed by a dark line <paramref name="line"/> wide.</summary>
    private static Color Inked(float distance, Color fill, float line = 0.08f) =>
        distance < -line ? fill : distance < 0 ? Outline : Clear;

    // ---- Skill icons ------------------------------------------------------------------------

    // A red heart: health.
    private static Color Heart(Vector2 p)
    {
        var q = new Vector2(p.X * 1.15f, p.Y * 1.2f + 0.2f);
        var f = MathF.Pow(q.X * q.X + q.Y * q.Y - 1, 3) - q.X * q.X * q.Y * q.Y * q.Y;
        if (f > 0) return Clear;
        var shine = InDisc(p, new Vector2(-0.35f, 0.3f), 0.14f);
        var inner = new Vector2(q.X * 1.12f, q.Y * 1.12f + 0.02f);
        var g = MathF.Pow(inner.X * inner.X + inner.Y * inner.Y - 1, 3) - inner.X * inner.X * inner.Y * inner.Y * inner.Y;
        return g > 0 ? Outline : shine ? Palette.White : Palette.Red;
    }

    // A red crosshair: rifle damage.
    private static Color Crosshair(Vector2 p)
    {
        var r = p.Length();
        var ring = MathF.Abs(r - 0.62f) < 0.11f;
        var ticks = (MathF.Abs(p.X) < 0.08f && MathF.Abs(p.Y) is > 0.32f and < 0.95f) || (MathF.Abs(p.Y) < 0.08f && MathF.Abs(p.X) is > 0.32f and < 0.95f);
        if (r < 0.14f || ring || ticks) return Palette.Red;
        var outline = MathF.Abs(r - 0.62f) < 0.17f || r < 0.2f
            || (MathF.Abs(p.X) < 0.14f && MathF.Abs(p.Y) is > 0.26f and < 0.99f) || (MathF.Abs(p.Y) < 0.14f && MathF.Abs(p.X) is > 0.26f and < 0.99f);
        return outline ? Outline : Clear;
    }

    // A blue shield with a white rim: the shield.
    private static Color ShieldIcon(Vector2 p)
    {
        var d = ShieldDistance(p);
        if (d > 0) return Clear;
        if (d > -0.07f) return Outline;
        if (d > -0.17f) return Palette.White;
        return p.X < 0 ? Palette.Blue : Palette.BlueDark;
    }

    private static float ShieldDistance(Vector2 p)
    {
        // A box above, a point below: the lower half narrows along a circle to the tip.
        var top = BoxDistance(p, new Vector2(0, 0.35f), new Vector2(0.75f, 0.55f), 0.12f);
        var bottom = (p - new Vector2(0, 0.9f)).Length() - 1.75f;
        var side = MathF.Max((new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(-1.0f, 0.3f)).Length() - 1.75f, -p.Y - 0.95f);
        return p.Y > 0.2f ? top : MathF.Max(MathF.Max(bottom, side), MathF.Abs(p.X) - 0.75f);
    }

    // Three bullets side by side: the extra shots.
    private static Color Bullets(Vector2 p)
    {
        for (var i = -1; i <= 1; i++)
        {
            var c = new Vector2(i * 0.52f, i == 0 ? 0.08f : -0.06f);
            var casing = BoxDistance(p, c + new Vector2(0, -0.3f), new Vector2(0.2f, 0.42f), 0.04f);
            var tip = MathF.Max((p - (c + new Vector2(0, 0.12f))).Length() - 0.2f, c.Y + 0.08f - p.Y);
            tip = MathF.Min(tip, ((p - (c + new Vector2(0, 0.1f))) * new Vector2(1, 0.55f)).Length() - 0.2f);
            var d = MathF.Min(casing, tip);
            if (d < 0) return Inked(d, p.Y > c.Y + 0.08f ? Copper : Brass, 0.07f);
        }
        return Clear;
    }

    // A pile of three gold bars: the gold capacity.
    private static Color GoldStack(Vector2 p)
    {
        Vector2[] bars = [new(-0.42f, -0.42f), new(0.42f, -0.42f), new(0, 0.12f)];
        foreach (var c in bars)
        {
            var d = BarDistance(p - c);
            if (d < 0) return Inked(d, p.Y - c.Y > 0.08f ? Palette.Gold : Palette.GoldDark, 0.07f);
        }
        return Clear;
    }

    // A trapezoid: wide at the base, narrow at the top.
    private static float BarDistance(Vector2 q)
    {
        var halfWidth = 0.42f - (q.Y + 0.22f) * 0.35f;
        return MathF.Max(MathF.Abs(q.Y) - 0.22f, MathF.Abs(q.X) - halfWidth);
    }

    // A pickaxe: a wooden handle and a grey curved head: the mining strength.
    private static Color Pickaxe(Vector2 p)
    {
        var handle = SegmentDistance(p, new Vector2(-0.7f, -0.75f), new Vector2(0.45f, 0.45f)) - 0.1f;
        var head = MathF.Max(MathF.Abs((p - new Vector2(-0.45f, -0.45f)).Length() - 1.25f) - 0.13f, (p - new Vector2(0.4f, 0.4f)).Length() - 0.72f);
        if (head < 0) return Inked(head, Palette.Hex(0xB8C2CC), 0.07f);
        return handle < 0 ? Inked(handle, Palette.Wood, 0.07f) : Clear;
    }

    // A gold nugget with a green plus: the extra gold.
    private static Color Nugget(Vector2 p)
    {
        var plus = MathF.Min(BoxDistance(p, new Vector2(0.5f, 0.5f), new Vector2(0.36f, 0.12f), 0.04f), BoxDistance(p, new Vector2(0.5f, 0.5f), new Vector2(0.12f, 0.36f), 0.04f));
        if (plus < 0) return Inked(plus, Palette.Go, 0.06f);
        var a = MathF.Atan2(p.Y + 0.15f, p.X + 0.12f);
        var lump = (p - new Vector2(-0.12f, -0.15f)).Length() - (0.62f + 0.07f * MathF.Sin(a * 5) + 0.04f * MathF.Sin(a * 3 + 1));
        if (lump >= 0) return Clear;
        var shine = InDisc(p, new Vector2(-0.35f, 0.05f), 0.13f);
        return Inked(lump, shine ? Palette.White : p.Y > -0.2f ? Palette.Gold : Palette.GoldDark, 0.08f);
    }

    // Two green chevrons with speed lines: the move speed.
    private static Color Speed(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var x in new[] { -0.05f, 0.45f })
            d = MathF.Min(d, MathF.Min(SegmentDistance(p, new Vector2(x - 0.35f, 0.55f), new Vector2(x + 0.15f, 0)), SegmentDistance(p, new Vector2(x + 0.15f, 0), new Vector2(x - 0.35f, -0.55f))) - 0.14f);
        foreach (var y in new[] { -0.35f, 0f, 0.35f })
            d = MathF.Min(d, SegmentDistance(p, new Vector2(-0.92f, y), new Vector2(-0.58f, y)) - 0.06f);
        return d < 0 ? Inked(d, Palette.Go, 0.06f) : Clear;
    }
}
