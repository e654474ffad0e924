namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        // From the end: the newest roots are the ones most often removed (reparented or destroyed last first).
        var i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    /// <summary>First component of the type anywhere in the scene, inactive objects included.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindComponents<T>(Func<T, bool>? filter = null) where T : class
    {
        var all = new List<T>();
        foreach (var root in _roots) root.CollectComponents(all, includeInactive: true);
        return filter is null ? all : all.Where(filter).ToList();
    }

    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? hit = null;
        foreach (var root in _roots)
        {
            root.Walk(o =>
            {
                if (hit is null && o.ActiveInHierarchy && o.Tag == tag) hit = o;
            });
            if (hit is not null) break;
        }
        return hit;
    }

    public void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--) _roots[i].Destroy();
    }

    public override string ToString() => Name;
}
