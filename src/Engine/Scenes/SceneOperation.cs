namespace Engine;

/// <summary>A scene load or unload spread over a few frames; <see cref="allowSceneActivation"/> holds a load at 0.9.</summary>
public sealed class SceneOperation : Operation
{
    const int FramesToLoad = 3;
    readonly Action _work;
    int _frames;

    internal SceneOperation(string sceneName, Action work)
    {
        this.sceneName = sceneName;
        _work = work;
        TrackPerFrame();
    }

    public string sceneName { get; }
    public bool allowSceneActivation { get; set; } = true;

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
        _work();
        MarkDone();
    }
}
