using Engine;

namespace TestSupport;

/// <summary>Collects the engine log's messages while it lives, so a test can check what was reported.</summary>
public sealed class CapturedLog : IDisposable
{
    readonly List<(string text, string stackTrace, LogType type)> _entries = new();

    public CapturedLog() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<(string text, string stackTrace, LogType type)> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Texts(LogType type) => Entries.Where(e => e.type == type).Select(e => e.text);

    public bool Has(LogType type, string fragment) => Texts(type).Any(t => t.Contains(fragment, StringComparison.Ordinal));

    void OnMessage(string text, string stackTrace, LogType type)
    {
        lock (_entries) _entries.Add((text, stackTrace, type));
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
