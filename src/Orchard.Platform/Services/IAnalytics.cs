using Orchard.Platform.Diagnostics;

namespace Orchard.Platform.Services;

/// <summary>The analytics event service: an event is a name with a few named values.</summary>
public interface IAnalytics
{
    /// <summary>Reports the event <paramref name="name"/> with its values.</summary>
    void Event(string name, params (string Name, string Value)[] values);
}

/// <summary>Writes each event to the debug log: the desktop has no analytics service of its own.</summary>
public sealed class DebugLogAnalytics(IDebugLog log) : IAnalytics
{
    /// <summary>Logs "event NAME key=value …".</summary>
    public void Event(string name, params (string Name, string Value)[] values)
    {
        if (!log.Enabled)
        {
            return;
        }

        string pairs = string.Concat(values.Select(v => $" {v.Name}={v.Value}"));
        log.Info($"{{{typeof(DebugLogAnalytics).FullName}}}event {name}{pairs}");
    }
}

/// <summary>Keeps the events it is given: the analytics of tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(string Name, (string Name, string Value)[] Values)> _events = [];

    /// <summary>The events so far, oldest first.</summary>
    public IReadOnlyList<(string Name, (string Name, string Value)[] Values)> Events => _events;

    /// <summary>Keeps the event with a copy of its values.</summary>
    public void Event(string name, params (string Name, string Value)[] values) => _events.Add((name, [.. values]));
}
