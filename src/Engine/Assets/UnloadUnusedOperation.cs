namespace Engine.Assets;

/// <summary>
/// Releases every loaded asset that nothing references any more, over three frames: collect, finalise, sweep.
/// An asset counts as referenced while any object (a component field, a template, a loader's table) holds it;
/// the collector finds the rest, and the sweep forgets them so the graphics layer can free their copies.
/// </summary>
public sealed class UnloadUnusedOperation : Operation
{
    int _step;

    internal UnloadUnusedOperation() => TrackPerFrame();

    /// <summary>The paths of the assets released by this sweep (empty until done).</summary>
    public IReadOnlyList<string> unloaded { get; private set; } = [];

    protected internal override void Tick()
    {
        Advance();
        progress = Math.Min(0.9f, _step / 3f);
    }

    protected override void FinishNow()
    {
        while (!isDone) Advance();
    }

    void Advance()
    {
        switch (_step++)
        {
            case 0: GC.Collect(); break;
            case 1: GC.WaitForPendingFinalizers(); GC.Collect(); break;
            default:
                unloaded = AssetRegistry.Current.Sweep();
                LoadedAssets.RaiseUnloaded(unloaded);
                MarkDone();
                break;
        }
    }
}
