using Engine;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>The window manager's own scene objects: the toast and the cloud transition.</summary>
public static class UITemplates
{
    public static void RegisterAll()
    {
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.Toast, Toast.Build);
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + WindowID.CloudTransition, root => root.AddComponent<CloudTransition>());
    }
}
