namespace Game.Util;

/// <summary>One lazily made instance of a class, reached through <see cref="I"/>; not for concurrent first use.</summary>
public abstract class NSSingleton<T> where T : class, new()
{
    private static T? _instance;

    public static T I => _instance ??= new T();
}
