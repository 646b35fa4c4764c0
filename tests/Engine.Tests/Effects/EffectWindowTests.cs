using System.Numerics;
using BundleBuilder;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
using Engine.Tests.UI;
using Engine.Tests.Window;

namespace Engine.Tests.Effects;

/// <summary>The shipped hit effect (a particle burst and a trail) drawn through the built-in pipeline into the shared window.</summary>
[Collection("window")]
public sealed class EffectWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static Prefab HitEffect()
    {
        var content = Path.Combine(App.temporaryCachePath, "content");
        Directory.CreateDirectory(Path.Combine(content, "effects"));
        File.WriteAllText(Path.Combine(content, BuildRules.FileName), "effects files\n");
        File.Copy(Fonts.Find("content/assets/effects/hit.prefab"), Path.Combine(content, "effects", "hit.prefab"));
        new ContentBuilder(content).Build(App.streamingAssetsPath);
        var bundle = Bundle.Open(Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder, "effects", "hit.prefab.bundle"))
                     ?? throw new InvalidOperationException("the effect bundle did not open");
        return bundle.LoadAsset<Prefab>("effects/hit.prefab") ?? throw new InvalidOperationException("no hit effect in its bundle");
    }

    static int Bright(ImagePixels frame, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (frame.GetPixel(x, y) is var (r, g, _, _) && r > 120 && g > 60) n++;
        return n;
    }

    [WindowFact]
    public void HitEffect_ShowsItsSparksAroundWhereItIsSpawned_AndItsTrailBehindAMovingStreak()
    {
        var camera = WindowEngine.MakeCamera(background: Color.black);
        var effect = HitEffect().Instantiate(new Vector3(-1, 0, 5), Quaternion.Identity);
        var sparks = effect.GetComponentInChildren<ParticleSystem>()!;
        var streak = effect.transform.Find("Streak")!;

        var frames = new List<ImagePixels>();
        for (int i = 0; i < 6; i++)
        {
            streak.position = new Vector3(0.2f + i * 0.25f, -1, 5);
            frames.Add(_engine.Render());
        }
        _engine.Screenshot("hit-effect");
        var frame = frames[^1];

        Assert.Equal(30, sparks.particleCount);
        var at = camera.WorldToScreenPoint(new Vector3(-1, 0, 5));
        int size = SharedWindow.Size;
        Assert.True(Bright(frame, (int)at.X - 40, (int)at.Y - 40, (int)at.X + 40, (int)at.Y + 40) > 60, "sparks around the effect");
        Assert.Equal(0, Bright(frame, 0, 0, 30, 30));
        var trail = camera.WorldToScreenPoint(new Vector3(1f, -1, 5));
        Assert.True(Bright(frame, (int)trail.X - 12, (int)trail.Y - 6, (int)trail.X + 12, (int)trail.Y + 6) > 10, "the trail behind the streak");

        EngineObject.Destroy(effect);
        var cleared = _engine.Render();
        cleared = _engine.Render();
        Assert.Equal(0, Bright(cleared, 0, 0, size, size));
    }
}
