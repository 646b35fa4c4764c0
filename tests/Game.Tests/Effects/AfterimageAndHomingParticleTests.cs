using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
using TQ;
using TQ.FwGame;

namespace Game.Tests.Effects;

/// <summary>The blade afterimages with their alpha fade, the trial form, and the homing particles.</summary>
public sealed class AfterimageAndHomingParticleTests : SkillEffectFixture
{
    const float Exact = 0.125f;

    void ExactFrames(int n) => Engine.Step(n, Exact);

    static GameObject Weapon(string name = "weapon")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var material = new Material("SRP/Charactor", "blade");
        material.SetColor("_Color", Color.white);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static PilihuixuanzhanCtrl Ring(int points = 12)
    {
        var root = new GameObject("ring");
        root.SetActive(false);
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject("point" + i);
            p.transform.SetParent(root.transform, false);
            p.SetActive(false);
        }
        new GameObject("glow").transform.SetParent(root.transform, false);
        var c = root.AddComponent<PilihuixuanzhanCtrl>();
        (c.showIntervalTime, c.fadeOutTime) = (0.25f, 1f);
        root.SetActive(true);
        return c;
    }

    static int OpenAnchors(PilihuixuanzhanCtrl c) =>
        Enumerable.Range(0, c.transform.childCount).Select(c.transform.GetChild).Count(t => t.name.StartsWith("point", StringComparison.Ordinal) && t.gameObject.activeSelf);

    [Fact]
    public void Afterimages_TwelveAnchorsOnePerInterval_CloseAtTheThirteenth_EachAnchorClosesAfterTheFade_PoolNeverAboveOpenAnchors()
    {
        var c = Ring();
        Assert.Equal(12, c.anchorCount);
        c.Open(7, Weapon());
        int shownTotal = 0, maxOpen = 0, last = 0;
        for (int frame = 1; frame <= 26; frame++)
        {
            ExactFrames(1);
            int open = OpenAnchors(c);
            maxOpen = Math.Max(maxOpen, open);
            Assert.True(c.poolCount <= maxOpen, $"frame {frame}: {c.poolCount} copies for {maxOpen} anchors open at most");
            if (frame % 2 == 0 && frame <= 24) shownTotal++;
            Assert.True(open - last <= 1, "at most one anchor a frame");
            last = open;
            if (frame == 24) Assert.True(c.isOpen);
        }
        Assert.Equal(12, shownTotal);
        Assert.False(c.isOpen);
        Assert.InRange(maxOpen, 4, 5);
        ExactFrames(10);
        Assert.Equal(0, OpenAnchors(c));
    }

    [Fact]
    public void Afterimages_CopiesFadeThroughTheirAlphaComponent()
    {
        var c = Ring(1);
        c.Open(7, Weapon());
        ExactFrames(2);
        var copy = c.transform.Find("point0")!.GetChild(0);
        var alpha = copy.GetComponent<CharacterAlphaCtrl>()!;
        Assert.True(alpha.isOpen);
        var material = (Material)copy.GetComponent<MeshRenderer>()!.materials[0]!;
        Assert.True(alpha.matDatas.Count == 1 && ReferenceEquals(alpha.matDatas[0].mat, material), $"{alpha.matDatas.Count} records, valid {alpha.isValid}");
        Assert.Equal(3000, material.renderQueue);
        ExactFrames(4);
        Assert.Equal(0.5f, material.GetColor("_Color").a, 3);
    }

    [Fact]
    public void Afterimages_SameIdKeepsTemplateAndPool_ZeroClears_AndReplacedTemplatesAreDestroyed()
    {
        var c = Ring(4);
        var first = Weapon();
        c.Open(7, first);
        ExactFrames(4);
        int pool = c.poolCount;
        Assert.True(pool > 0);
        c.Open(7, first);
        Assert.Same(first, c.weaponGo);
        Assert.Equal(pool, c.poolCount);

        for (int id = 1; id <= 5; id++)
        {
            c.Open(id, Weapon());
            ExactFrames(2);
        }
        ExactFrames(1);
        Assert.Single(c.gameObject.GetComponentsInChildren<MeshFilter>(true), f => f.gameObject.name == "weapon");
        Assert.False(first.IsAlive());

        c.Open(0, null);
        ExactFrames(1);
        Assert.False(c.isOpen);
        Assert.Null(c.weaponGo);
        Assert.Equal(0, c.poolCount);
        Assert.Empty(c.gameObject.GetComponentsInChildren<MeshFilter>(true));
    }

    [Fact]
    public void TrialAfterimages_WithoutTheShaderLogItsName_AndWithoutATemplateCloseAndClear()
    {
        var root = new GameObject("trial");
        root.SetActive(false);
        new GameObject("a").transform.SetParent(root.transform, false);
        var c = root.AddComponent<PilihuixuanzhanCtrl_Test>();
        root.SetActive(true);
        var weapon = new GameObject("w");
        var skinMat = new Material("SRP/Charactor");
        skinMat.SetColor("_Color", Color.white);
        weapon.AddComponent<SkinnedMeshRenderer>().sharedMaterial = skinMat;
        c.Open(3, weapon, true);
        Engine.Step(2, 0.05f);
        Assert.True(c.poolCount == 1, $"pool {c.poolCount}, template {c.weaponGo?.name}, errors {string.Join("|", Logged.Texts(LogType.Error))}");
        Assert.True(Logged.Has(LogType.Error, "shader:SRP/Effect/SimpleParticle,没有找到"));
        Assert.Equal(1, c.poolCount);
        c.Open(0, null, false);
        Assert.False(c.isOpen);
        Assert.Null(c.weaponGo);
        Assert.Equal(0, c.poolCount);
    }

    static (ParticleFly fly, ParticleSystem emitter) Homing(float delay)
    {
        var go = new GameObject("homing");
        go.SetActive(false);
        var emitter = go.AddComponent<ParticleSystem>();
        (emitter.rateOverTime, emitter.startSpeed, emitter.startLifetime, emitter.maxParticles, emitter.looping) = (0, 1, 10, 8, true);
        emitter.shape.shapeType = ParticleShapeType.Point;
        var fly = go.AddComponent<ParticleFly>();
        (fly.delay, fly.speed, fly.targetTransform) = (delay, 4, Point("target", new Vector3(0, 0, 10)));
        go.SetActive(true);
        return (fly, emitter);
    }

    [Fact]
    public void HomingParticles_MoveFreelyForTheDelay_ThenConverge_AndOneWithinAStepLandsAndDies()
    {
        var (_, emitter) = Homing(0.5f);
        emitter.Emit(1);
        var buffer = new Particle[8];
        emitter.Play();
        ExactFrames(5);
        emitter.GetParticles(buffer);
        Assert.True(buffer[0].velocity != Vector3.Zero, "free during the delay");
        ExactFrames(1);
        emitter.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].velocity);
        float before = Vector3.Distance(buffer[0].position, new Vector3(0, 0, 10));
        ExactFrames(1);
        emitter.GetParticles(buffer);
        Assert.Equal(before - 0.5f, Vector3.Distance(buffer[0].position, new Vector3(0, 0, 10)), 3);

        buffer[0].position = new Vector3(0, 0, 9.8f);
        emitter.SetParticles(buffer.AsSpan(0, 1));
        ExactFrames(1);
        Assert.Equal(0, emitter.particleCount);
    }

    [Fact]
    public void HomingParticles_StopAndPlayAgain_WaitTheDelayAgain()
    {
        var (_, emitter) = Homing(0.5f);
        ExactFrames(6);
        emitter.Stop(clear: true);
        ExactFrames(1);
        emitter.Play();
        emitter.Emit(1);
        var buffer = new Particle[8];
        ExactFrames(3);
        emitter.GetParticles(buffer);
        Assert.True(buffer[0].velocity != Vector3.Zero, "the delay runs again after a new play");
    }
}
