using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Graphics;
using Engine.Tests.Window;

namespace Engine.Tests.Animation;

/// <summary>The sample character drawn into the shared window while the frame loop animates it.</summary>
[Collection("window")]
public sealed class CharacterWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static readonly Color Background = Color.blue;

    static int Differing(Texture2DPixels a, Texture2DPixels b)
    {
        int n = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (a.Get(x, y) != b.Get(x, y)) n++;
        return n;
    }

    static int NotBackground(Texture2DPixels p)
    {
        int n = 0;
        for (int y = 0; y < p.height; y++)
            for (int x = 0; x < p.width; x++)
                if (p.Get(x, y) is var c && !(c.r < 10 && c.g < 10 && c.b > 245)) n++;
        return n;
    }

    [WindowFact]
    public void WalkingCharacter_ChangesItsPoseBetweenScreenshots()
    {
        WindowEngine.MakeCamera(background: Background);
        RenderSettings.current.ambientLight = Color.white;
        var (_, animator, _) = new SampleCharacter(_engine.Root).Spawn(new Vector3(0, -1, 3.5f));
        animator.SetBool("moving", true);
        for (int i = 0; i < 20; i++) _engine.Render();
        Assert.Equal("walk", animator.GetCurrentAnimatorStateInfo(0).name);

        var first = new Texture2DPixels(_engine.Screenshot("character-walk-a"));
        for (int i = 0; i < 14; i++) _engine.Render();   // about a quarter of the walk cycle later
        var second = new Texture2DPixels(_engine.Screenshot("character-walk-b"));

        Assert.True(NotBackground(first) > 2000, $"the character covers {NotBackground(first)} pixels");
        Assert.True(Differing(first, second) > 300, $"{Differing(first, second)} pixels changed between the screenshots");
    }

    static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 120 && p.r < 60 && p.b < 60;

    [WindowFact]
    public void PartReboundByBoneName_FollowsTheSecondSkeleton()
    {
        var camera = WindowEngine.MakeCamera(background: Background);
        var character = new SampleCharacter(_engine.Root);
        var (source, _, sourceBody) = character.Spawn(new Vector3(-1.2f, -1, 5));
        var (target, targetAnimator, targetBody) = character.Spawn(new Vector3(0.6f, -1, 5));
        source.GetComponent<Animator>()!.enabled = false;
        targetAnimator.enabled = false;
        targetBody.gameObject.SetActive(false);

        var part = new GameObject("part").AddComponent<SkinnedMeshRenderer>();
        part.transform.SetParent(target.transform, false);
        part.sharedMesh = sourceBody.sharedMesh;
        part.bones = sourceBody.bones;
        part.sharedMaterial = new TestMaterial(BuiltInShaders.UnlitName).Set("_Color", Color.green);
        Assert.True(part.RebindTo(target.transform));

        var head = target.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Head")!;
        bool GreenAtHead(ImagePixels frame, Vector3 headWorld)
        {
            var s = camera.WorldToScreenPoint(headWorld + new Vector3(0, 0.2f, 0));
            return IsGreen(frame.GetPixel((int)s.X, (int)s.Y));
        }
        var rest = head.position;
        var before = _engine.Render();
        Assert.True(GreenAtHead(before, rest), "the part's head is drawn on the second skeleton");

        source.transform.Find("Bip001")!.localPosition += new Vector3(0, 0.6f, 0);
        var sourceMoved = _engine.Render();
        Assert.True(GreenAtHead(sourceMoved, rest), "moving the first skeleton leaves the part");

        target.transform.Find("Bip001")!.localPosition += new Vector3(0.8f, 0, 0);
        var moved = _engine.Render();
        Assert.False(GreenAtHead(moved, rest), "the part's head left its old place");
        Assert.True(GreenAtHead(moved, head.position), "the part's head moved with the second skeleton");
    }
}

/// <summary>Pixels of a decoded screenshot as bytes.</summary>
internal sealed class Texture2DPixels(Engine.Assets.Texture2D texture)
{
    public int width { get; } = texture.width;
    public int height { get; } = texture.height;

    public (byte r, byte g, byte b) Get(int x, int y)
    {
        var c = texture.GetPixel(x, y);
        return ((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f));
    }
}
