namespace TQ.FwGame;

/// <summary>A piece of queued work: started once, then polled until it reports completion, or abandoned.</summary>
public interface ITaskBody
{
    void Run();

    /// <summary>Polls the work; true once it has completed.</summary>
    bool Update();

    /// <summary>Abandons the work or releases what it made.</summary>
    void Destroy();
}
