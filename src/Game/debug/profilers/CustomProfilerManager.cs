using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Diagnostics;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Profiler;

public enum RES_TYPE { RT_EFFECT = 0, RT_MODEL = 1, RT_SIMPLE_MODEL = 2, RT_ANIM_MODEL = 3, RT_LEVEL = 4 }

/// <summary>
/// The load profilers' shared state: the switch mirrored from the stored bool "doProfiler" (honoured in development
/// builds only, since it replaces the normal start), the resource manager of the run, one profiler per resource
/// type, the measuring-step counter with its marker tag and the open log files.
/// </summary>
public static class CustomProfilerManager
{
    public const string ConfigKey = "doProfiler";
    public const string TagMark = "___ID";

    public static int xstep = 10;
    public static int zstep = 10;
    /// <summary>A path kept for the frame log; nothing writes it.</summary>
    public static string logPath = "";
    public static readonly Dictionary<RES_TYPE, BaseProfiler> profilerTypes = new();
    public static int Frame;
    public static string ProfilerTag = "";
    public static ResourcesManager? resManager;
    public static bool doProfiler;
    public static readonly Dictionary<string, StreamWriter> writers = new(StringComparer.Ordinal);
    public static bool isInit;

    /// <summary>The real-time clock the steps are timed with, in seconds.</summary>
    public static Func<double> clock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static bool IsProfiler => doProfiler;

    public static bool IsInit() => isInit;

    /// <summary>Reads the switch; outside development builds the stored value is ignored and the game starts as usual.</summary>
    public static void ReadConfig() => doProfiler = App.isDevelopmentBuild && PrefsUtil.GetBool(ConfigKey, false);

    public static void SetConfig(bool value)
    {
        if (value == doProfiler) return;
        doProfiler = value;
        PrefsUtil.SetBool(ConfigKey, value);
    }

    /// <summary>
    /// Takes the application's resource manager once (adding it when the framework did not start, as in this mode),
    /// gives it fresh path rules and initialises it.
    /// </summary>
    public static void InitResManager()
    {
        if (resManager.IsAlive()) return;
        if (AppFacade.resManager is null && GameObject.Find(TQ.Core.StartUp.gameMgrName) is not null)
            AppFacade.instance?.AddManager(typeof(ResourcesManager), null);
        resManager = AppFacade.resManager;
        if (resManager is null) return;
        resManager.handler = new ResourcesManagerHandler();
        resManager.InitResourcesManager();
    }

    public static void Init()
    {
        isInit = true;
        ReadConfig();
        InitResManager();
        logPath = App.persistentDataPath + "/frame_data.log";
        profilerTypes.Clear();
        profilerTypes[RES_TYPE.RT_EFFECT] = new EffectProfiler();
        profilerTypes[RES_TYPE.RT_MODEL] = new ModelProfiler();
        profilerTypes[RES_TYPE.RT_SIMPLE_MODEL] = new SimpleModelProfiler();
        profilerTypes[RES_TYPE.RT_ANIM_MODEL] = new AvatarModelProfiler();
        profilerTypes[RES_TYPE.RT_LEVEL] = new LevelProfiler();
        foreach (var profiler in profilerTypes.Values) profiler.Init();
    }

    /// <summary>
    /// The writer of a log name: the one open under that name, or a new file in the persistent data folder that
    /// replaces an older one of that name. Only a plain file name is accepted (a row's name must not reach, and delete,
    /// a file elsewhere); another name is named in the log and gives none.
    /// </summary>
    public static StreamWriter? OpenLog(string name)
    {
        if (writers.TryGetValue(name, out var open)) return open;
        if (!IsPlainFileName(name))
        {
            GameLog.LogError($"load profiler: the log name \"{name}\" is not a plain file name; the row writes nothing");
            return null;
        }
        var path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", App.persistentDataPath, name);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            var writer = new StreamWriter(path, true, new UTF8Encoding(true)) { NewLine = "\n" };
            writers[name] = writer;
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"load profiler: the log \"{name}\" cannot be written: {e.Message}");
            return null;
        }
    }

    internal static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.Trim() == name
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    public static void CloseAllLog()
    {
        foreach (var writer in writers.Values) writer.Dispose();
        writers.Clear();
    }

    public static void Update()
    {
        foreach (var profiler in profilerTypes.Values) profiler.Update();
        if (ProfilerTag.Length == 0) return;
        Sampler.BeginSample(ProfilerTag);
        Sampler.EndSample();
    }

    public static void ClearTag() => ProfilerTag = string.Format(CultureInfo.InvariantCulture, "{0}{1}{0}", TagMark, -1);

    /// <summary>Back to the state of a fresh program run.</summary>
    internal static void Reset()
    {
        CloseAllLog();
        doProfiler = false;
        resManager = null;
        xstep = zstep = 10;
        logPath = "";
        profilerTypes.Clear();
        Frame = 0;
        ProfilerTag = "";
        isInit = false;
        clock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}
