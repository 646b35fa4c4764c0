namespace Engine.Tests.Device;

/// <summary>Collects the engine log's messages while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly List<(string Text, LogType Type)> _messages = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<(string Text, LogType Type)> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    void OnMessage(string text, string stackTrace, LogType type)
    {
        lock (_messages) _messages.Add((text, type));
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
