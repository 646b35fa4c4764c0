using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.DevGui;
using Engine.Diagnostics;
using TQ;
using TQ.Mgr;

namespace Framework;

/// <summary>
/// "Profiler/Summary": the engine's profiler and memory figures, the Lua interpreter's, the sound clips' and this
/// process's (read at most once a second), with buttons for collections, the profiler's binary log, the default
/// asset cache time and the frame-time overlay of the UI manager. A slider writes its value back only in the event
/// in which the user moved it, so opening the page changes nothing.
/// </summary>
public sealed class DebugSummaryProfilerPanel : DebugScrollPanel
{
    public const string OverlayName = "UWA";

    float m_LastGetMemoryStatsTime = -1;
    Dictionary<string, string>? m_MemoryStats;
    // What each slider gave in the last event; a different answer is a move by the user.
    int? m_CacheSlider, m_PauseSlider, m_StepmulSlider;
    long m_AudioMax;
    readonly List<EngineObject> m_Scratch = new();

    public override void DrawContent()
    {
        var memory = RuntimeMemory.Snapshot();
        DrawFrameTimes(World.Current.Stats.summary);
        GuiLayout.Label("<b>Profiler Information</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        DrawItem("Supported", Sampler.supported ? "True" : "False");
        DrawItem("Enabled", Sampler.enabled ? "True" : "False");
        EnableBinaryLog(DrawToggle("Enable Binary Log", Sampler.enableBinaryLog));
        if (DrawItemButton("Mono Used Size", MB(memory.monoUsedSize), "GC Collect")) GC.Collect();
        DrawItem("Mono Heap Size", MB(memory.monoHeapSize));
        DrawItem("Used Heap Size", MB(memory.usedHeapSize));
        DrawItem("Total Allocated Memory", MB(memory.totalAllocatedMemory));
        DrawItem("Total Reserved Memory", MB(memory.totalReservedMemory));
        DrawItem("Total Unused Reserved Memory", MB(memory.totalUnusedReservedMemory));
        DrawItem("Temp Allocator Size", MB(memory.tempAllocatorSize));
        int cache = IntSlider("Default Asset Cache Time", (int)ResourceManager.defaultAssetCacheTime, 0, 3600);
        if (Moved(ref m_CacheSlider, cache)) ResourceManager.defaultAssetCacheTime = cache;
        bool overlay = StoredSettings.GetInt(UIManager.UwaStateKey, 0) == 1;
        if (DrawToggle(OverlayName + " Enabled", overlay) != overlay) SetOverlay(!overlay);
        GuiLayout.EndVertical();

        GuiLayout.Label("<b>Lua</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        DrawItem("Lua Destroyed Objects", string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            DebugToolUtil.GetLuaDestroyedObjectCount(), DebugToolUtil.GetLuaTotalObjectCount()));
        if (DrawItemButton("Lua Memory Size", string.Format(CultureInfo.InvariantCulture, "{0:0.000} MB", DebugToolUtil.GetLuaMemoryMB()), "GC Collect"))
            DebugToolUtil.LuaGC();
        int pause = IntSlider("Lua GC Pause", DebugToolUtil.luaGCPause, 100, 200);
        if (Moved(ref m_PauseSlider, pause)) DebugToolUtil.luaGCPause = pause;
        int stepmul = IntSlider("Lua GC Stepmul", DebugToolUtil.luaGCStepmul, 100, 1000);
        if (Moved(ref m_StepmulSlider, stepmul)) DebugToolUtil.luaGCStepmul = stepmul;
        GuiLayout.EndVertical();

        // The engine's sound layer keeps no memory statistics of its own: these are the loaded clips' estimated sizes.
        GuiLayout.Label("<b>Audio</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        long audio = AudioClipBytes();
        if (audio > m_AudioMax) m_AudioMax = audio;
        DrawItem("Current Memory", string.Format(CultureInfo.InvariantCulture, "{0:0.000MB}", DebugToolUtil.ToMB(audio)));
        DrawItem("Max Memory", string.Format(CultureInfo.InvariantCulture, "{0:0.000MB}", DebugToolUtil.ToMB(m_AudioMax)));
        GuiLayout.EndVertical();

        float now = Time.unscaledTime;
        if (m_MemoryStats is null || now - m_LastGetMemoryStatsTime > 1)
        {
            m_LastGetMemoryStatsTime = now;
            m_MemoryStats = DebugToolUtil.GetMemoryStats();
        }
        GuiLayout.Label("<b>Process</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        foreach (var (key, value) in m_MemoryStats) DrawItem(key, MemoryStatText(value));
        GuiLayout.EndVertical();

        if (GuiLayout.Button("Clear Memory"))
        {
            DebugToolUtil.LuaGC();
            GC.Collect();
            LoadedAssets.UnloadUnused();
        }
    }

    /// <summary>The figures of the client's frame-time line, from the last complete window of frames.</summary>
    void DrawFrameTimes(FrameSummary frames)
    {
        GuiLayout.Label("<b>Frame Times</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        if (frames.frames == 0) DrawItem("Frames", "not yet " + FrameStats.WindowFrames);
        else
        {
            DrawItem("Frames", frames.frames.ToString(CultureInfo.InvariantCulture));
            DrawItem("Median", Ms(frames.medianMs));
            DrawItem("95th Percentile", Ms(frames.p95Ms));
            DrawItem("Max", Ms(frames.maxMs));
            DrawItem("Update", Ms(frames.updateMs));
            DrawItem("Render", Ms(frames.renderMs));
            DrawItem("Draws", frames.draws.ToString(CultureInfo.InvariantCulture));
            DrawItem("Passes", frames.passes.ToString(CultureInfo.InvariantCulture));
        }
        GuiLayout.EndVertical();
    }

    static string Ms(float ms) => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms", ms);

    static string MB(long bytes) => string.Format(CultureInfo.InvariantCulture, "{0:0.000} MB", DebugToolUtil.ToMB(bytes));

    /// <summary>A figure in kB as MB with three decimals; a value that is not a whole number as it is.</summary>
    public static string MemoryStatText(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.000} MB", kb / 1024f)
            : value;

    static bool Moved(ref int? last, int now)
    {
        bool moved = last is { } before && before != now;
        last = now;
        return moved;
    }

    long AudioClipBytes()
    {
        long total = 0;
        if (ObjectRegistry.Current is not { } registry) return 0;
        registry.FindAll(typeof(AudioClip), true, m_Scratch);
        foreach (var clip in m_Scratch) total += RuntimeMemory.SizeOf(clip);
        m_Scratch.Clear();
        return total;
    }

    void SetOverlay(bool on)
    {
        if (AppFacade.uiManager is not { } ui) return;
        ui.InitUWA();
        ui.SetUWA(on);
        if (on && DebugTool.hasInstance) DebugTool.instance.minimize = true;
    }

    public void EnableBinaryLog(bool enable)
    {
        if (enable == Sampler.enableBinaryLog) return;
        if (!enable)
        {
            Sampler.enableBinaryLog = false;
            return;
        }
        SetLogFile();
        Sampler.enableBinaryLog = true;
        Sampler.enabled = true;
    }

    public void SetLogFile() => Sampler.logFile = debugDir + "Profiler_" + FileTime() + ".raw";

    public override void OnDisable() => Sampler.logFile = "";
}
