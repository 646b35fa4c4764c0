using Engine.Assets;
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// Plays a video file (<see cref="url"/>, a path on disk) into <see cref="texture"/>, which a raw image can show.
/// Preparing starts a worker that decodes frames ahead with the <c>ffmpeg</c> program; each frame the world's
/// <see cref="VideoSystem"/> moves the play time on and puts the frame of that time into the texture. Its sound goes
/// through an <see cref="AudioSource"/> on the same object. <see cref="prepareCompleted"/>, <see cref="frameReady"/>,
/// <see cref="loopPointReached"/> (the end, also of each loop) and <see cref="errorReceived"/> (a missing, corrupt or
/// undecodable file, or no ffmpeg) are raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    FrameDecoder? _decoder;
    bool _playWhenPrepared, _soundAttached, _started;
    long _shownFrame = -1;

    public VideoPlayer() => World.Current.GetSystem<VideoSystem>().Add(this);

    public string url { get; set; } = "";
    public bool isLooping { get; set; }
    /// <summary>Starts playing when the player first runs (its first frame in the world).</summary>
    public bool playOnAwake { get; set; } = true;
    /// <summary>Whether the file's sound plays through the object's audio source.</summary>
    public bool playSound { get; set; } = true;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the video.</summary>
    public double time { get; private set; }

    /// <summary>Length in seconds (0 until prepared).</summary>
    public double length { get; private set; }
    public double frameRate { get; private set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>The index of the frame in <see cref="texture"/>, -1 before the first.</summary>
    public long frame => _shownFrame;

    /// <summary>The picture, made when prepared at the video's size.</summary>
    public Texture2D? texture { get; private set; }

    public AudioSource? audioOutput { get; private set; }

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer, long>? frameReady;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>Starts decoding the file; <see cref="prepareCompleted"/> follows on a later frame.</summary>
    public void Prepare()
    {
        if (_decoder is not null) return;
        var path = Path.IsPathRooted(url) ? url : Path.Combine(App.streamingAssetsPath, url);
        _decoder = new FrameDecoder(path, playSound);
    }

    /// <summary>Plays from where it is; an unprepared player prepares first and plays once prepared.</summary>
    public void Play()
    {
        _started = true;
        if (!isPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        isPlaying = true;
        isPaused = false;
        if (audioOutput is { } a)
        {
            if (a.isPaused) a.UnPause();
            else if (!a.isPlaying) { a.Play(); a.time = (float)time; }
        }
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
        audioOutput?.Pause();
    }

    /// <summary>Stops, lets the decoder go and goes back to the start; playing again prepares afresh.</summary>
    public void Stop()
    {
        _started = true;
        isPlaying = isPaused = _playWhenPrepared = false;
        time = 0;
        audioOutput?.Stop();
        Release();
        isPrepared = false;
        _shownFrame = -1;
    }

    /// <summary>Lets the decoder go without touching other engine objects (the world is ending).</summary>
    internal void Shutdown() => Release();

    void Release()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    internal void Step(float deltaTime)
    {
        if (IsDestroyed) { Release(); return; }
        if (!_started && playOnAwake && isActiveAndEnabled && !string.IsNullOrEmpty(url)) Play();
        if (_decoder is not { } decoder) return;
        if (decoder.error is { } problem)
        {
            Release();
            isPlaying = isPrepared = _playWhenPrepared = false;
            Log.Error(problem);
            errorReceived?.Invoke(this, problem);
            return;
        }
        if (!isPrepared)
        {
            if (decoder.info is not { } info || (decoder.queued == 0 && !decoder.finished)) return;
            Prepared(info);
            if (_playWhenPrepared) { _playWhenPrepared = false; Play(); }
        }
        AttachSound(decoder);
        if (!isPlaying || !isActiveAndEnabled) return;

        time += deltaTime;
        long wanted = (long)Math.Floor(time * frameRate);
        byte[]? newest = null;
        long newestIndex = -1;
        while (decoder.TryPeek(out var next) && (next <= wanted || _shownFrame < 0) && decoder.TryTake(out var index, out var pixels))
        {
            if (newest is not null) decoder.Return(newest);
            (newest, newestIndex) = (pixels, index);
            if (_shownFrame < 0 && next >= wanted) break;
        }
        if (newest is not null) Show(decoder, newest, newestIndex);
        if (decoder.finished && decoder.queued == 0 && newest is null && time >= Math.Max(length, (_shownFrame + 1) / frameRate))
            ReachedEnd();
    }

    void Prepared(VideoInfo info)
    {
        isPrepared = true;
        width = info.width;
        height = info.height;
        frameRate = info.frameRate;
        length = info.length;
        if (texture is null || texture.width != width || texture.height != height)
            texture = new Texture2D(width, height, TextureFormat.RGBA32, false, Path.GetFileNameWithoutExtension(url));
        Log.Info($"video {Path.GetFileName(url)}: {width}x{height} at {frameRate:0.##} frames a second, {length:0.##} s");
        prepareCompleted?.Invoke(this);
    }

    void Show(FrameDecoder decoder, byte[] pixels, long index)
    {
        var target = texture!.GetRawTextureData();
        Buffer.BlockCopy(pixels, 0, target, 0, Math.Min(pixels.Length, target.Length));
        texture.Apply();
        decoder.Return(pixels);
        _shownFrame = index;
        frameReady?.Invoke(this, index);
    }

    void AttachSound(FrameDecoder decoder)
    {
        if (_soundAttached || decoder.sound is not { } wav) return;
        _soundAttached = true;
        try
        {
            var clip = new AudioClip(Path.GetFileNameWithoutExtension(url) + " sound", wav, "wav");
            audioOutput = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            audioOutput.clip = clip;
            if (isPlaying) { audioOutput.Play(); audioOutput.time = (float)time; }
        }
        catch (AssetLoadException e) { Log.Warning($"video {url}: its sound cannot be read: {e.Message}"); }
    }

    void ReachedEnd()
    {
        if (isLooping)
        {
            Release();
            time = 0;
            _shownFrame = -1;
            Prepare();
            isPrepared = false;
            _playWhenPrepared = true;
            isPlaying = false;
            audioOutput?.Stop();
        }
        else
        {
            isPlaying = false;
            audioOutput?.Stop();
        }
        loopPointReached?.Invoke(this);
    }
}
