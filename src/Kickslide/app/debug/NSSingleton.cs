namespace Game.Util;

/// <summary>One lazily made instance of a class, reached through <see cref="I"/>; not for concurrent first use.</summary>
public abstract class NSSingleton<T> where T : class, new()
{
    private static T? _instance;

    // The debug tools reach their single instances as NSSingleton<T>.I, a name the game's contracts fix.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Fixed access path of the debug singletons")]
    public static T I => _instance ??= new T();
}
