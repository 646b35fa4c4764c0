using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// Decodes one video file on a worker thread: asks <c>ffprobe</c> for its size and rate, then reads raw RGBA frames
/// from an <c>ffmpeg</c> process into a few reused buffers, at most <see cref="Ahead"/> frames ahead of the main
/// thread, which takes them with <see cref="TryTake"/> and gives each buffer back with <see cref="Return"/>. The
/// file's sound is decoded to WAV bytes beside the picture, on a second worker. A missing, corrupt or undecodable file ends in
/// <see cref="error"/>; <see cref="Dispose"/> kills the processes and ends the worker.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Ahead = 6;

    readonly string _path;
    readonly bool _wantSound;
    readonly CancellationTokenSource _cancel = new();
    readonly Queue<(long index, byte[] pixels)> _frames = new();
    readonly Stack<byte[]> _free = new();
    readonly SemaphoreSlim _slots = new(Ahead, Ahead);
    readonly object _lock = new();
    Process? _process, _soundProcess;

    public FrameDecoder(string path, bool wantSound)
    {
        _path = path;
        _wantSound = wantSound;
        new Thread(Run) { IsBackground = true, Name = "video decoder" }.Start();
    }

    public VideoInfo? info { get; private set; }
    public string? error { get; private set; }

    /// <summary>The file's sound as WAV bytes once decoded; null while decoding or when it has none.</summary>
    public byte[]? sound { get; private set; }

    /// <summary>True when every frame of the file has been read.</summary>
    public bool finished { get; private set; }

    public int queued { get { lock (_lock) return _frames.Count; } }

    /// <summary>The index of the next decoded frame, if one is waiting.</summary>
    public bool TryPeek(out long index)
    {
        lock (_lock)
        {
            index = _frames.Count > 0 ? _frames.Peek().index : -1;
            return _frames.Count > 0;
        }
    }

    public bool TryTake(out long index, out byte[] pixels)
    {
        lock (_lock)
        {
            if (_frames.Count > 0)
            {
                (index, pixels) = _frames.Dequeue();
                return true;
            }
        }
        (index, pixels) = (-1, []);
        return false;
    }

    public void Return(byte[] pixels)
    {
        lock (_lock) _free.Push(pixels);
        _slots.Release();
    }

    void Run()
    {
        try
        {
            var (probed, problem) = VideoInfo.Probe(_path, _cancel.Token);
            if (probed is null) { error = problem; return; }
            if (TooLarge(probed) is { } refusal) { error = refusal; return; }
            info = probed;
            if (_wantSound && probed.hasAudio) new Thread(RunSound) { IsBackground = true, Name = "video sound decoder" }.Start();
            Decode(probed);
        }
        catch (Exception e)
        {
            // The top of a worker thread: whatever went wrong (a killed process, a stopped player) ends in the error
            // the main thread reports, never in an exception that would end the program.
            if (!_cancel.IsCancellationRequested) error = $"video {_path}: {e.GetBaseException().Message}";
        }
    }

    /// <summary>
    /// The largest side of a picture a video may have: every frame is held whole in memory several times over (the
    /// decoder's buffers and the texture), so a larger one is refused before anything is decoded.
    /// </summary>
    public const int MaxSide = 4096;

    string? TooLarge(VideoInfo probed)
    {
        int limit = Math.Min(MaxSide, Assets.Texture2D.deviceSideLimit);
        return probed.width <= limit && probed.height <= limit ? null
            : $"video {_path}: its picture is {probed.width}x{probed.height}; refused (at most {limit} on a side)";
    }

    void RunSound()
    {
        // The top of a worker thread: on any failure the picture plays on without its sound.
        try { sound = DecodeSound(); }
        catch (Exception) { }
    }

    ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo(FfmpegTools.Decoder) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    void Decode(VideoInfo v)
    {
        int size = v.width * v.height * 4;
        using var process = Process.Start(Start("-v", "error", "-nostdin", "-i", _path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-"))
                            ?? throw new InvalidOperationException("ffmpeg did not start");
        _process = process;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.BaseStream;
        long index = 0;
        while (true)
        {
            _slots.Wait(_cancel.Token);
            byte[] buffer;
            lock (_lock) buffer = _free.Count > 0 ? _free.Pop() : new byte[size];
            int read = 0;
            while (read < size)
            {
                int n = output.Read(buffer, read, size - read);
                if (n == 0) break;
                read += n;
            }
            if (read < size)
            {
                Return(buffer);
                break;
            }
            lock (_lock) _frames.Enqueue((index++, buffer));
        }
        process.WaitForExit();
        if (process.ExitCode != 0 && !_cancel.IsCancellationRequested)
            error = $"video {_path} cannot be decoded: {VideoInfo.FirstLine(errors.Result)}";
        else if (index == 0 && !_cancel.IsCancellationRequested)
            error = $"video {_path} has no frames";
        finished = true;
    }

    byte[]? DecodeSound()
    {
        using var process = Process.Start(Start("-v", "error", "-nostdin", "-i", _path, "-vn", "-ac", "2", "-ar", "44100", "-f", "wav", "-"))
                            ?? throw new InvalidOperationException("ffmpeg did not start");
        _soundProcess = process;
        _ = process.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(bytes);
        process.WaitForExit();
        return process.ExitCode == 0 && bytes.Length > 44 ? bytes.ToArray() : null;
    }

    public void Dispose()
    {
        _cancel.Cancel();
        Kill(_process);
        Kill(_soundProcess);
    }

    static void Kill(Process? process)
    {
        try { if (process is { HasExited: false }) process.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}
