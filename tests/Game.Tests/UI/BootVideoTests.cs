using Engine;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>The boot screen's introduction video, from the repository's template, with a video made by ffmpeg in the package.</summary>
public sealed class BootVideoTests : BootUiFixture
{
    const string Sound = "event:/data/intro";

    InitSceneUIManager Screens => GameManagerObject.GetComponent<InitSceneUIManager>() ?? GameManagerObject.AddComponent<InitSceneUIManager>();

    void WriteList(string videoName)
    {
        var videos = Path.Combine(global::Engine.App.streamingAssetsPath, InitUIView.VideosFolder);
        Directory.CreateDirectory(videos);
        File.Copy(TestVideos.Clip, Path.Combine(videos, "intro.mp4"), true);
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "Data", "displayedPicture.json"),
            $$"""
            { "images": [ { "image": "p1", "desc": "一" }, { "image": "p2", "desc": "二" } ], "time": 3,
              "audioName": "{{Sound}}", "videoName": "{{videoName}}", "introduceImage": "p2" }
            """);
    }

    void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not happen");
            Thread.Sleep(2);
            Engine.Step(1, 1 / 50f);
        }
    }

    static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    [Fact]
    public void PreparedVideo_WaitsBehindItsPlayButton_PlaysWithItsSound_AndOffersAReplayAtTheEnd()
    {
        WriteList("intro.mp4");
        var view = Screens.OpenUI();
        var player = view.videoPlayer!;
        StepUntil(() => view.playButton!.gameObject.activeInHierarchy, "the play button");

        Assert.False(view.imagePanel!.gameObject.activeSelf);
        Assert.True(Shown(view.introduceImage));
        Assert.Equal("p2", view.introduceImage!.sprite!.name);
        Assert.Same(player.texture, view.disPlayImage!.texture);
        Assert.False(player.isPlaying);
        Assert.False(player.playSound);

        view.playButton!.Click();
        Assert.False(view.playButton.gameObject.activeSelf);
        Assert.Equal(Sound, view.audioPlayer!.playing[view.videoSoundId]);
        StepUntil(() => player.frame >= 5, "playing");
        Assert.True(Shown(view.introduceImage), "the picture stays over the start of the video");

        bool ended = false;
        player.loopPointReached += _ => ended = true;
        StepUntil(() => ended, "the end");
        Engine.Step();
        Assert.True(Shown(view.rePlayButton));

        view.rePlayButton!.Click();
        StepUntil(() => player.isPlaying && player.frame >= 0, "the replay");
        Engine.Step();
        Assert.False(Shown(view.rePlayButton));
        Assert.InRange(player.frame, 0, 5);
    }

    [Fact]
    public void IntroductionPicture_GoesOnceTheVideoHasPlayedTwoAndAHalfSeconds()
    {
        WriteList("intro.mp4");
        var view = Screens.OpenUI();
        var player = view.videoPlayer!;
        player.isLooping = true;
        StepUntil(() => view.playButton!.gameObject.activeInHierarchy, "the play button");
        view.PlayVideo();
        float played = 0;
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (Shown(view.introduceImage) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            if (player.isPlaying) played += 1 / 50f;
            Engine.Step(1, 1 / 50f);
        }
        // Counted on the frames the video played (across its loops), give or take the frame the screen reads it in.
        Assert.InRange(played, 2.45f, 2.6f);
        Assert.False(view.isShowImage);
    }

    [Fact]
    public void MissingVideo_LeavesThePicturesInPlace()
    {
        WriteList("gone.mp4");
        var view = Screens.OpenUI();
        StepUntil(() => Logged("the introduction video cannot play"), "the failure");
        Engine.Step(3);
        Assert.True(view.imagePanel!.gameObject.activeSelf);
        Assert.False(view.videoPanel!.activeSelf);
    }

    [Fact]
    public void HidingTheScreen_LetsTheVideoGo_AndShowingItPreparesAgain()
    {
        WriteList("intro.mp4");
        var view = Screens.OpenUI();
        var player = view.videoPlayer!;
        StepUntil(() => view.playButton!.gameObject.activeInHierarchy, "the play button");

        Screens.HideUI();
        Assert.False(player.isPrepared);
        Screens.ShowUI();
        StepUntil(() => player.isPrepared, "preparing again");
    }
}
