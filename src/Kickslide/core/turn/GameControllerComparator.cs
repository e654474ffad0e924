using Game.Enity;

namespace Game;

/// <summary>Processing order: controllable, then dynamic, then other movable, then static entities.</summary>
public sealed class GameControllerComparator : IComparer<IGameEntityController>
{
    public int Compare(IGameEntityController? x, IGameEntityController? y)
    {
        var r = Rank<IControllable>(x, y);
        if (r is { } a) return a;
        r = Rank<IDynamic>(x, y);
        if (r is { } b) return b;
        return Rank<IMovable>(x, y) ?? 0;
    }

    // Exactly one of the pair has the capability: it comes first. Both have it: equal. Neither: undecided.
    private static int? Rank<T>(object? x, object? y)
    {
        var xi = x is T;
        var yi = y is T;
        if (xi && yi) return 0;
        if (xi) return -1;
        if (yi) return 1;
        return null;
    }
}
