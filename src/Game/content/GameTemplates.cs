using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// Registers every battle template under "Prefabs/Game/" + its name in <see cref="GamePrefabs"/>
/// (the mission roots excepted: they come from the mission files). <see cref="RegisterAll"/>
/// registers them afresh on every call, so a call also puts back any template replaced since.
/// </summary>
public static class GameTemplates
{
    /// <summary>The small gold bar that flies into the pile, for the fly-in animations' icon pools.</summary>
    public const string GoldBarIconPath = ResourcePool.GAME_TEMPLATE_DIR + "Icons/GoldBarIcon";

    private static readonly Dictionary<string, Template> byName = new();

    /// <summary>The registered template of <paramref name="name"/> (a <see cref="GamePrefabs"/> name); registers them all first if needed.</summary>
    public static Template Get(string name)
    {
        if (byName.Count == 0) RegisterAll();
        return byName.TryGetValue(name, out var template)
            ? template
            : throw new ArgumentException($"No battle template is named \"{name}\".", nameof(name));
    }

    /// <summary>The icon template of <see cref="GoldBarIconPath"/>.</summary>
    public static Template GoldBarIcon => Get(GoldBarIconPath);

    public static void RegisterAll()
    {
        GameLayers.Register();
        Register(GamePrefabs.Player, CommanderTemplate.Build);
        UnitTemplates.Register(Register);
        FieldTemplates.Register(Register);
        PooledTemplates.Register(Register);
        FlockTemplates.Register(Register);
        StrikeTemplates.Register(Register); // the silo holds a warhead of the pooled templates
        Register(GamePrefabs.OPController, root => PooledTemplates.BuildController(root, Get));
        byName[GoldBarIconPath] = Templates.Register(GoldBarIconPath, root =>
        {
            root.AddComponent<Collect3DAnimParticle>();
            ModelKit.Solid(root.Transform, "Mesh", PooledTemplates.Bar, default, new Vector3(0.7f), Palette.GoldMat, Palette.GoldDarkMat);
        });
    }

    /// <summary>
    /// A fly-in of gold bars under <paramref name="parent"/> at <paramref name="at"/>: quick enough
    /// that a bar paid every 0.1 s lands before the next leaves. Bars in flight belong to the field,
    /// so they do not ride along with whoever started them.
    /// </summary>
    public static Collect3DAnim FlyIn(Transform parent, Vector3 at)
    {
        var anim = ModelKit.Node(parent, "CollectGold", at).SceneObject.AddComponent<Collect3DAnim>();
        anim._Template = GoldBarIcon;
        anim._DefaultParent = PoolObjectDefaultParent.World;
        anim._EjectionSpeed = 3f;
        anim._EjectionTime = 0.25f;
        anim._EjectionDamping = 1f;
        anim._AttractionSpeed = 30f;
        anim._AttractionTime = 0.3f;
        anim._RandomRotation = true;
        anim._RotationSpeed = 360f;
        return anim;
    }

    private static Template Register(string name, Action<SceneObject> build) =>
        byName[name] = Templates.Register(ResourcePool.GAME_TEMPLATE_DIR + name, build);
}
