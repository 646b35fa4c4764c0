namespace TQ.Core;

/// <summary>Something that listens to named messages on the bus.</summary>
public interface IView
{
    Facade? facade { get; }
    string[]? messages { get; }
    void OnMessage(IMessage message);
}
