using System.Diagnostics;

namespace Engine;

public enum LogType { Error, Assert, Warning, Info, Exception }

/// <summary>The engine log: standard output plus subscribers, who hear messages on the thread that logged them.</summary>
public static class Log
{
    static readonly object _writeLock = new();

    /// <summary>Text, stack trace (empty for plain messages) and type of every message, from any thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>
    /// The same messages heard on the main thread: those logged there at once, those of other threads at the start
    /// of the next frame, through <see cref="MainThread"/>.
    /// </summary>
    public static event Action<string, string, LogType>? MainThreadMessageReceived;

    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(message, "", LogType.Info);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, new StackTrace(1, true).ToString(), LogType.Error);

    public static void Exception(Exception e, string? context = null)
    {
        var text = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(text, e.StackTrace ?? "", LogType.Exception);
    }

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, new StackTrace(1, true).ToString(), LogType.Assert);
    }

    static void Write(string message, string stackTrace, LogType type)
    {
        if (WriteToConsole)
        {
            var prefix = type switch
            {
                LogType.Info => "",
                LogType.Warning => "warning: ",
                LogType.Error => "error: ",
                LogType.Assert => "assert: ",
                _ => "exception: "
            };
            lock (_writeLock)
            {
                var output = type is LogType.Info or LogType.Warning ? Console.Out : Console.Error;
                output.WriteLine(prefix + message);
                if (type == LogType.Exception && stackTrace.Length > 0) output.WriteLine(stackTrace);
                output.Flush();
            }
        }
        if (MainThreadMessageReceived is not null)
        {
            if (MainThread.IsMainThread) TellMainThread(message, stackTrace, type);
            else MainThread.Post(() => TellMainThread(message, stackTrace, type));
        }
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string, string, LogType>)h)(message, stackTrace, type); }
            catch (Exception e) { lock (_writeLock) Console.Error.WriteLine($"log subscriber failed: {e.Message}"); }
        }
    }

    static void TellMainThread(string message, string stackTrace, LogType type)
    {
        var handlers = MainThreadMessageReceived;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string, string, LogType>)h)(message, stackTrace, type); }
            catch (Exception e) { lock (_writeLock) Console.Error.WriteLine($"main-thread log subscriber failed: {e.Message}"); }
        }
    }
}
