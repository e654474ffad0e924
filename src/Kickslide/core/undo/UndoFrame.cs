namespace Game.Undo;

/// <summary>An ordered list of (key, value) pairs; putting a key again moves it to the end.</summary>
public sealed class UndoFrame : IUndoFrame
{
    private readonly List<KeyValuePair<object, object?>> _pairs = new(3);

    public IReadOnlyList<KeyValuePair<object, object?>> Pairs => _pairs;

    public void Put(object key, object? value)
    {
        var i = IndexOf(key);
        if (i >= 0) _pairs.RemoveAt(i);
        _pairs.Add(new KeyValuePair<object, object?>(key, value));
    }

    public object? Get(object key)
    {
        var i = IndexOf(key);
        return i >= 0 ? _pairs[i].Value : null;
    }

    private int IndexOf(object key)
    {
        for (var i = 0; i < _pairs.Count; i++)
            if (Equals(_pairs[i].Key, key)) return i;
        return -1;
    }
}
