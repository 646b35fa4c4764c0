using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Effects;
using Framework;

namespace TQ.Profiler;

/// <summary>
/// One measuring kind of the load profilers: a step loads one bundle's asset (or builds one model), times the load,
/// the instantiation and the release, and writes one comma-separated line.
/// </summary>
public class BaseProfiler
{
    public string? name;
    public BaseRequest? request;
    public float loadTime, iniTime, unLoadTime;
    public bool press;
    public string log = "";
    public string? bundlePath;
    public readonly WaitSeconds wait = new(0.1f);

    protected static float Now => (float)CustomProfilerManager.clock();

    public static readonly Vector3 InstancePosition = new(0, 0, 35);

    public virtual void Init() => App.targetFrameRate = -1;

    public virtual IEnumerator Begin(string path, string name, bool press, object? param)
    {
        CustomProfilerManager.Frame++;
        CustomProfilerManager.ProfilerTag = string.Format(CultureInfo.InvariantCulture, "{0}{1}{0}", CustomProfilerManager.TagMark, CustomProfilerManager.Frame);
        this.press = press;
        this.name = name;
        bundlePath = path;
        yield return wait;
        var load = LoadRes(path);
        while (load.MoveNext()) yield return load.Current;
        yield return null;
    }

    /// <summary>Loads the step's asset synchronously and times the call; a kind whose load runs over frames yields while it runs.</summary>
    public virtual IEnumerator LoadRes(string path)
    {
        loadTime = Now;
        request = CustomProfilerManager.resManager?.LoadAsset(path, typeof(Asset), -1);
        loadTime = Now - loadTime;
        yield break;
    }

    public virtual void End(bool press, TextWriter? writer) => CloseStep(press);

    /// <summary>Releases the step's load, has the engine drop what nothing references, collects, and builds the line.</summary>
    protected void CloseStep(bool press)
    {
        this.press = press;
        unLoadTime = 0;
        if (request is not null)
        {
            unLoadTime = Now;
            request.Dispose();
            request = null;
            unLoadTime = Now - unLoadTime;
        }
        LoadedAssets.UnloadUnused();
        GC.Collect();
        log = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4},{5},{6},{7},{8}", CustomProfilerManager.Frame, press, name ?? "", bundlePath ?? "",
            Ms(loadTime), Ms(iniTime), Ms(unLoadTime), 0, 0);
    }

    static int Ms(float seconds) => (int)(seconds * 1000);

    public void AppendLog(params object[] values)
    {
        foreach (var value in values)
            log = string.Format(CultureInfo.InvariantCulture, "{0},{1}", log, value is float f ? f.ToString("G7", CultureInfo.InvariantCulture) : value);
    }

    public void WriteLog(TextWriter? writer) => writer?.WriteLine(log);

    public virtual void Update() { }

    /// <summary>The grid of copies: x from −30 by the x step to 30, z from 40 by the z step to 100.</summary>
    internal static void BuildCopies(Func<Vector3, GameObject> make, List<GameObject> into)
    {
        int xs = Math.Max(1, CustomProfilerManager.xstep), zs = Math.Max(1, CustomProfilerManager.zstep);
        for (int x = -30; x <= 30; x += xs)
            for (int z = 40; z <= 100; z += zs)
                into.Add(make(new Vector3(x, 0, z)));
    }

    internal static void DestroyCopies(bool press, List<GameObject> objs)
    {
        if (!press) return;
        foreach (var o in objs) EngineObject.Destroy(o);
        objs.Clear();
    }
}

/// <summary>Loads a model bundle's object template and instantiates it (and, when pressed, a grid of copies).</summary>
public class ModelProfiler : BaseProfiler
{
    public readonly List<GameObject> objs = new();
    public GameObject? gameObject;

    public override IEnumerator Begin(string path, string name, bool press, object? param)
    {
        var step = base.Begin(path, name, press, param);
        while (step.MoveNext()) yield return step.Current;
        iniTime = Now;
        if (request?.res is Prefab template)
        {
            gameObject = template.Instantiate(InstancePosition, Quaternion.Identity);
            if (press) BuildCopies(p => template.Instantiate(p, Quaternion.Identity), objs);
        }
        iniTime = Now - iniTime;
        yield return null;
    }

    public override void End(bool press, TextWriter? writer)
    {
        EngineObject.Destroy(gameObject);
        gameObject = null;
        DestroyCopies(press, objs);
        CloseStep(press);
        WriteLog(writer);
    }
}

/// <summary>The model step over an effect bundle, counting its emitters and animations and the memory of every loaded one.</summary>
public class EffectProfiler : ModelProfiler
{
    public int particaleCount, animatorCount;
    public float particleMemory, textureMemory, animationMemory;

    const float PerMegabyte = 1f / (1 << 20);

    public override IEnumerator Begin(string path, string name, bool press, object? param)
    {
        var step = base.Begin(path, name, press, param);
        while (step.MoveNext()) yield return step.Current;
        particaleCount = animatorCount = 0;
        particleMemory = textureMemory = animationMemory = 0;
        if (gameObject is not null)
        {
            particaleCount = gameObject.GetComponentsInChildren<ParticleSystem>().Length;
            animatorCount = gameObject.GetComponentsInChildren<Animator>().Length;
            foreach (var animation in gameObject.GetComponentsInChildren<Animation>()) animatorCount += animation.GetClipCount();
        }
        particleMemory = MemoryOf(typeof(ParticleSystem));
        textureMemory = MemoryOf(typeof(Texture2D));
        animationMemory = MemoryOf(typeof(Animator));
        yield return null;
    }

    static float MemoryOf(Type kind)
    {
        var found = new List<EngineObject>();
        ObjectRegistry.Current?.FindAll(kind, true, found);
        long sum = 0;
        foreach (var o in found) sum += RuntimeMemory.SizeOf(o);
        return sum * PerMegabyte;
    }

    public override void End(bool press, TextWriter? writer)
    {
        EngineObject.Destroy(gameObject);
        gameObject = null;
        DestroyCopies(press, objs);
        CloseStep(press);
        AppendLog(particaleCount, animatorCount, particleMemory, textureMemory, animationMemory);
        WriteLog(writer);
    }
}

/// <summary>A level bundle: the scene load, timed until it has completed, and the engine's memory afterwards.</summary>
public class LevelProfiler : BaseProfiler
{
    public long hex = 1048576;
    BaseRequest? _level;

    /// <summary>The scene of a level path: its file name cut before the last "."; a name without "." is taken whole.</summary>
    public static string SceneName(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    public override IEnumerator LoadRes(string path)
    {
        var scene = SceneName(path);
        if (scene == Core.GlobalGenerator.ProfilerLevel) yield break;
        loadTime = Now;
        _level = CustomProfilerManager.resManager?.LoadLevel(scene, false);
        while (_level is { isDone: false }) yield return null;
        loadTime = Now - loadTime;
        _level = null;
    }

    public override IEnumerator Begin(string path, string name, bool press, object? param)
    {
        var step = base.Begin(path, name, press, param);
        while (step.MoveNext()) yield return step.Current;
        yield return null;
    }

    public override void End(bool press, TextWriter? writer)
    {
        CloseStep(press);
        var m = RuntimeMemory.Snapshot();
        AppendLog((float)m.totalReservedMemory / hex, (float)m.totalAllocatedMemory / hex, (float)m.totalUnusedReservedMemory / hex, (float)GC.GetTotalMemory(false) / hex);
        WriteLog(writer);
    }
}
