namespace Engine.Audio;

/// <summary>Raised when an event path is not in the loaded event table.</summary>
public sealed class EventNotFoundException(string path) : Exception("event not found: " + path)
{
    public string path { get; } = path;
}
