using System.Numerics;
using Engine.Tests.UI;
using Engine.Tests.Window;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>A video shown by a raw image on a canvas in the shared window.</summary>
[Collection("window")]
public sealed class VideoWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    [WindowFact]
    public void PlayingVideo_ChangesWhatTheRawImageShows_AndReportsItsEnd()
    {
        WindowEngine.MakeCamera(background: Color.black);
        var canvas = UiFixture.RootCanvas("screen");
        var panel = UiFixture.Rect("display", canvas.transform, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var display = UiFixture.Add<RawImage>(panel);
        var player = panel.gameObject.AddComponent<VideoPlayer>();
        player.url = TestVideos.Clip;
        bool ended = false;
        player.prepareCompleted += p => display.texture = p.texture;
        player.loopPointReached += _ => ended = true;

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (player.frame < 2 && DateTime.UtcNow < deadline) { Thread.Sleep(5); _engine.Render(); }
        var first = _engine.Screenshot("video-early");
        while (player.frame < 15 && DateTime.UtcNow < deadline) { Thread.Sleep(5); _engine.Render(); }
        var later = _engine.Screenshot("video-later");
        while (!ended && DateTime.UtcNow < deadline) { Thread.Sleep(5); _engine.Render(); }

        int lit = 0, changed = 0;
        var (a, b) = (first.GetRawTextureData(), later.GetRawTextureData());
        for (int i = 0; i < a.Length; i += 4)
        {
            if (a[i] + a[i + 1] + a[i + 2] > 90) lit++;
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) changed++;
        }
        int pixels = a.Length / 4;
        Assert.True(lit > pixels / 2, $"the picture fills the window ({lit} of {pixels} lit)");
        Assert.True(changed > pixels / 20, $"the two frames differ ({changed} of {pixels} pixels)");
        Assert.True(ended, "the end was reported");
    }
}
