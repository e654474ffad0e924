using System.Collections;

namespace Integration.Analytics;

/// <summary>
/// The parameters of one analytics event: names mapped to a text, a 32-bit or a 64-bit integer, in
/// the order they were first added. Setting a name that is already there replaces its value and
/// keeps its place.
/// </summary>
public sealed class ParameterMap : IEnumerable<KeyValuePair<string, object>>
{
    private readonly OrderedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public object this[string name] => _values[name];

    public IEnumerable<string> Names => _values.Keys;

    public bool Contains(string name) => _values.ContainsKey(name);

    public bool TryGetValue(string name, out object value) => _values.TryGetValue(name, out value!);

    /// <summary>A missing text is reported as the empty one: an event is never lost over a missing value.</summary>
    public void Add(string name, string? value) => Put(name, value ?? "");

    public void Add(string name, int value) => Put(name, value);

    public void Add(string name, long value) => Put(name, value);

    /// <summary>Copies every entry of <paramref name="other"/> into this map, replacing same-named ones.</summary>
    public void SetAll(ParameterMap other)
    {
        foreach (var (name, value) in other._values) _values[name] = value;
    }

    private void Put(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _values[name] = value;
    }

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => _values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
