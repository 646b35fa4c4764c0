using System.Diagnostics;
using System.Globalization;

namespace Engine.Video;

/// <summary>What the <c>ffprobe</c> program says of a video file: picture size, frame rate, length and whether it has sound.</summary>
internal sealed record VideoInfo(int width, int height, double frameRate, double length, bool hasAudio)
{
    /// <summary>Reads the file's first video stream; an error text when the file is missing, unreadable or has no picture.</summary>
    public static (VideoInfo? info, string? error) Probe(string path, CancellationToken cancel)
    {
        if (!File.Exists(path)) return (null, $"video file {path} does not exist");
        var start = new ProcessStartInfo(FfmpegTools.Probe)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate:format=duration", "-of", "default=noprint_wrappers=1", path })
            start.ArgumentList.Add(a);
        string output, errors;
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("ffprobe did not start");
            var stderr = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000)) { process.Kill(); return (null, $"ffprobe did not answer for {path}"); }
            cancel.ThrowIfCancellationRequested();
            errors = stderr.Result;
            if (process.ExitCode != 0) return (null, $"video file {path} cannot be read: {FirstLine(errors)}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (null, $"{FfmpegTools.Probe} cannot run ({e.Message}); install the ffmpeg package");
        }
        int width = 0, height = 0;
        double rate = 0, length = 0;
        bool audio = false, video = false;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var (key, value) = (line[..eq], line[(eq + 1)..]);
            switch (key)
            {
                case "codec_type": if (value == "audio") audio = true; else if (value == "video") video = true; break;
                case "width" when width == 0: int.TryParse(value, CultureInfo.InvariantCulture, out width); break;
                case "height" when height == 0: int.TryParse(value, CultureInfo.InvariantCulture, out height); break;
                case "avg_frame_rate" when rate == 0: rate = Ratio(value); break;
                case "duration": double.TryParse(value, CultureInfo.InvariantCulture, out length); break;
            }
        }
        if (!video || width <= 0 || height <= 0) return (null, $"video file {path} has no picture stream");
        return (new VideoInfo(width, height, rate > 0 ? rate : 25, length, audio), null);
    }

    static double Ratio(string value)
    {
        var parts = value.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) &&
            double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) && d > 0) return n / d;
        return double.TryParse(value, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }

    internal static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? "no reason given" : line;
    }
}
