namespace Engine;

/// <summary>
/// An object template: a builder registered under a resource path ("Prefabs/Game/Bullet") that
/// fills a fresh root object with children and components each time it is instantiated.
/// </summary>
public sealed class Template
{
    internal Template(string path, Action<SceneObject> build, Func<Transform> newRootTransform)
    {
        Path = path;
        Build = build;
        NewRootTransform = newRootTransform;
        var slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    public string Path { get; }

    /// <summary>The last part of the path; the name a new copy starts with.</summary>
    public string Name { get; }

    internal Action<SceneObject> Build { get; }

    /// <summary>Makes the transform of a new copy's root (a rect transform for a window).</summary>
    internal Func<Transform> NewRootTransform { get; }

    public override string ToString() => Path;
}

/// <summary>The registry of object templates by resource path, and instantiation.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> byPath = new();

    /// <summary>
    /// Registers (or replaces) the template at <paramref name="path"/>. The builder receives the new
    /// root (named after the path's last part, at the origin) and sets it up; nothing in it wakes
    /// before the builder returns, so it can set the designer fields that Awake reads.
    /// </summary>
    public static Template Register(string path, Action<SceneObject> build) => Register(path, build, static () => new Transform());

    /// <summary>As <see cref="Register(string, Action{SceneObject})"/>, for a root whose transform is a <typeparamref name="TTransform"/> (a UI window's rect).</summary>
    public static Template Register<TTransform>(string path, Action<SceneObject> build) where TTransform : Transform, new() =>
        Register(path, build, static () => new TTransform());

    private static Template Register(string path, Action<SceneObject> build, Func<Transform> newRootTransform)
    {
        ResourcePath.Check(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(path, build, newRootTransform);
        byPath[path] = template;
        return template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    internal static Template? Find(string path) =>
        ResourcePath.IsSafe(path) && byPath.TryGetValue(path, out var t) ? t : null;

    /// <summary>Instantiates the template registered at <paramref name="path"/>; an unknown path is an error.</summary>
    public static SceneObject Instantiate(string path, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiate(Find(path) ?? throw new ArgumentException($"No template is registered at \"{path}\".", nameof(path)), parent, worldPositionStays);

    /// <summary>
    /// Builds a copy of <paramref name="template"/> and puts it under <paramref name="parent"/>
    /// (null: the active scene's root). With <paramref name="worldPositionStays"/> the placement the
    /// builder gave the root is kept in world space; without, it is taken relative to the parent.
    /// The copy then wakes: Awake and OnEnable of its active objects run before this returns
    /// (inside a scene's builder: when the scene is done).
    /// A builder that throws leaves nothing behind.
    /// </summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = SceneObject.CreateDormant(template.Name, template.NewRootTransform());
        try
        {
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        }
        catch
        {
            SceneObject.DestroyImmediate(root);
            throw;
        }
        // Inside a scene's builder, a copy at the root wakes with the rest of the scene.
        if (parent == null && SceneManager.RootScene.IsLoading) SceneManager.NoteDormant(root);
        else SceneManager.Wake(root);
        return root;
    }
}
