namespace TQ.Core;

/// <summary>A handler made fresh for each message of the name it is bound to.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}
