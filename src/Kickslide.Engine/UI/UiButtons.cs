namespace Engine.UI;

/// <summary>Finds buttons by the name of their scene object, for scripts, shortcuts and tests.</summary>
public static class UiButtons
{
    /// <summary>The first button, in scene and hierarchy order, whose object has the name and is active; null if none.</summary>
    public static Button? FindActive(World world, string name)
    {
        foreach (var scene in world.Scenes)
        foreach (var root in scene.RootObjects)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static Button? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && o.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        foreach (var c in o.Children)
        {
            var found = FindIn(c, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Clicks the named active button through its listeners; false when there is none or it is not interactable.</summary>
    public static bool Click(World world, string name) => FindActive(world, name)?.Click() ?? false;
}
