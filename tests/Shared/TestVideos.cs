using System.Diagnostics;

namespace TestSupport;

/// <summary>Short test videos made with the ffmpeg program once per run: a colour turning round the hue circle with a tone, and a cut-off copy.</summary>
public static class TestVideos
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), "engine-video-fixtures", Environment.ProcessId.ToString());
    static readonly Lazy<string> _clip = new(() => Make("clip.mp4", 1));

    /// <summary>One second at 25 frames of 64×36 whose colour turns once round the hue circle, with a tone.</summary>
    public static string Clip => _clip.Value;

    /// <summary>The clip's first kilobyte: its header promises data that is not there.</summary>
    public static string Corrupt
    {
        get
        {
            var path = Path.Combine(Folder, "corrupt.mp4");
            if (!File.Exists(path)) File.WriteAllBytes(path, File.ReadAllBytes(Clip).AsSpan(0, 1024).ToArray());
            return path;
        }
    }

    static readonly Lazy<string> _wide = new(() => Make("wide.mp4", 0.2f, "4112x16"));

    /// <summary>A short strip wider than any video picture the engine takes.</summary>
    public static string TooWide => _wide.Value;

    static string Make(string name, float seconds, string size = "64x36")
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=red:size={size}:rate=25:duration={seconds},hue=h=t*360",
                     "-f", "lavfi", "-i", $"sine=frequency=440:duration={seconds}", "-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p",
                     "-c:a", "aac", "-shortest", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
        return path;
    }
}
