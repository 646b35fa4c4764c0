using System.Runtime.InteropServices;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Facts about the running application and the machine, and the request to quit.</summary>
public static class App
{
    static EngineOptions Options => World.Current.Options;

    public static string persistentDataPath => Options.PersistentDataPath;
    public static string streamingAssetsPath => Options.StreamingAssetsPath;
    public static string temporaryCachePath => Options.TemporaryCachePath;
    public static string dataPath => Options.DataPath;
    public static string picturesPath => Options.PicturesPath;
    public static string version => Options.Version;
    public static string identifier => Options.Identifier;
    public static bool isPlaying => World.HasCurrent && World.Current.IsPlaying;
    public static bool isDevelopmentBuild => World.HasCurrent && World.Current.Options.DevelopmentBuild;
    public static bool isQuitting => World.HasCurrent && World.Current.IsQuitting;

    public static RuntimePlatform platform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>A desktop always has the local network; tests may set it to model a lost connection.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static int targetFrameRate
    {
        get => EngineLoop.Current?.TargetFrameRate ?? -1;
        set { if (EngineLoop.Current is { } loop) loop.TargetFrameRate = value; }
    }

    public static bool runInBackground { get; set; } = true;

    public static SystemFacts system { get; } = new();

    /// <summary>Ends the frame loop after the current frame; scripts hear quit first.</summary>
    public static void Quit() => EngineLoop.Current?.RequestQuit();
}

/// <summary>What the device says about itself.</summary>
public sealed class SystemFacts
{
    public string deviceModel => $"{Environment.MachineName} ({RuntimeInformation.OSArchitecture})";
    public string deviceName => Environment.MachineName;
    public string operatingSystem => RuntimeInformation.OSDescription;
    public string deviceUniqueIdentifier { get; } = MachineId();
    public int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public int pointerSize => IntPtr.Size;
    public int processorCount => Environment.ProcessorCount;
    public bool supportsInstancing => true;
    /// <summary>The GL 3.3 layer has no compute shaders, hence no GPU-filled or indirect draws.</summary>
    public bool supportsComputeShaders => false;

    static string MachineId()
    {
        try
        {
            if (File.Exists("/etc/machine-id")) return File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (IOException) { }
        return Environment.MachineName;
    }
}
