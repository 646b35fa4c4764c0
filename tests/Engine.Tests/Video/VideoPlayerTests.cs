using System.Diagnostics;
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>Video players run by the frame loop without a window, decoding real files with ffmpeg.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    VideoPlayer Player(string path, bool loop = false)
    {
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.url = path;
        player.isLooping = loop;
        player.playOnAwake = false;
        return player;
    }

    void StepUntil(Func<bool> done, string what, float seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} not within {seconds} s");
            Thread.Sleep(2);
            _engine.Step(1, 1 / 50f);
        }
    }

    [Fact]
    public void Playing_ShowsSuccessiveFramesInItsTexture_AndReportsItsEnd()
    {
        var player = Player(TestVideos.Clip);
        var frames = new List<long>();
        int ends = 0;
        player.frameReady += (_, f) => frames.Add(f);
        player.loopPointReached += _ => ends++;
        player.Play();
        StepUntil(() => player.isPrepared, "preparing");
        Assert.Equal((64, 36, 25.0), (player.width, player.height, player.frameRate));
        Assert.Equal(1.0, player.length, 1);
        Assert.True(player.isPlaying);

        StepUntil(() => player.frame >= 3, "the third frame");
        var early = (byte[])player.texture!.GetRawTextureData().Clone();
        StepUntil(() => player.frame >= 15, "the fifteenth frame");
        Assert.NotEqual(early, player.texture.GetRawTextureData());

        StepUntil(() => ends > 0, "the end");
        Assert.False(player.isPlaying);
        Assert.Equal(24, frames[^1]);
        Assert.Equal(frames.OrderBy(f => f), frames);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void FramesFollowThePlayTime_AndPauseHoldsIt()
    {
        var player = Player(TestVideos.Clip);
        player.Play();
        StepUntil(() => player.isPrepared && player.frame >= 0, "the first frame");
        // With frames decoded ahead, each step of 0.1 s lands on frame 25 × time.
        for (int i = 0; i < 5; i++) { Thread.Sleep(50); _engine.Step(1, 0.1f); }
        double t = player.time;
        Assert.InRange(player.frame, (long)(t * 25) - 6, (long)(t * 25));
        player.Pause();
        long held = player.frame;
        _engine.Step(5, 0.1f);
        Assert.Equal((held, t), (player.frame, player.time));
        Assert.True(player.isPaused);
    }

    [Fact]
    public void LoopingVideo_StartsOverAfterItsEnd()
    {
        var player = Player(TestVideos.Clip, loop: true);
        int ends = 0;
        player.loopPointReached += _ => ends++;
        player.Play();
        StepUntil(() => ends == 1, "the first end");
        StepUntil(() => player.isPlaying && player.frame is >= 0 and < 10, "playing again from the start");
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("missing")]
    [InlineData("too wide")]
    public void BadFile_GivesTheErrorEventWithinASecond(string kind)
    {
        var path = kind switch
        {
            "corrupt" => TestVideos.Corrupt,
            "too wide" => TestVideos.TooWide,
            _ => Path.Combine(_engine.Root, "nothing.mp4"),
        };
        var player = Player(path);
        string? error = null;
        player.errorReceived += (_, e) => error = e;
        using var log = new CapturedLog();
        player.Play();
        StepUntil(() => error is not null, "the error event", seconds: 1);
        Assert.Contains(path, error);
        Assert.False(player.isPlaying || player.isPrepared);
        Assert.True(log.Has(LogType.Error, path));
    }

    [Fact]
    public void FileSound_PlaysThroughTheObjectsAudioSource()
    {
        var player = Player(TestVideos.Clip);
        player.Play();
        StepUntil(() => player.audioOutput is not null, "the sound");
        Assert.True(player.audioOutput!.isPlaying);
        Assert.InRange(player.audioOutput.length, 0.9f, 1.1f);
        player.Stop();
        Assert.False(player.audioOutput.isPlaying);
    }
}
