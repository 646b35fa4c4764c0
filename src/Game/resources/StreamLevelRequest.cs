using Engine;

namespace TQ.Mgr;

/// <summary>A level request for a streamed level: once its scene has loaded, done and progress are the world streamers'.</summary>
public class StreamLevelRequest : LevelRequest
{
    public StreamLevelRequest(BundleRequest? bundleRequest, string? levelName, bool additive) : base(bundleRequest, levelName, additive) { }

    public static StreamLevelRequest StreamCreateEmptyRequest(SceneOperation? operation) =>
        Hold(new StreamLevelRequest(null, operation?.sceneName, false), operation);

    public override bool isDone => _state == RequestState.Error || (_state == RequestState.Success && Streamer.IsAllDone);

    public override float progress => _state == RequestState.Error ? 1f : Streamer.Progress;
}
