using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Profiler;

/// <summary>The load profilers' switch, mirrored from the stored bool "doProfiler", and their resource manager.</summary>
public static class CustomProfilerManager
{
    public const string ConfigKey = "doProfiler";

    public static bool doProfiler;
    public static ResourcesManager? resManager;

    public static bool IsProfiler => doProfiler;

    public static void ReadConfig() => doProfiler = PrefsUtil.GetBool(ConfigKey, false);

    public static void SetConfig(bool value)
    {
        if (value == doProfiler) return;
        doProfiler = value;
        PrefsUtil.SetBool(ConfigKey, value);
    }

    /// <summary>Takes the application's resource manager once and gives it fresh path rules.</summary>
    public static void InitResManager()
    {
        if (resManager.IsAlive()) return;
        resManager = AppFacade.resManager;
        if (resManager is null) return;
        resManager.handler = new ResourcesManagerHandler();
    }

    /// <summary>Back to the state of a fresh run.</summary>
    internal static void Reset()
    {
        doProfiler = false;
        resManager = null;
    }
}
