namespace TQ.Core;

/// <summary>The dispatcher: command bindings, listener registrations and the dispatch itself.</summary>
public interface IController
{
    void RegisterCommand(string messageName, Type commandType);
    void RemoveCommand(string messageName);
    void RegisterViewCommand(IView view, string[] commandNames);
    void RemoveViewCommand(IView view, string[] commandNames);
    bool ExecuteCommand(IMessage message);
    bool HasCommand(string messageName);
}
