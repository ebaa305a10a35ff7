using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Modules.ResourcePool;
using static Runtime.Shapes;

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
    public const string Play = "icon_play";
    public const string Cog = "icon_cog";

    private const int Size = 64;
    private const int Samples = 4;

    // Each sprite of the atlas painted once for the run: a second registration hands over the same
    // sprite, so nothing is painted or uploaded again.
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
        Register(Play, IsPlay);
        Register(Cog, IsCog);
    }

    public static Sprite? Get(string name) => Resources.LoadSprite(Path(name));

    /// <summary>Registers <paramref name="name"/> in the atlas, painting it with <paramref name="paint"/> on the first call only.</summary>
    internal static void Register(string name, Func<Sprite> paint)
    {
        if (!painted.TryGetValue(name, out var sprite))
        {
            painted[name] = sprite = paint();
            if (PaintAhead) PaintInBackground(sprite);
        }
        Resources.RegisterSprite(Path(name), sprite);
    }

    /// <summary>
    /// When on, each sprite registered from then on is queued for a worker thread that paints the
    /// queue in order, so the frames do not wait for them; a frame that needs one the worker has
    /// not reached paints that one itself. One worker, below normal priority: the drawing keeps the
    /// other cores.
    /// </summary>
    public static bool PaintAhead { get; set; }

    private static readonly ConcurrentQueue<Sprite> toPaint = new();
    private static int workerRunning;

    private static void PaintInBackground(Sprite sprite)
    {
        if (!sprite.HasPixels) return;
        toPaint.Enqueue(sprite);
        if (Interlocked.Exchange(ref workerRunning, 1) == 0)
            new Thread(PaintQueued) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sprite painter" }.Start();
    }

    private static void PaintQueued()
    {
        while (true)
        {
            while (toPaint.TryDequeue(out var sprite))
            {
                // A painter that fails keeps its error for the frame that draws the sprite, which reports it.
                try { _ = sprite.Pixels; } catch (Exception) { }
            }
            Volatile.Write(ref workerRunning, 0);
            // One queued between the last look and the flag dropping has no other worker coming.
            if (toPaint.IsEmpty || Interlocked.Exchange(ref workerRunning, 1) != 0) return;
        }
    }

    private static string Path(string name) => ResourcePool.ATLAS_DIR + AtlasID.MenuAtlas + "/" + name;

    private static void Register(string name, Func<Vector2, bool> inside) => Register(name, () => SpritePainter.PaintMask(name, Size, Samples, inside));

    // A padlock: a ring for the shackle over a rounded body with a keyhole.
    private static bool IsLock(Vector2 p)
    {
        var keyhole = InDisc(p, new Vector2(0, -0.28f), 0.12f) || InBox(p, new Vector2(0, -0.48f), new Vector2(0.05f, 0.14f), 0);
        if (InBox(p, new Vector2(0, -0.4f), new Vector2(0.62f, 0.46f), 0.14f)) return !keyhole;
        return p.Y > 0.06f && InRing(p, new Vector2(0, 0.22f), 0.32f, 0.52f);
    }

    // A cog of eight teeth round a hole: the settings.
    private static bool IsCog(Vector2 p)
    {
        var r = p.Length();
        if (r < 0.26f) return false;
        if (r < 0.64f) return true;
        var tooth = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(p.Y, p.X), MathF.Tau / 8));
        return r < 0.92f && tooth * r < 0.17f;
    }

    // A play mark, a triangle pointing right: a video offer.
    private static bool IsPlay(Vector2 p) => p.X >= -0.5f && MathF.Abs(p.Y) <= 0.65f * (0.7f - p.X) / 1.2f;

    // A five-pointed star: the commander's skills.
    private static bool IsStar(Vector2 p) => InStar(p, Vector2.Zero, 0.95f, 0.42f);

    // A soldier's bust: a helmeted head over broad shoulders: the troops.
    private static bool IsSoldier(Vector2 p)
    {
        var helmet = p.Y > 0.28f && InDisc(p, new Vector2(0, 0.28f), 0.5f);
        var brim = InBox(p, new Vector2(0, 0.3f), new Vector2(0.6f, 0.07f), 0.05f);
        var face = InDisc(p, new Vector2(0, 0.18f), 0.34f);
        var body = InBox(p, new Vector2(0, -0.68f), new Vector2(0.78f, 0.36f), 0.3f);
        return helmet || brim || face || body;
    }

    // A flag on its pole: the battles, and the coins of the menu.
    internal static bool IsFlag(Vector2 p)
    {
        var pole = InBox(p, new Vector2(-0.62f, -0.02f), new Vector2(0.07f, 0.92f), 0.05f);
        // The cloth waves a little along its length.
        var cloth = p.X > -0.56f && p.X < 0.84f && MathF.Abs(p.Y - 0.46f - 0.06f * MathF.Sin((p.X + 0.56f) * 4.5f)) < 0.36f;
        return pole || cloth;
    }
}
