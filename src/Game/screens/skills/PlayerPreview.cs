using System.Numerics;
using Engine;
using Modules.ResourcePool;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The render-texture rig "PlayerRT" that the skills page shows: the commander, idle and turned a
/// little towards the viewer, under a camera of its own that draws only the render-texture layer
/// into the panel's picture. It has no physics and no commander behaviour: it is only looked at.
/// </summary>
public static class PlayerPreview
{
    public const int TextureWidth = 336, TextureHeight = 416;

    public static readonly Color Background = Palette.Hex(0x9FD8F5);

    public static void Register() =>
        Templates.Register(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + SkillsPanel.PlayerRT, Build);

    private static void Build(SceneObject root)
    {
        var layer = UIManager.Instance._RTLayer;
        var t = root.Transform;

        var eye = new Vector3(0, 1.45f, 4.6f);
        var camera = Node(t, "Camera", eye).SceneObject.AddComponent<Camera>();
        camera.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0, 1.05f, 0) - eye, Vector3.UnitY);
        camera.FieldOfView = 30;
        camera.CullingMask = 1 << layer;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.ClearColor = Background;
        camera.TargetTexture = new RenderTexture(SkillsPanel.PlayerRT, TextureWidth, TextureHeight);

        var slot = Node(t, "Slot", Vector3.Zero, new Vector3(0, 20, 0));
        var model = Node(slot, "Model");
        model.LocalScale = new Vector3(CommanderTemplate.Scale);
        var rig = Figure.Build(model, Faction.Blue);
        // The gold star on the helmet that marks the commander in battle.
        var head = rig.Body.Find("Head")!;
        foreach (var turn in new[] { 0f, 45f })
            Solid(head, "Star", Mesh.Cube, new Vector3(0, 0.33f, 0), new Vector3(0.28f, 0.05f, 0.28f), Palette.GoldMat).Transform.LocalRotation = Rotations.Euler(0, turn, 0);
        Weapons.MountRifle(rig.Body, Weapons.Hold.Slung, "Rifle");
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.Controller = FigureClips.Single;
        animator.Play(AnimStates.Idle);

        // Its own light, off to the front left; only the preview is near it, and it goes dark with the menu.
        var light = Node(t, "Light").SceneObject.AddComponent<Light>();
        light.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0.5f, -0.8f, -0.6f), Vector3.UnitY);
        light.Shadows = false;

        var ground = Solid(t, "Ground", Mesh.Cylinder, new Vector3(0, -0.02f, 0), new Vector3(1.8f, 0.04f, 1.8f), Palette.GrassMat);
        ground.CastShadows = false;

        OnLayer(t, layer);
    }

    private static void OnLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) OnLayer(t.GetChild(i), layer);
    }
}
