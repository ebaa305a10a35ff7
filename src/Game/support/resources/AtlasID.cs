namespace Modules.ResourcePool;

/// <summary>Names of the sprite atlases the game draws its icons from.</summary>
public static class AtlasID
{
    public const string CommonAtlas = "CommonAtlas";
    public const string MenuAtlas = "MenuAtlas";
}
