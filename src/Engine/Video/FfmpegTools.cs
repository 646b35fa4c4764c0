namespace Engine.Video;

/// <summary>The names of the ffmpeg programs (Debian package "ffmpeg"), found on the path.</summary>
internal static class FfmpegTools
{
    public const string Decoder = "ffmpeg";
    public const string Probe = "ffprobe";
}
