using System.Text;
using Engine;

/// <summary>
/// Notices when the main thread stops producing frames and records what it was doing. The scripts report each step
/// through <see cref="OnMethod"/>; a thread of its own checks every <see cref="checkIntervalMs"/> that the frame counter
/// moved, and when it did not, appends the last reported name as a line to "/MainThreadDeadDetector.txt" in the
/// persistent data folder (the whole run's lines, replacing the file) and logs it as an error, which the main-thread
/// log hears at the next frame. Lua reaches it as the static library "MainThreadDeadDetector".
/// </summary>
public static class MainThreadDeadDetector
{
    public const string FileName = "/MainThreadDeadDetector.txt";

    static int m_FrameCount;
    static int m_Quited;
    static readonly object m_Lock = new();
    static string? m_CurrentMethod;
    static string m_LogFile = "";

    // The engine run the watchdog is attached to; a new run (a test's engine) attaches it afresh.
    static World? s_World;
    static int s_Generation;

    /// <summary>How long a check window lasts; shorter in tests.</summary>
    internal static int checkIntervalMs = 3000;

    /// <summary>The name of the step the scripts are about to run; starts the watchdog on first use.</summary>
    public static void OnMethod(string methodName)
    {
        if (s_World is null || !World.HasCurrent || s_World != World.Current) Start();
        lock (m_Lock) Volatile.Write(ref m_CurrentMethod, methodName);
    }

    /// <summary>The engine's before-render hook: the frame advanced.</summary>
    public static void UpdateFrame() => Volatile.Write(ref m_FrameCount, Time.frameCount);

    /// <summary>The engine's quitting notification: the thread ends at its next check.</summary>
    public static void OnQuiting() => Volatile.Write(ref m_Quited, 1);

    static void Start()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        s_World = world;
        Volatile.Write(ref m_Quited, world.IsQuitting ? 1 : 0);
        Volatile.Write(ref m_FrameCount, world.Time.frameCount);
        m_LogFile = App.persistentDataPath + FileName;
        world.Hooks.BeforeRender.Add(UpdateFrame);
        world.Hooks.Quitting.Add(OnQuiting);
        int generation = Interlocked.Increment(ref s_Generation);
        var file = m_LogFile;
        var thread = new Thread(() => CheckMainThread(world, generation, file)) { IsBackground = true, Name = "MainThreadDeadDetector" };
        thread.Start();
    }

    /// <summary>
    /// The watchdog thread's body; ends after quitting, when a newer run took the watchdog over, or when its engine run
    /// ended without quitting (a disposed engine's folders are gone and its frames stop for good).
    /// </summary>
    static void CheckMainThread(World world, int generation, string logFile)
    {
        var text = new StringBuilder();
        bool Ended() => Volatile.Read(ref m_Quited) != 0 || Volatile.Read(ref s_Generation) != generation
                        || !World.HasCurrent || World.Current != world;
        while (true)
        {
            if (Ended()) return;
            int frame = Volatile.Read(ref m_FrameCount);
            Thread.Sleep(checkIntervalMs);
            if (Ended()) return;
            if (Volatile.Read(ref m_FrameCount) != frame) continue;
            lock (m_Lock)
            {
                var method = Volatile.Read(ref m_CurrentMethod) ?? "";
                text.Append(method).Append('\n');
                // A failed write is reported and watching goes on; the next stall tries the whole text again.
                try { File.WriteAllText(logFile, text.ToString(), new UTF8Encoding(false)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"MainThreadDeadDetector: cannot write {logFile}: {e.Message}");
                }
                Log.Error(method);
            }
        }
    }
}
