namespace Engine;

/// <summary>
/// A scene load or unload spread over a few frames; <see cref="allowSceneActivation"/> holds a load at 0.9. A load
/// whose scene cannot be built when its time comes (its bundle was closed meanwhile) ends done and
/// <see cref="failed"/>, with the reason in <see cref="error"/>.
/// </summary>
public sealed class SceneOperation : Operation
{
    const int FramesToLoad = 3;
    readonly Func<string?> _work;
    int _frames;

    /// <summary><paramref name="work"/> does the load or unload and gives the reason it failed, or null.</summary>
    internal SceneOperation(string sceneName, Func<string?> work)
    {
        this.sceneName = sceneName;
        _work = work;
        TrackPerFrame();
    }

    public string sceneName { get; }
    public bool allowSceneActivation { get; set; } = true;
    public bool failed => error is not null;
    public string? error { get; private set; }

    protected internal override void Tick()
    {
        if (isDone) return;
        _frames++;
        progress = Math.Min(0.9f, 0.9f * _frames / FramesToLoad);
        if (_frames >= FramesToLoad && allowSceneActivation) Complete();
    }

    protected override void FinishNow() => Complete();

    void Complete()
    {
        if (isDone) return;
        error = _work();
        MarkDone();
    }
}
