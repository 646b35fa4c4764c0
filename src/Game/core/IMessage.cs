namespace TQ.Core;

/// <summary>One message on the bus: a name, a body and the flag that stops the walk over listeners.</summary>
public interface IMessage
{
    string name { get; }
    object? body { get; set; }
    bool handled { get; set; }
    bool callFromLua { get; set; }
}
