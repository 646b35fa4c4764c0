namespace Engine;

/// <summary>How an engine starts: its folders, window and clock. The client fills it from its command line.</summary>
public sealed record EngineOptions
{
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "engine-data");
    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "package");
    public string TemporaryCachePath { get; init; } = Path.Combine(Path.GetTempPath(), "engine-cache");
    public string DataPath { get; init; } = AppContext.BaseDirectory;
    public string PicturesPath { get; init; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Client";
    public string Version { get; init; } = "1.0.0";
    public string Identifier { get; init; } = "com.game.client";

    /// <summary>Real time advances only with stepped frames (tests).</summary>
    public bool ManualClock { get; init; }

    /// <summary>A developers' build: the developers' keys and windows are on.</summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>Every engine object is listed in the world's object registry for the developers' pages (on by default).</summary>
    public bool TrackObjects { get; init; } = true;

    /// <summary>Creates the folders that do not exist yet.</summary>
    public void EnsureFolders()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }
}
