using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>A two-bone strip drawn into the shared window: what its bones do shows in the pixels.</summary>
[Collection("window")]
public sealed class SkinnedMeshWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 40 && p.b < 40;

    bool RedAt(ImagePixels frame, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return IsRed(frame.GetPixel((int)screen.X, (int)screen.Y));
    }

    public static TheoryData<string> Shaders() => [BuiltInShaders.UnlitName, BuiltInShaders.ForwardName];

    [WindowTheory]
    [MemberData(nameof(Shaders))]
    public void SecondBone_BendsAndMovesTheUpperQuad_WhileTheLowerStays(string shader)
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        RenderSettings.current.ambientLight = Color.white;
        var material = new TestMaterial(shader).Set("_Color", Color.red);
        var strip = new SkinnedStrip(new Vector3(0, -1, 5), material);
        Vector3 lower = new(0, -0.5f, 5), upper = new(0, 0.5f, 5), right = new(0.6f, 0, 5), moved = new(1.5f, 0.5f, 5);

        var straight = _engine.Render();
        Assert.True(RedAt(straight, camera, lower), "lower quad at rest");
        Assert.True(RedAt(straight, camera, upper), "upper quad at rest");
        Assert.False(RedAt(straight, camera, right), "nothing right of the knee at rest");

        strip.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var bent = _engine.Render();
        Assert.True(RedAt(bent, camera, lower), "lower quad stays");
        Assert.False(RedAt(bent, camera, upper), "upper quad left its rest place");
        Assert.True(RedAt(bent, camera, right), "upper quad turned to the right of the knee");

        strip.knee.localRotation = Quaternion.Identity;
        strip.knee.localPosition = new Vector3(1.5f, 1, 0);
        var shifted = _engine.Render();
        Assert.True(RedAt(shifted, camera, lower), "lower quad stays when the knee moves");
        Assert.False(RedAt(shifted, camera, upper), "upper quad left with the knee");
        Assert.True(RedAt(shifted, camera, moved), "upper quad drawn where the knee moved it");
    }
}
