namespace Runtime;

/// <summary>The three sides of a battle, as the plain integers units, flags and projectiles carry.</summary>
public static class Faction
{
    public const int Neutral = 0;
    public const int Blue = 1;
    public const int Red = 2;
}
