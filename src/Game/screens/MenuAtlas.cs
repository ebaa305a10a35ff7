using System.Numerics;
using Engine;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The menu's icons, painted once into white sprites (tinted by the images that show them) and
/// kept as the atlas "MenuAtlas": the tab icons, the lock of a locked tab, and the flag that
/// marks coins in the menu.
/// </summary>
public static class MenuAtlas
{
    public const string Lock = "icon_lock";
    public const string SkillsOff = "icon_skills_off";
    public const string SkillsOn = "icon_skills_on";
    public const string ResearchOff = "icon_research_off";
    public const string ResearchOn = "icon_research_on";
    public const string Battle = "icon_battle";
    public const string Flag = "icon_flag";
    public const string Star = "icon_star";

    private const int Size = 64;
    private const int Samples = 4;

    // Each icon painted once for the run: a second registration hands over the same sprite, so
    // nothing is painted or uploaded again.
    private static readonly Dictionary<string, Sprite> painted = new();

    /// <summary>Registers every icon, painting it on the first call only.</summary>
    public static void RegisterAll()
    {
        Register(Lock, IsLock);
        Register(SkillsOff, IsStar);
        Register(SkillsOn, IsStar);
        Register(Star, IsStar);
        Register(ResearchOff, IsSoldier);
        Register(ResearchOn, IsSoldier);
        Register(Battle, IsFlag);
        Register(Flag, IsFlag);
    }

    public static Sprite? Get(string name) => Resources.LoadSprite(ResourcePool.ATLAS_DIR + AtlasID.MenuAtlas + "/" + name);

    private static void Register(string name, Func<Vector2, bool> inside)
    {
        if (!painted.TryGetValue(name, out var sprite)) painted[name] = sprite = Paint(name, inside);
        Resources.RegisterSprite(ResourcePool.ATLAS_DIR + AtlasID.MenuAtlas + "/" + name, sprite);
    }

    /// <summary>A white shape on a clear ground, smoothed by sampling each pixel <see cref="Samples"/> x <see cref="Samples"/> times. Shapes take points from -1 to 1, y up.</summary>
    private static Sprite Paint(string name, Func<Vector2, bool> inside)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var u = (x + (sx + 0.5f) / Samples) / Size * 2 - 1;
                var v = 1 - (y + (sy + 0.5f) / Samples) / Size * 2;
                if (inside(new Vector2(u, v))) hits++;
            }
            var i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(255 * hits / (Samples * Samples));
        }
        return new Sprite(name, Size, Size, pixels);
    }

    private static bool InBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius <= 0;
    }

    // A padlock: a ring for the shackle over a rounded body with a keyhole.
    private static bool IsLock(Vector2 p)
    {
        var keyhole = (p - new Vector2(0, -0.28f)).Length() < 0.12f || InBox(p, new Vector2(0, -0.48f), new Vector2(0.05f, 0.14f), 0);
        if (InBox(p, new Vector2(0, -0.4f), new Vector2(0.62f, 0.46f), 0.14f)) return !keyhole;
        var ring = (p - new Vector2(0, 0.22f)).Length();
        return p.Y > 0.06f && ring < 0.52f && ring > 0.32f;
    }

    // A five-pointed star: the commander's skills.
    private static bool IsStar(Vector2 p)
    {
        const int points = 5;
        const float outer = 0.95f, inner = 0.42f;
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.Tau / points;
        var a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2);
        // The edge runs straight from a tip (a = sector/2) to a notch (a = 0): inside is nearer the centre than that line.
        var tip = new Vector2(MathF.Sin(sector / 2) * outer, MathF.Cos(sector / 2) * outer);
        var notch = new Vector2(0, inner);
        var q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        var edge = tip - notch;
        return edge.X * (q.Y - notch.Y) - edge.Y * (q.X - notch.X) <= 0 == (edge.X * (0 - notch.Y) - edge.Y * (0 - notch.X) <= 0);
    }

    // A soldier's bust: a helmeted head over broad shoulders: the troops.
    private static bool IsSoldier(Vector2 p)
    {
        var helmet = p.Y > 0.28f && (p - new Vector2(0, 0.28f)).Length() < 0.5f;
        var brim = InBox(p, new Vector2(0, 0.3f), new Vector2(0.6f, 0.07f), 0.05f);
        var face = (p - new Vector2(0, 0.18f)).Length() < 0.34f;
        var body = InBox(p, new Vector2(0, -0.68f), new Vector2(0.78f, 0.36f), 0.3f);
        return helmet || brim || face || body;
    }

    // A flag on its pole: the battles, and the coins of the menu.
    private static bool IsFlag(Vector2 p)
    {
        var pole = InBox(p, new Vector2(-0.62f, -0.02f), new Vector2(0.07f, 0.92f), 0.05f);
        // The cloth waves a little along its length.
        var cloth = p.X > -0.56f && p.X < 0.84f && MathF.Abs(p.Y - 0.46f - 0.06f * MathF.Sin((p.X + 0.56f) * 4.5f)) < 0.36f;
        return pole || cloth;
    }
}
