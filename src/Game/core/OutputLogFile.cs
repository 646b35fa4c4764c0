using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Web;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace TQ;

/// <summary>
/// Copies the engine's log into a text file under "/log/" of the persistent data folder and uploads such a file
/// on request. A run writes into a temporary file until <see cref="TempToCurrent"/> keeps it as the current file
/// (the previous current file becoming the last one). Lines come from any thread; one lock keeps them whole.
/// </summary>
public sealed class OutputLogFile
{
    public const int last = 1;
    public const int current = 2;
    public const string UploadField = "file";

    static readonly object _sync = new();
    static OutputLogFile? _instance;
    static bool isRecord;
    static bool isTemp = true;
    static FileStream? fileStream;
    static StreamWriter? writer;

    /// <summary>The date of the process start; a run that passes midnight keeps its first day's files.</summary>
    public static readonly string logName = DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static string systemInfo { get; private set; } = "unknown";

    /// <summary>The upload address; a setting of the package ("logUploadUrl") unless a caller sets another.</summary>
    public static string url = "";

    public static string playerGBID = "unknown";

    public static OutputLogFile instance => _instance ??= new OutputLogFile();

    public static string logPath => App.persistentDataPath + "/log/";
    public static string currentName => string.Format("{0}outLog_{1}.log", logPath, logName);
    public static string lastName => string.Format("{0}outLog_last_{1}.log", logPath, logName);
    public static string tempName => string.Format("{0}outLog_temp_{1}.log", logPath, logName);

    OutputLogFile() { }

    ~OutputLogFile() => StopRecord();

    /// <summary>Recording on or off; writing the current value does nothing.</summary>
    public bool recordLogFile
    {
        get => isRecord;
        set
        {
            if (value == isRecord) return;
            if (value) StartRecord();
            else StopRecord();
        }
    }

    /// <summary>Type 1 the last file; type 2 the temporary file while the run is still temporary, else the current file.</summary>
    public static string? GetName(int type) => type switch
    {
        last => lastName,
        current => isTemp ? tempName : currentName,
        _ => null,
    };

    /// <summary>Ends the temporary phase: the current file becomes the last, and the temporary file the current one (or is dropped when not recording).</summary>
    public void TempToCurrent()
    {
        lock (_sync)
        {
            isTemp = false;
            if (!File.Exists(tempName))
            {
                GameLog.Log("Cant find file: " + tempName);
                return;
            }
            try
            {
                if (File.Exists(currentName))
                {
                    if (File.Exists(lastName)) File.Delete(lastName);
                    File.Move(currentName, lastName);
                }
                if (isRecord)
                {
                    StopRecord();
                    File.Move(tempName, currentName);
                    StartRecord();
                }
                else File.Delete(tempName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StopRecord();
                GameLog.LogError(e.Message);
            }
        }
    }

    /// <summary>Starts the upload of the file of that type as a routine of the asynchronous request manager.</summary>
    public Routine? StartUploadFile(int type)
    {
        var host = Facade.instance?.GetManager<AsyncRequestManager>();
        if (!host.IsAlive())
        {
            GameLog.LogError("Log file upload: no request manager to run it");
            return null;
        }
        return host!.StartRoutine(UploadFile(type));
    }

    /// <summary>The engine log's receiver while recording: errors, plain lines and exceptions; an error brings its stack trace.</summary>
    public static void OutputLog(string message, string stackTrace, LogType type)
    {
        if (message.Contains("sending message header failed", StringComparison.OrdinalIgnoreCase)) return;
        string? name = type switch
        {
            LogType.Error => "Error",
            LogType.Info => "Log",
            LogType.Exception => "Exception",
            _ => null,
        };
        if (name is null) return;
        var line = string.Format("[{0}] [{1}] : {2}", DateTime.Now.ToString(CultureInfo.CurrentCulture), name, message);
        lock (_sync)
        {
            if (writer is null) return;
            try
            {
                writer.WriteLine(line);
                if (type == LogType.Error && stackTrace.Length > 0) writer.WriteLine(stackTrace);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Logging here would come straight back to this writer; the console still has the line.
                Console.Error.WriteLine("log file write failed: " + e.Message);
            }
        }
    }

    static void StartRecord()
    {
        lock (_sync)
        {
            if (isRecord) return;
            isRecord = true;
            try
            {
                Directory.CreateDirectory(logPath);
                fileStream = new FileStream(GetName(current)!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                writer = new StreamWriter(fileStream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.LogError(e.Message);
                CloseFile();
                isRecord = false;
                return;
            }
            var s = App.system;
            systemInfo = string.Format("{0} # {1} # {2}", s.deviceModel, s.deviceName, s.operatingSystem);
            writer.WriteLine("System Info： " + systemInfo);
            Log.MessageReceived += OutputLog;
        }
        GameLog.Log("Start record log file.");
    }

    static void StopRecord()
    {
        lock (_sync)
        {
            if (!isRecord) return;
            GameLog.Log("Stop record log file.");
            Log.MessageReceived -= OutputLog;
            CloseFile();
            systemInfo = "unknown";
            isRecord = false;
        }
    }

    static void CloseFile()
    {
        writer?.Dispose();
        fileStream?.Dispose();
        writer = null;
        fileStream = null;
    }

    IEnumerator UploadFile(int type)
    {
        var name = GetName(type);
        if (name is null)
        {
            GameLog.LogError("Log file type error");
            yield break;
        }
        if (!File.Exists(name))
        {
            GameLog.LogError("Cant find file：" + name);
            yield break;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(name, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            bytes = memory.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("Log flie upload failed: " + e.Message);
            yield break;
        }
        var address = string.IsNullOrEmpty(url) ? PackageSettings.current.logUploadUrl : url;
        if (!UploadAddressAllowed(address)) yield break;
        var stamp = DateTime.Now.ToString(CultureInfo.CurrentCulture).Replace(' ', '_').Replace('/', '_').Replace(':', '_');
        var fileName = string.Format("Log_{0}_{1}.log", playerGBID, stamp);
        using var request = HttpRequest.PostMultipart(address, [], UploadField, fileName, bytes, HttpRequest.BinaryContentType);
        var upload = request.Send();
        yield return upload;
        if (upload.error is not null) GameLog.LogError("Log flie upload failed: " + upload.error);
        else GameLog.Log(string.Format("Log file upload complete: {0}", fileName));
    }

    /// <summary>A whole log travels only over HTTPS, or to this machine.</summary>
    static bool UploadAddressAllowed(string address)
    {
        if (Engine.Web.SafeAddress.IsHttpsOrLoopback(address)) return true;
        GameLog.LogError("Log flie upload failed: the upload address must use HTTPS");
        return false;
    }

    /// <summary>Back to the start of a run: recording off, temporary phase, default address and player.</summary>
    internal static void ResetForNewRun()
    {
        StopRecord();
        isTemp = true;
        url = "";
        playerGBID = "unknown";
    }
}
