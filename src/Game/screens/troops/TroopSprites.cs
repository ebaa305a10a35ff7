using System.Numerics;
using Data.AutoCSV;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;
using static Runtime.Shapes;

namespace Runtime;

/// <summary>
/// The troop pictures of the troops page and the training window, painted once per run in full
/// colour and kept in the atlas "MenuAtlas" under the names the troops table gives them, with the
/// small marks those screens use (the medal, the wing, the up arrow, the clock). Each kind is told
/// apart by its silhouette: one rifleman, three of them, a tank's turret and long barrel, a car on
/// big wheels, a truck with tilted tubes, wide wings from above, a round hatch.
/// </summary>
public static class TroopSprites
{
    public const string Infantry = "troop_infantry";
    public const string Squad = "troop_squad";
    public const string Tank = "troop_tank";
    public const string ArmouredCar = "troop_armoured_car";
    public const string MissileLauncher = "troop_missile_launcher";
    public const string Bomber = "troop_bomber";
    public const string NuclearSilo = "troop_nuclear_silo";

    // White marks, tinted by the images that show them.
    public const string Medal = "icon_medal";
    public const string Wing = "icon_wing";
    public const string ArrowUp = "icon_arrow_up";
    public const string Clock = "icon_clock";

    private const int Size = 128;
    private const int Samples = 3;

    /// <summary>One coloured shape of a picture; later layers cover earlier ones.</summary>
    private readonly record struct Layer(Func<Vector2, bool> Inside, Color Color);

    private static readonly Color Body = Palette.Blue, Trim = Palette.BlueDark, Steel = Palette.Hex(0x2B3445), Hub = Palette.Hex(0x9AA3AE);
    private static readonly Color Glass = Palette.Hex(0xBFE6FF), Warhead = Palette.Red, Concrete = Palette.Hex(0x8E96A3);

    /// <summary>Registers every picture, painting it on the first call only.</summary>
    public static void RegisterAll()
    {
        Register(Infantry, () => Soldier(Vector2.Zero, 1));
        Register(Squad, () => [.. Soldier(new(-0.44f, 0.14f), 0.7f), .. Soldier(new(0.44f, 0.14f), 0.7f), .. Soldier(new(0, -0.1f), 0.8f)]);
        Register(Tank, TankLayers);
        Register(ArmouredCar, CarLayers);
        Register(MissileLauncher, LauncherLayers);
        Register(Bomber, BomberLayers);
        Register(NuclearSilo, SiloLayers);
        Register(Medal, () => [new(IsMedal, Palette.White)]);
        Register(Wing, () => [new(IsWing, Palette.White)]);
        Register(ArrowUp, () => [new(IsArrowUp, Palette.White)]);
        Register(Clock, () => [new(IsClock, Palette.White)]);
    }

    /// <summary>Every troop picture by its table name.</summary>
    public static readonly string[] TroopNames = [Infantry, Squad, Tank, ArmouredCar, MissileLauncher, Bomber, NuclearSilo];

    public static Sprite? Get(string name) => MenuAtlas.Get(name);

    /// <summary>The picture a troops table row names (atlas, sprite).</summary>
    public static Sprite? Of(TroopsCSVAutoModel row) => Singleton<ResourcePool>.Instance.GetSpriteItem(row.sprite);

    private static void Register(string name, Func<Layer[]> layers) =>
        MenuAtlas.Register(name, () => SpritePainter.Paint(name, Size, Samples, ColorAt(layers()), PixelStore.Truncated));

    /// <summary>The colour of the topmost layer over a point, clear where none is.</summary>
    private static Func<Vector2, Color> ColorAt(Layer[] layers) => p =>
    {
        for (var l = layers.Length - 1; l >= 0; l--)
            if (layers[l].Inside(p)) return layers[l].Color;
        return SpritePainter.Clear;
    };

    // A rifleman facing right: helmet, face, tunic, legs and a rifle held across.
    private static Layer[] Soldier(Vector2 at, float scale)
    {
        Vector2 P(Vector2 p) => (p - at) / scale;
        return
        [
            new(p => InBox(P(p), new(-0.16f, -0.72f), new(0.1f, 0.2f), 0.05f) || InBox(P(p), new(0.16f, -0.72f), new(0.1f, 0.2f), 0.05f), Steel),
            new(p => InBox(P(p), new(0, -0.22f), new(0.34f, 0.36f), 0.14f), Body),
            new(p => InBox(P(p), new(0, -0.5f), new(0.34f, 0.05f), 0), Trim),
            new(p => InDisc(P(p), new(0, 0.36f), 0.28f), Palette.Skin),
            new(p => P(p).Y > 0.4f && InDisc(P(p), new(0, 0.4f), 0.34f) || InBox(P(p), new(0.02f, 0.42f), new(0.42f, 0.05f), 0.04f), Trim),
            new(p => InTurnedBox(P(p), new(0.22f, -0.18f), new(0.56f, 0.06f), 0.03f, 18), Palette.Wood),
            new(p => InTurnedBox(P(p), new(0.62f, -0.05f), new(0.3f, 0.035f), 0.02f, 18), Steel),
        ];
    }

    // Side view: tracks on road wheels, the hull, the turret and its long barrel.
    private static Layer[] TankLayers() =>
    [
        new(p => InBox(p, new(-0.08f, -0.42f), new(0.8f, 0.2f), 0.2f), Steel),
        new(p => InDisc(p, new(-0.66f, -0.42f), 0.12f) || InDisc(p, new(-0.34f, -0.42f), 0.12f) || InDisc(p, new(-0.02f, -0.42f), 0.12f)
                 || InDisc(p, new(0.3f, -0.42f), 0.12f) || InDisc(p, new(0.58f, -0.42f), 0.12f), Hub),
        new(p => InBox(p, new(-0.08f, -0.12f), new(0.86f, 0.14f), 0.06f), Body),
        new(p => InBox(p, new(-0.16f, 0.16f), new(0.4f, 0.18f), 0.14f), Trim),
        new(p => InBox(p, new(0.56f, 0.2f), new(0.42f, 0.055f), 0.03f), Steel),
        new(p => InBox(p, new(0.96f, 0.2f), new(0.04f, 0.085f), 0.02f), Steel),
    ];

    // Side view: a boxy body with a sloped nose and a window, two big wheels, a small roof gun.
    private static Layer[] CarLayers() =>
    [
        new(p => InBox(p, new(-0.1f, -0.08f), new(0.66f, 0.26f), 0.1f) || (p.X > 0.5f && p.X < 0.86f && p.Y > -0.34f && p.Y < 0.06f - (p.X - 0.5f) * 0.6f), Body),
        new(p => InBox(p, new(0.28f, 0.04f), new(0.16f, 0.1f), 0.04f), Glass),
        new(p => InBox(p, new(-0.1f, -0.3f), new(0.7f, 0.05f), 0), Trim),
        new(p => InDisc(p, new(-0.46f, -0.42f), 0.24f) || InDisc(p, new(0.42f, -0.42f), 0.24f), Steel),
        new(p => InDisc(p, new(-0.46f, -0.42f), 0.1f) || InDisc(p, new(0.42f, -0.42f), 0.1f), Hub),
        new(p => InBox(p, new(-0.22f, 0.28f), new(0.18f, 0.1f), 0.06f), Trim),
        new(p => InBox(p, new(0.12f, 0.3f), new(0.28f, 0.04f), 0.02f), Steel),
    ];

    // Side view: a truck (cab on the right) carrying two tubes tilted up, red warheads at their mouths.
    private static Layer[] LauncherLayers() =>
    [
        new(p => InDisc(p, new(-0.56f, -0.52f), 0.16f) || InDisc(p, new(-0.16f, -0.52f), 0.16f) || InDisc(p, new(0.58f, -0.52f), 0.16f), Steel),
        new(p => InBox(p, new(-0.16f, -0.34f), new(0.62f, 0.09f), 0.04f), Trim),
        new(p => InBox(p, new(0.62f, -0.18f), new(0.24f, 0.26f), 0.08f), Body),
        new(p => InBox(p, new(0.68f, -0.08f), new(0.12f, 0.1f), 0.04f), Glass),
        new(p => InTurnedBox(p, new(-0.22f, 0.06f), new(0.6f, 0.11f), 0.08f, 32) || InTurnedBox(p, new(-0.1f, -0.12f), new(0.6f, 0.11f), 0.08f, 32), Body),
        new(p => InTurnedBox(p, new(-0.22f, 0.06f), new(0.6f, 0.02f), 0, 32) || InTurnedBox(p, new(-0.1f, -0.12f), new(0.6f, 0.02f), 0, 32), Trim),
        new(p => InDisc(p, new(0.27f, 0.37f), 0.1f) || InDisc(p, new(0.39f, 0.19f), 0.1f), Warhead),
        new(p => InBox(p, new(-0.4f, -0.24f), new(0.06f, 0.1f), 0.02f), Steel),
    ];

    // From above, nose up: wide swept wings, the fuselage, the tail plane and two engines.
    private static Layer[] BomberLayers() =>
    [
        new(p => MathF.Abs(p.X) < 0.95f && p.Y < 0.14f - MathF.Abs(p.X) * 0.3f && p.Y > -0.14f - MathF.Abs(p.X) * 0.3f, Body),
        new(p => MathF.Abs(p.X) < 0.4f && p.Y < -0.56f - MathF.Abs(p.X) * 0.2f && p.Y > -0.76f - MathF.Abs(p.X) * 0.2f, Body),
        new(p => InBox(p, new(0, -0.04f), new(0.13f, 0.86f), 0.13f), Trim),
        new(p => InBox(p, new(-0.42f, -0.06f), new(0.07f, 0.2f), 0.06f) || InBox(p, new(0.42f, -0.06f), new(0.07f, 0.2f), 0.06f), Steel),
        new(p => InBox(p, new(0, 0.62f), new(0.07f, 0.12f), 0.06f), Glass),
        new(p => InBox(p, new(-0.8f, -0.16f), new(0.06f, 0.06f), 0.06f) || InBox(p, new(0.8f, -0.16f), new(0.06f, 0.06f), 0.06f), Warhead),
    ];

    // From above: a round concrete pad, a hazard ring and the round hatch with its warning sign.
    private static Layer[] SiloLayers() =>
    [
        new(p => InDisc(p, Vector2.Zero, 0.95f), Concrete),
        new(p => InRing(p, Vector2.Zero, 0.62f, 0.8f), Palette.Gold),
        new(p => InRing(p, Vector2.Zero, 0.62f, 0.8f) && ((int)MathF.Floor((MathF.Atan2(p.Y, p.X) + MathF.PI) / (MathF.PI / 8)) & 1) == 0, Steel),
        new(p => InDisc(p, Vector2.Zero, 0.58f), Hub),
        new(p => InDisc(p, Vector2.Zero, 0.46f), Palette.Gold),
        new(IsTrefoil, Steel),
    ];

    // The radiation sign: a hub and three blades a third of a turn apart, one pointing down.
    private static bool IsTrefoil(Vector2 p)
    {
        var d = p.Length();
        if (d < 0.08f) return true;
        if (d < 0.13f || d > 0.4f) return false;
        var angle = (MathF.Atan2(p.Y, p.X) * 180 / MathF.PI + 360 + 30) % 120;
        return angle < 60;
    }

    // A round medal on a ribbon.
    private static bool IsMedal(Vector2 p) =>
        InDisc(p, new(0, -0.3f), 0.58f) && !InRing(p, new(0, -0.3f), 0.4f, 0.46f)
        || (p.Y > 0.2f && p.Y < 0.95f && MathF.Abs(p.X) < 0.42f - (p.Y - 0.2f) * 0.1f && !(MathF.Abs(p.X) < 0.08f));

    // A wing pointing up and out to the right: three feathers fanned from the root (mirrored for the left).
    private static bool IsWing(Vector2 p)
    {
        for (var i = 0; i < 3; i++)
        {
            var length = 0.9f - i * 0.2f;
            if (InTurnedBox(p, new Vector2(-0.6f, -0.4f) + Direction(62 - i * 26) * length * 0.9f, new(length, 0.16f), 0.16f, 62 - i * 26)) return true;
        }
        return InDisc(p, new(-0.6f, -0.4f), 0.3f);
    }

    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private static bool IsArrowUp(Vector2 p) =>
        InBox(p, new(0, -0.3f), new(0.26f, 0.5f), 0.06f) || (p.Y > 0.0f && p.Y < 0.9f && MathF.Abs(p.X) < (0.9f - p.Y) * 0.8f);

    // A clock face with its hands at ten past two.
    private static bool IsClock(Vector2 p) =>
        InRing(p, Vector2.Zero, 0.7f, 0.92f)
        || InTurnedBox(p, new(0, 0.22f), new(0.07f, 0.3f), 0.06f, 0)
        || InTurnedBox(p, new(0.2f, 0.08f), new(0.06f, 0.26f), 0.06f, -70)
        || InDisc(p, Vector2.Zero, 0.12f);
}
