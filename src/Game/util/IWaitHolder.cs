namespace TQ.Utility;

/// <summary>A manager that polls held waits each frame, calling their <see cref="CustomWaitUntil.Update"/> until they are done.</summary>
public interface IWaitHolder
{
    void HoldWait(CustomWaitUntil wait);
}
