using System.Collections;
using System.Globalization;
using Engine;
using TQ.FwGame;
using NLua;
using Platform.Lua;

namespace TQ.Profiler;

/// <summary>
/// The kinds that build a model through the game's model loaders on a new object at the measuring place. The object
/// gets a model view, which the loaders report to; the step waits until the object's load queue is empty.
/// </summary>
public abstract class ModelLoaderProfiler : BaseProfiler
{
    public readonly List<GameObject> objs = new();
    public GameObject? gameObject;
    public WaitUntil? waitUntil;
    public TaskQueuedScheduler? taskQueue;

    public override void Init()
    {
        base.Init();
        waitUntil = new WaitUntil(IsModelLoaded);
    }

    public bool IsModelLoaded() => taskQueue is null || taskQueue.IsAllTaskFinished();

    protected GameObject MakeObject(string objectName)
    {
        var go = new GameObject(objectName);
        go.transform.position = InstancePosition;
        go.AddComponent<ModelView>();
        return go;
    }

    protected IEnumerator TimeBuild()
    {
        iniTime = Now;
        yield return waitUntil;
        if (press && gameObject is { } built) BuildCopies(p => EngineObject.Instantiate(built, p, System.Numerics.Quaternion.Identity), objs);
        iniTime = Now - iniTime;
    }

    protected abstract void DestroyModels();

    public override void End(bool press, TextWriter? writer)
    {
        DestroyModels();
        EngineObject.Destroy(gameObject);
        gameObject = null;
        DestroyCopies(press, objs);
        CloseStep(press);
        WriteLog(writer);
    }
}

/// <summary>
/// A simple model: the path "kind/id/…" names the model id (its second part) and the animator "{id}_ani"; the step
/// requests that model from the simple-model loader.
/// </summary>
public class SimpleModelProfiler : ModelLoaderProfiler
{
    public bool modelLoaded;
    public SimpleModelLoader? loader;

    public override IEnumerator LoadRes(string path) { yield break; }

    public override IEnumerator Begin(string path, string name, bool press, object? param)
    {
        this.press = press;
        var parts = path.Split('/');
        if (parts.Length < 2)
        {
            yield return null;
            yield break;
        }
        bool isId = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int modelId);
        if (!isId) yield return null;
        gameObject = MakeObject("Simple");
        loader = new SimpleModelLoader(gameObject, gameObject.transform, null);
        loader.Initialize();
        taskQueue = gameObject.GetComponent<TaskQueuedScheduler>();
        this.name = gameObject.name;
        bundlePath = path;
        modelLoaded = false;
        if (isId)
            loader.OnModelChanged(modelId, 0, string.Format(CultureInfo.InvariantCulture, "{0}_ani", modelId), false, false, null, 0, 0, null, 0,
                false, 0, 0, false, false, false, false, false);
        var build = TimeBuild();
        while (build.MoveNext()) yield return build.Current;
        modelLoaded = true;
    }

    protected override void DestroyModels() => loader?.DestroyAllModel();
}

/// <summary>An avatar built from a description table of the avatar data file through the avatar loader.</summary>
public class AvatarModelProfiler : ModelLoaderProfiler
{
    public AvatarModelLoader? loader;
    public int loadedCount;

    public override IEnumerator Begin(string path, string name, bool press, object? param)
    {
        this.press = press;
        var table = param as LuaTable;
        loadedCount = 0;
        int physique = table is null ? 0 : LuaTables.Get(table, "physique", 0);
        var animator = string.Format(CultureInfo.InvariantCulture, "{0}_ani", physique);
        gameObject = MakeObject("Avatar");
        loader = new AvatarModelLoader(gameObject, gameObject.transform, gameObject.GetComponent<ModelView>());
        loader.Initialize();
        taskQueue = gameObject.GetComponent<TaskQueuedScheduler>();
        loader.OnModelChanged(table, animator, false, false);
        var build = TimeBuild();
        while (build.MoveNext()) yield return build.Current;
    }

    protected override void DestroyModels() => loader?.DestroyAllModel();
}
