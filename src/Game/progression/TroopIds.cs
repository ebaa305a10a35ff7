namespace Data.RuntimeData;

/// <summary>The troop kinds, by their key in the troops table.</summary>
public static class TroopIds
{
    public const int Infantry = 1;
    public const int Squad = 2;
    public const int Tank = 3;
    public const int ArmouredCar = 4;
    public const int MissileLauncher = 5;
    public const int Bomber = 6;
    public const int NuclearSilo = 7;
}
