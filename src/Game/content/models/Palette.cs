using Engine;

namespace Runtime;

/// <summary>
/// The battle's colours and the shared materials made from them. Materials are shared on purpose:
/// every blue unit shows the same blue, and a faction look swaps whole materials, never tints.
/// Faction triples are indexed by <see cref="Faction"/> (neutral, blue, red), ready for a
/// material group per switched slot.
/// </summary>
public static class Palette
{
    public static readonly Color Blue = Hex(0x3D7BFF), BlueDark = Hex(0x1F4FBF);
    public static readonly Color Red = Hex(0xE2453C), RedDark = Hex(0x9E2A24);
    public static readonly Color Neutral = Hex(0xA7B0A0), NeutralDark = Hex(0x6E7769);
    public static readonly Color Gold = Hex(0xFFC83D), GoldDark = Hex(0xC98F12);
    public static readonly Color Rock = Hex(0x8D8478), RockDark = Hex(0x5F574D);
    public static readonly Color Grass = Hex(0x7CC46A), GrassDark = Hex(0x68B058), Sand = Hex(0xE8D29A), Water = Hex(0x4FB3E8);
    public static readonly Color Shield = Hex(0x406DFF), Health = Hex(0x4CD964), Go = Hex(0x37C871);
    public static readonly Color Skin = Hex(0xF2C9A0), Metal = Hex(0x3B3F46), Wood = Hex(0x9A6A3C), Leaf = Hex(0x3E9A4A);
    public static readonly Color Ink = new(0.08f, 0.1f, 0.16f, 1), White = new(1, 1, 1, 1);
    public static readonly Color PanelFill = Hex(0x24324A) with { A = 0.92f };

    public static readonly Material SkinMat = Solid("Skin", Skin);
    public static readonly Material MetalMat = Solid("Metal", Metal);
    public static readonly Material WoodMat = Solid("Wood", Wood);
    public static readonly Material GoldMat = Glowing("Gold", Gold, 0.25f);
    public static readonly Material GoldDarkMat = Solid("GoldDark", GoldDark);
    public static readonly Material RockMat = Solid("Rock", Rock);
    public static readonly Material RockDarkMat = Solid("RockDark", RockDark);
    public static readonly Material GrassMat = Solid("Grass", Grass);
    public static readonly Material GrassDarkMat = Solid("GrassDark", GrassDark);
    public static readonly Material SandMat = Solid("Sand", Sand);
    public static readonly Material LeafMat = Solid("Leaf", Leaf);
    public static readonly Material WaterMat = Solid("Water", Water);
    public static readonly Material InkMat = Solid("Ink", Ink);
    public static readonly Material WhiteMat = Solid("White", White);
    /// <summary>The yellow warning paint of bombs, warheads and silo hatches.</summary>
    public static readonly Material HazardMat = Solid("Hazard", Hex(0xF4D03F));
    public static readonly Material ShadowlessRed = Glowing("Aim", Red, 0.6f);
    public static readonly Material ShieldMat = new("Game/ShieldGlow", Shield with { A = 0.3f }) { Blend = BlendMode.Transparent };
    public static readonly Material CanopyMat = Solid("Canopy", Hex(0xF4F1E6));
    public static readonly Material KhakiMat = Solid("Khaki", Hex(0x8A7A50));

    /// <summary>Body colour of each side: neutral, blue, red.</summary>
    public static readonly Material[] Body = [Solid("Neutral", Neutral), Solid("Blue", Blue), Solid("Red", Red)];

    /// <summary>Trim colour (helmets, turrets, tracks' guards) of each side.</summary>
    public static readonly Material[] Trim = [Solid("NeutralDark", NeutralDark), Solid("BlueDark", BlueDark), Solid("RedDark", RedDark)];

    /// <summary>The side of a faction number; an unknown number reads as neutral.</summary>
    public static int Side(int faction) => faction is Faction.Blue or Faction.Red ? faction : Faction.Neutral;

    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>A plain material of the game's look, named under "Game/".</summary>
    public static Material Solid(string name, Color color) => new("Game/" + name, color);

    public static Material Solid(string name, uint rgb) => Solid(name, Hex(rgb));

    // Gold and the aim dot give off a little light of their own so they stay bright in shade.
    private static Material Glowing(string name, Color color, float glow) =>
        new("Game/" + name, color) { EmissionColor = new Color(color.R * glow, color.G * glow, color.B * glow, 1) };
}
