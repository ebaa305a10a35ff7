using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>The mission roots: at most one per mission number, loaded under the DEFAULT layer.</summary>
public sealed partial class UIManager
{
    private readonly Dictionary<int, SceneObject> missionRoots = new();

    /// <summary>
    /// Loads the root of (<paramref name="chapter"/>, <paramref name="mission"/>) and remembers it
    /// under the mission number. Null when that number already has a root (whatever the chapter)
    /// or the template is missing; callers unload before they load.
    /// </summary>
    /// <exception cref="MissionFormatException">The mission's file is malformed; nothing is loaded.</exception>
    public SceneObject? LoadMission(int chapter, int mission)
    {
        if (missionRoots.ContainsKey(mission)) return null;
        MissionRootBuilder.EnsureTemplates();
        var template = Singleton<ResourcePool>.Instance.GetGameItem(MissionRootBuilder.NameOf(chapter, mission));
        if (template == null) return null;
        var root = InstantiateByCanvas(template, UILayer.DEFAULT, worldPositionStays: true);
        missionRoots[mission] = root;
        return root;
    }

    /// <summary>Destroys the root remembered under <paramref name="mission"/>; the chapter plays no part in the key.</summary>
    public void UnloadMission(int chapter, int mission)
    {
        if (!missionRoots.Remove(mission, out var root)) return;
        SceneObject.Destroy(root);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> on the canvas of <paramref name="layer"/>: with
    /// <paramref name="worldPositionStays"/> at the canvas's world position, unrotated; without,
    /// where the template lays itself out inside the canvas (a window filling the screen). At the
    /// scene root when the layer has no canvas.
    /// </summary>
    public SceneObject InstantiateByCanvas(Template template, UILayer layer, bool worldPositionStays)
    {
        var canvas = GetCanvas(layer);
        if (canvas == null) return Templates.Instantiate(template);
        var obj = Templates.Instantiate(template, canvas.Transform, worldPositionStays);
        if (worldPositionStays) obj.Transform.SetPositionAndRotation(canvas.Transform.Position, Quaternion.Identity);
        else if (obj.Transform is RectTransform rect)
        {
            // Built without a parent, the template's local position was its anchored position; keep it so under the canvas.
            rect.AnchoredPosition = new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y);
        }
        return obj;
    }
}
