using Engine;

namespace Client;

/// <summary>
/// Screenshots taken when the log first shows a text: each trigger, once its text appeared in a log line, writes the
/// next rendered frame to its file. One capture per frame; triggers that fire together are taken on following frames.
/// </summary>
public sealed class LogTriggeredScreenshots : IDisposable
{
    public sealed record Trigger(string Text, string File);

    readonly List<Trigger> _waiting;
    readonly Queue<Trigger> _due = new();
    readonly EngineLoop _loop;

    public LogTriggeredScreenshots(EngineLoop loop, IEnumerable<Trigger> triggers)
    {
        _loop = loop;
        _waiting = triggers.ToList();
        Log.MessageReceived += OnLog;
        loop.World.Hooks.AfterUpdate.Add(TakeDue);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        lock (_due)
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                if (!text.Contains(_waiting[i].Text, StringComparison.Ordinal)) continue;
                _due.Enqueue(_waiting[i]);
                _waiting.RemoveAt(i);
            }
    }

    void TakeDue()
    {
        Trigger? next;
        lock (_due) if (!_due.TryDequeue(out next)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(next.File)!);
        _loop.CaptureNextFrame(next.File);
        Console.WriteLine($"screenshot after \"{next.Text}\": {next.File}");
    }

    /// <summary>Whether a screenshot whose text appeared still waits for its frame.</summary>
    public bool HasDue
    {
        get { lock (_due) return _due.Count > 0; }
    }

    public void Dispose() => Log.MessageReceived -= OnLog;
}
