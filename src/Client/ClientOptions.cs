namespace Client;

/// <summary>What the client's command line asked for (read by <see cref="ClientCommandLine"/>).</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting with exit code 0; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Frames per second of game time, whatever the real frame rate ("--capture-framerate N"); 0 follows the real clock.</summary>
    public int CaptureFramerate { get; init; }

    /// <summary>Screenshots of the frame after a log line first contains a text (repeatable "--screenshot-on TEXT FILE").</summary>
    public IReadOnlyList<LogTriggeredScreenshots.Trigger> ScreenshotsOn { get; init; } = [];

    /// <summary>Key presses and clicks after a log line first contains a text (repeatable "--input-on TEXT ACTION").</summary>
    public IReadOnlyList<LogTriggeredInput.Trigger> InputOn { get; init; } = [];

    /// <summary>A text whose first log line ends the run once the screenshots due are written ("--quit-on TEXT").</summary>
    public string? QuitOn { get; init; }
    public string DataDir { get; init; } = DefaultDataDir();
    public string PackageDir { get; init; } = DefaultPackageDir();
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? Scene { get; init; }

    /// <summary>The server every address of the package settings is pointed at (scheme, host and port).</summary>
    public Uri? Server { get; init; }

    /// <summary>"builtin" keeps the engine's forward pipeline after the boot (for comparison); "custom", the default, hands over to the game's.</summary>
    public string Pipeline { get; init; } = "custom";

    /// <summary>A development build: the developers' keys and windows are on.</summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>Where the development tools write; none means "dev-output" in the data folder.</summary>
    public string? DevOutputDir { get; init; }

    /// <summary>The developers' log host that a development build sends its log to; none sends nothing.</summary>
    public LogHost? RemoteLog { get; init; }

    /// <summary>A log host as "--remote-log" names it: the host text as given (checked by the log client) and a port.</summary>
    public sealed record LogHost(string Host, int Port);

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "game-client");

    public static string DefaultPackageDir() => Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>
    /// Makes the folders the run writes into (the data folder, the screenshots' folders) before anything opens, so a
    /// path that cannot hold them is refused with one line instead of failing mid-run. Null when all are there.
    /// </summary>
    public string? PrepareFolders()
    {
        if (File.Exists(DataDir)) return $"--data {DataDir}: is a file, not a folder";
        if (MakeFolder(DataDir) is { } data) return $"--data {DataDir}: {data}";
        var shots = ScreenshotsOn.Select(t => ("--screenshot-on", t.File));
        if (Screenshot is not null) shots = shots.Prepend(("--screenshot", Screenshot));
        foreach (var (option, file) in shots)
        {
            if (Directory.Exists(file)) return $"{option} {file}: is a folder, not a file";
            if (MakeFolder(Path.GetDirectoryName(file)!) is { } why) return $"{option} {file}: {why}";
        }
        return null;
    }

    static string? MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first ancestor that exists says more than the runtime's message when it is a file.
            for (var up = folder; up is not null; up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"cannot make the folder {folder}: {up} is a file";
            return $"cannot make the folder {folder}: {e.Message}";
        }
    }
}
