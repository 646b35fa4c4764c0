using Engine;
using TQ.Mgr;

namespace Framework;

/// <summary>
/// Loads a streamed level's scene; done and progress are then the world streamers' <see cref="Streamer.IsAllDone"/>
/// and <see cref="Streamer.Progress"/>. A scene load that failed is done at once with its error, and the streamers
/// are asked only once the scene has loaded, so a streamer of an earlier level cannot finish this one.
/// </summary>
public class StreamLevelTask : SceneTask
{
    public static new StreamLevelTask Create(string path, LoadMode mode)
    {
        var task = new StreamLevelTask();
        task.Init(path, mode);
        return task;
    }

    public override bool isDone => base.isDone && (isError || Streamer.IsAllDone);

    public override float progress => base.isDone && isError ? 1f : Streamer.Progress;
}
