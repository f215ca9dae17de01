namespace TressRun.Platform;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public bool IsLoaded { get; internal set; }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>A stored object that can be copied into the scene: a named builder of an object tree.</summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh copy. Call through <see cref="Engine.Instantiate"/> so hooks run after the build.</summary>
    internal GameObject Build() => build();

    public override string ToString() => Name;
}
