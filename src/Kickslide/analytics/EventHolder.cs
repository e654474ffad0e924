namespace Integration.Analytics;

/// <summary>
/// Events kept back until they may be sent: grouped by name, names in the order they first
/// appeared, each name's events in the order they came. Flushing hands them on in that grouped
/// order, not in the order they were tracked.
/// </summary>
public sealed class EventHolder
{
    private OrderedDictionary<string, List<ParameterMap?>> _eventBuffer = new(StringComparer.Ordinal);

    public int Count => _eventBuffer.Values.Sum(l => l.Count);

    /// <summary>Keeps one event; a missing map means the event has no parameters.</summary>
    public void Add(string eventName, ParameterMap? parameters)
    {
        if (!_eventBuffer.TryGetValue(eventName, out var list))
        {
            list = new List<ParameterMap?>();
            _eventBuffer.Add(eventName, list);
        }
        list.Add(parameters);
    }

    /// <summary>Calls <paramref name="trackCallback"/> once per kept event, then holds nothing.</summary>
    public void FlushEvents(Action<string, ParameterMap?> trackCallback)
    {
        // Swapped out first, so an event the callback keeps back again lands in the new buffer
        // instead of being cleared with the old one.
        var events = _eventBuffer;
        _eventBuffer = new OrderedDictionary<string, List<ParameterMap?>>(StringComparer.Ordinal);
        foreach (var (name, maps) in events)
            foreach (var map in maps)
                trackCallback(name, map);
    }
}
