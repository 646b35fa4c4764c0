using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Game.Tests.Core;
using TQ.Widgets;

namespace Game.Tests.UI.InWorld;

/// <summary>
/// The sprite-font label over a digits atlas of 20 × 30 pixel glyphs (100 pixels a unit, centred pivots): the shared
/// arrays per length, the quads, the style curves, the stop and the hand-back to the pool.
/// </summary>
public sealed class SpriteDamageLabelTests : FrameworkFixture
{
    readonly CSDamageStyleConfig _config;
    readonly CSSpriteAtlasChar _atlas;
    readonly List<GameObject> _recycled = new();

    public SpriteDamageLabelTests()
    {
        var texture = new Texture2D(200, 30, name: "digits");
        var holder = new GameObject("styles");
        _atlas = holder.AddComponent<CSSpriteAtlasChar>();
        for (int d = 0; d < 10; d++)
            _atlas.spriteList.Add(Sprite.Create(texture, new Rect(20 * d, 0, 20, 30), new Vector2(0.5f, 0.5f), 100, default, d.ToString()));
        _config = holder.AddComponent<CSDamageStyleConfig>();
        _config.styles =
        [
            new CSDamageStyle { atlas = _atlas, ScaleCurve = new AnimationCurve(new Keyframe(0, 1)), AlphaCurve = new AnimationCurve(new Keyframe(0, 1)),
                MoveCurve = new AnimationCurve(new Keyframe(0, 0, 20, 20), new Keyframe(3, 60, 20, 20)), MoveCurveX = new AnimationCurve(), OffsetX = 40, OffsetY = 10 },
            new CSDamageStyle { atlas = _atlas, MoveCurveX = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 100, 100, 100)) },
        ];
        CSSpriteDamageLabel.Recycle = _recycled.Add;
    }

    public override void Dispose()
    {
        CSSpriteDamageLabel.Recycle = null;
        base.Dispose();
    }

    CSSpriteDamageLabel Label()
    {
        var label = new GameObject("label").AddComponent<CSSpriteDamageLabel>();
        label.style = _config;
        label.mat = new Material(BuiltInShaders.UnlitName, "template");
        return label;
    }

    static SpriteLabelBuffers Buffers => SpriteLabelBuffers.current;

    [Fact]
    public void TheSharedArrays_CoverEveryLengthUpToFour_ThenGrowToTheLongestText()
    {
        var label = Label();
        label.text = "12";
        label.Fill();
        Assert.Equal([0, 4, 8, 12, 16], Buffers.vertsList.Select(a => a.Length));
        Assert.Equal(5, Buffers.trianglesList.Count);
        var four = Buffers.vertsList[4];
        label.text = "123456";
        label.Fill();
        Assert.Equal([0, 4, 8, 12, 16, 20, 24], Buffers.vertsList.Select(a => a.Length));
        Assert.Same(four, Buffers.vertsList[4]);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, -0.2f)]
    [InlineData(2, -0.4f)]
    public void TheAnchor_PlacesTheFirstGlyphBox(int anchor, float firstX)
    {
        var label = Label();
        label.Anchor = anchor;
        label.text = "12";
        label.Fill();
        var mesh = (Mesh)label.mMeshFilter!.sharedMesh!;
        Assert.Equal(0.4f, label.totalWidth, 4);
        Assert.Equal(firstX, mesh.vertices[0].X, 4);
        Assert.Equal(firstX + 0.2f, mesh.vertices[1].X, 4);
        Assert.Equal(0.15f, mesh.vertices[0].Y, 4);
        Assert.Equal(-0.15f, mesh.vertices[2].Y, 4);
        Assert.Equal(firstX + 0.4f, mesh.vertices[7].X, 4);
    }

    [Fact]
    public void AGlyphWithoutASprite_TakesNoWidth_AndLeavesADegenerateQuad()
    {
        var other = Label();
        other.text = "88";
        other.Fill();   // leaves glyphs in the shared array of length 2
        var label = Label();
        label.Anchor = 1;
        label.text = "x1";
        label.Fill();
        var mesh = (Mesh)label.mMeshFilter!.sharedMesh!;
        Assert.All(mesh.vertices[..4], v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(0f, mesh.vertices[4].X, 4);
        Assert.Equal(0.2f, label.totalWidth, 4);
        Assert.Same(label.mat, label.mMeshRenderer!.sharedMaterial);
    }

    [Theory]
    [InlineData(0f, 3.0f)]
    [InlineData(0.5f, 2.5f)]
    public void ThePlay_StopsAfterTheDuration_LessTheOffset_AndIsRecycledTheFrameAfter(float offsetTime, float stopsAfter)
    {
        var label = Label();
        label.StartPlay(0, "12", Vector3.Zero, 1, offsetTime);
        const float dt = 0.1f;
        int frames = 0;
        while (!label.stop) { Engine.Step(1, dt); frames++; }
        Assert.InRange(frames * dt, stopsAfter, stopsAfter + 2.5f * dt);
        Assert.Empty(_recycled);
        Engine.Step(1, dt);
        Assert.Equal([label.gameObject], _recycled);
        Assert.False(label.playing);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void TheCurves_SetAlphaScaleAndPosition_InHundredthsPlusTheOffset()
    {
        var label = Label();
        label.StartPlay(0, "12", new Vector3(1, 2, 3), 1, 0);
        Engine.Step(2, 0.5f);
        Assert.Equal(new Vector3(1.2f), label.transform.localScale);
        float t = Time.time - label.m_fStartTime;
        var expected = new Vector3(40 * 0.01f + 1, (20 * t + 10) * 0.01f + 2, 3);
        Assert.True(Vector3.Distance(expected, label.transform.localPosition) < 1e-3f, $"{label.transform.localPosition} against {expected}");
        Assert.Equal(1f, label.mat!.GetColor(CSSpriteDamageLabel.MainRgba).a);
    }

    [Fact]
    public void ATypeEqualToTheStyleCount_IsIgnored()
    {
        var label = Label();
        label.StartPlay(2, "12", Vector3.Zero, 1, 0);
        Assert.False(label.playing);
        Assert.Null(label.curStyle);
        label.StartPlay(-1, "12", Vector3.Zero, 1, 0);
        Assert.False(label.playing);
    }

    [Fact]
    public void EachLabel_FadesWithAMaterialCopyOfItsOwn_ReleasedWithIt()
    {
        var template = new Material(BuiltInShaders.UnlitName, "template");
        var (a, b) = (Label(), Label());
        a.mat = b.mat = template;
        a.text = b.text = "12";
        a.Fill();
        b.Fill();
        var copy = a.mat!;
        Assert.NotSame(template, copy);
        Assert.NotSame(copy, b.mat);
        a.Fill();
        Assert.Same(copy, a.mat);
        EngineObject.Destroy(a.gameObject);
        Engine.Step();
        Assert.False(copy.IsAlive());
        Assert.True(template.IsAlive());
    }
}
