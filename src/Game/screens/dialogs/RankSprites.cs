using System.Numerics;
using Engine;
using static Runtime.Shapes;
using static Runtime.SpritePainter;

namespace Runtime;

/// <summary>
/// The rank badges, painted once per run and kept in the atlas "MenuAtlas" as "rank_1" to
/// "rank_30", the names the ranks table gives. Badges grow with the rank: the enlisted wear gold
/// chevrons (one to four) over rockers on a blue shield, the officers silver bars under gold stars
/// on a navy shield, the generals one to five stars on a purple medal, the highest five ringed by
/// a laurel wreath.
/// </summary>
public static class RankSprites
{
    public const int RankCount = 30;
    public const int FirstOfficer = 13, FirstGeneral = 22, FirstWreath = 27;
    private const int Size = 96;

    private static readonly Color EnlistedField = Palette.Blue, OfficerField = Palette.Hex(0x1B2F6E), GeneralField = Palette.Hex(0x6A2C91);
    private static readonly Color Silver = Palette.Hex(0xE8EEF7);

    public static string SpriteName(int rank) => "rank_" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void RegisterAll()
    {
        for (var rank = 1; rank <= RankCount; rank++)
            MenuAtlas.Register(SpriteName(rank), () => Paint(rank));
    }

    private static Sprite Paint(int rank)
    {
        Func<Vector2, Color?> marks = rank < FirstOfficer ? Enlisted(rank) : rank < FirstGeneral ? Officer(rank) : General(rank);
        var medal = rank >= FirstGeneral;
        var wreath = rank >= FirstWreath;
        var field = medal ? GeneralField : rank < FirstOfficer ? EnlistedField : OfficerField;
        return DialogArt.Paint(SpriteName(rank), Size, p =>
        {
            var shape = medal ? MedalLayer(p, wreath) : ShieldLayer(p);
            if (shape != Layer.Field) return shape switch
            {
                Layer.Rim => Palette.Gold,
                Layer.Edge => Palette.GoldDark,
                Layer.Leaf => Palette.Gold,
                _ => Clear,
            };
            return marks(p) ?? field;
        });
    }

    private enum Layer { None, Edge, Rim, Field, Leaf }

    // A shield: rounded shoulders, straight sides, then a point at the bottom; an inset shrinks it towards the middle.
    private static bool InShield(Vector2 p, float inset)
    {
        p /= 1 - inset;
        if (p.Y > 0.88f) return false;
        if (p.Y < -0.1f) return MathF.Abs(p.X) < 0.8f * (p.Y + 0.96f) / 0.86f;
        return InBox(p, new Vector2(0, 0.39f), new Vector2(0.8f, 0.49f), 0.18f) || p.Y < 0.3f && MathF.Abs(p.X) < 0.8f;
    }

    private static Layer ShieldLayer(Vector2 p)
    {
        if (InShield(p, 0.15f)) return Layer.Field;
        if (InShield(p, 0.05f)) return Layer.Rim;
        return InShield(p, 0) ? Layer.Edge : Layer.None;
    }

    private static Layer MedalLayer(Vector2 p, bool wreath)
    {
        var r = p.Length();
        if (r < 0.6f) return Layer.Field;
        if (r < 0.7f) return Layer.Rim;
        if (r < 0.75f) return Layer.Edge;
        return wreath && InWreath(p) ? Layer.Leaf : Layer.None;
    }

    // Two branches of leaves climbing from the bottom round each side of the medal.
    private static bool InWreath(Vector2 p)
    {
        var side = MathF.Abs(p.X);
        var angle = MathF.Atan2(p.Y, side); // from -90° at the bottom up to 90° at the top
        if (angle > 0.95f || angle < -1.35f) return false;
        const int leaves = 6;
        for (var i = 0; i < leaves; i++)
        {
            var a = -1.3f + i * 0.42f;
            var centre = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.86f;
            // Each leaf lies along the branch, a little longer than wide.
            var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var d = new Vector2(side, p.Y) - centre;
            var u = Vector2.Dot(d, along) / 0.15f;
            var v = (d.X * along.Y - d.Y * along.X) / 0.085f;
            if (u * u + v * v < 1) return true;
        }
        return false;
    }

    // Chevrons (1-4) from the top, rockers (0-2) under them, each rocker no wider than the shield allows there.
    private static Func<Vector2, Color?> Enlisted(int rank)
    {
        var chevrons = (rank - 1) % 4 + 1;
        var rockers = (rank - 1) / 4;
        const float band = 0.06f, rockerStep = 0.14f;
        var crowded = chevrons + rockers > 3;
        var chevronStep = crowded ? 0.16f : 0.2f;
        var top = crowded ? 0.62f : 0.52f;
        // Clear of the last chevron's dipping ends, the rocker's rising ends.
        var firstRocker = top - (chevrons - 1) * chevronStep - 0.37f;
        return p =>
        {
            var x = MathF.Abs(p.X);
            for (var i = 0; i < chevrons; i++)
                if (x < 0.5f && MathF.Abs(p.Y - (top - i * chevronStep - 0.35f * x)) < band) return Palette.Gold;
            for (var i = 0; i < rockers; i++)
            {
                var y = firstRocker - i * rockerStep;
                if (x < MathF.Min(0.5f, FieldHalfWidth(y) - 0.1f) && MathF.Abs(p.Y - (y + 0.2f * x * x)) < band) return Palette.Gold;
            }
            return null;
        };
    }

    // Half the width of a shield's field at height y.
    private static float FieldHalfWidth(float y)
    {
        const float scale = 1 - 0.15f;
        var q = y / scale;
        return (q >= -0.1f ? 0.8f : 0.8f * (q + 0.96f) / 0.86f) * scale;
    }

    // Silver bars (1-3) under gold stars (0-2).
    private static Func<Vector2, Color?> Officer(int rank)
    {
        var bars = (rank - FirstOfficer) % 3 + 1;
        var stars = (rank - FirstOfficer) / 3;
        return p =>
        {
            for (var i = 0; i < stars; i++)
                if (InBadgeStar(p, new Vector2(stars == 1 ? 0 : (i - 0.5f) * 0.5f, 0.5f), 0.22f)) return Palette.Gold;
            var barsTop = stars == 0 ? 0.35f : 0.12f;
            for (var i = 0; i < bars; i++)
                if (InBox(p, new Vector2(0, barsTop - i * 0.25f), new Vector2(0.44f, 0.075f), 0.05f)) return Silver;
            return null;
        };
    }

    // One to five gold stars on the medal.
    private static Func<Vector2, Color?> General(int rank)
    {
        var stars = (rank - FirstGeneral) % 5 + 1;
        var places = StarPlaces[stars - 1];
        var radius = stars == 1 ? 0.42f : stars <= 3 ? 0.26f : 0.22f;
        return p =>
        {
            foreach (var place in places)
                if (InBadgeStar(p, place, radius)) return Palette.Gold;
            return null;
        };
    }

    // The badges' stars: notches at two fifths of the tips' reach.
    private static bool InBadgeStar(Vector2 p, Vector2 centre, float radius) => InStar(p, centre, radius, 0.4f * radius);

    private static readonly Vector2[][] StarPlaces =
    [
        [new(0, 0.02f)],
        [new(-0.26f, 0), new(0.26f, 0)],
        [new(0, 0.24f), new(-0.26f, -0.18f), new(0.26f, -0.18f)],
        [new(-0.22f, 0.22f), new(0.22f, 0.22f), new(-0.22f, -0.22f), new(0.22f, -0.22f)],
        [new(0, 0.32f), new(-0.3f, 0.1f), new(0.3f, 0.1f), new(-0.19f, -0.27f), new(0.19f, -0.27f)],
    ];
}
