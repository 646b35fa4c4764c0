using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using MeshBaker;
using TQ.Core;
using TQ.Mowing;

namespace Game.Tests.Crowd;

/// <summary>
/// Baked playback on small hand-made clips: 3 vertices whose x is the baked frame number, so a vertex tells which
/// frame (or which blend of frames) the animator shows, read as the vertex shader reads it from the renderer's pose
/// and the model's baked frames. The clips go through the baking tool's stored form.
/// </summary>
public sealed class MAnimatorTests : FrameworkFixture
{
    const float Step = 0.02f;
    readonly List<string> _heard = new();

    public MAnimatorTests()
    {
        Messager.Clear();
        Messager.AddMeshAnimator(Messager.MESH_ANIMATOR_DESTROYED, id => _heard.Add("40:" + id));
    }

    public override void Dispose()
    {
        Messager.Clear();
        base.Dispose();
    }

    /// <summary>A clip of <paramref name="frames"/> frames in the stored form the bundle builder writes, read back as the game reads it.</summary>
    static DataAsset<MAnimationData> Clip(string name, int frames, float offset = 0)
    {
        var baked = new BakedClip(name,
            Enumerable.Range(0, frames).Select(f => new[] { new Vector3(f + offset, 0, 0), new Vector3(f + offset, 1, 0), new Vector3(f + offset, 2, 0) }).ToList(),
            Enumerable.Range(0, frames).Select(f => new[] { Matrix4x4.CreateTranslation(0, f, 0) }).ToList(), ["hang"]);
        using var doc = JsonDocument.Parse(BakedAssets.ClipJson(baked));
        return new DataAsset<MAnimationData>(name, doc.RootElement.GetProperty("type").GetString()!, doc.RootElement.GetProperty("data").GetRawText());
    }

    // One model for the test's animators, as a crowd's monsters share their template's mesh and clips.
    readonly Mesh _baseMesh = new("base") { vertices = new Vector3[3], triangles = [0, 1, 2] };
    readonly DataAsset<MAnimationData>[] _clips = [Clip("walk", 10), Clip("skill1", 10, 100), Clip("run_fast", 10, 200)];

    MAnimator Animator(string name = "m", params DataAsset<MAnimationData>[] clips)
    {
        var go = new GameObject(name);
        go.AddComponent<BakedMeshRenderer>();
        new GameObject("hang").transform.SetParent(go.transform, false);
        var data = go.AddComponent<MAnimatorData>();
        data.animations = clips.Length > 0 ? clips : _clips;
        data.default_animation = data.animations[0];
        data.baseMesh = _baseMesh;
        return go.AddComponent<MAnimator>();
    }

    /// <summary>An animator past its first frame, playing <paramref name="clip"/> from now.</summary>
    MAnimator Started(string clip = "walk", float speed = 20)
    {
        var a = Animator();
        Engine.Step();
        a.speed = speed;
        a.Play(clip);
        return a;
    }

    static float Shown(MAnimator a) => a.bakedRenderer!.PosedVertex(0).X;

    [Fact]
    public void Playback_FollowsTheClockAndStopsAtTheLastFrame()
    {
        var a = Started("skill1");
        float t0 = Time.time;

        a.UpdateTick(t0 + 0.125f);
        Assert.Equal(2, a.currentFrame);
        Assert.Equal(102, Shown(a));
        Assert.Equal(new Vector3(0, 2, 0), a.transform.Find("hang")!.localPosition);

        a.UpdateTick(t0 + 5);
        Assert.Equal(9, a.currentFrame);
        Assert.Equal(109, Shown(a));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(1000)]
    public void Progress_ReportsTheEndOfAClipWhateverTheRate(float speed)
    {
        var a = Started("skill1", speed);
        float t0 = Time.time;
        bool ended = false;
        for (int tick = 1; tick <= 60 && !ended; tick++)
        {
            a.UpdateTick(t0 + tick * Step);
            ended = a.Progress >= 1;
        }
        Assert.True(ended, $"at rate {speed} the clip never reported its end (frame {a.currentFrame})");
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    public void Progress_IsOneFromTheSecondToLastFrameOn(int frame, float progress)
    {
        var a = Started("skill1");
        a.UpdateTick(Time.time + frame / 20f + 0.001f);
        Assert.Equal(frame, a.currentFrame);
        Assert.Equal(progress, a.Progress);
    }

    [Fact]
    public void Crossfade_BlendsFromTheShownPoseOverNineTicksThenPlaysOn()
    {
        var a = Started();
        float t = Time.time + 0.2f;
        a.UpdateTick(t);
        Assert.Equal(4, Shown(a));

        a.Crossfade("skill1", 0.3f);
        var shown = new List<float>();
        for (int tick = 1; tick <= 9; tick++)
        {
            Assert.True(a.currentCrossFade.isFading);
            a.UpdateTick(t + tick * Step);
            shown.Add(Shown(a));
        }
        // Tick k shows (k - 1) / 9 of the way from frame 4 of walk to frame 0 of skill1 (x 100).
        Assert.Equal(Enumerable.Range(0, 9).Select(k => 4 + 96 * k / 9f), shown, new Near());
        a.UpdateTick(t + 10 * Step);
        Assert.False(a.currentCrossFade.isFading);
        Assert.Equal(0, a.currentFrame);
        Assert.Equal("skill1", a.currentAnimation!.name);
        a.UpdateTick(t + 11 * Step);
        Assert.Equal(100 + a.currentFrame, Shown(a));
    }

    [Theory]
    [InlineData(0.02f, 10)]
    [InlineData(1 / 60f, 12)]
    [InlineData(0.05f, 4)]
    [InlineData(0.5f, 1)]
    public void Crossfade_LastsTenPhysicsStepsOfTimeAtAnyTickRate(float interval, int ticksUntilDone)
    {
        var a = Started();
        float t = Time.time + 0.2f;
        a.UpdateTick(t);
        a.Crossfade("skill1", 0.3f);
        int ticks = 0;
        while (a.currentCrossFade.isFading && ticks < 100) a.UpdateTick(t + ++ticks * interval);

        Assert.Equal(ticksUntilDone, ticks);
        Assert.Equal("skill1", a.currentAnimation!.name);
    }

    [Fact]
    public void Crossfade_IsNotDisturbedByOtherAnimatorsOnTheSameClips()
    {
        static List<float> Fade(MAnimator a, MAnimator? other)
        {
            float t = Time.time + 0.2f;
            a.UpdateTick(t);
            a.Crossfade("skill1", 0.3f);
            var shown = new List<float>();
            for (int tick = 1; tick <= 9; tick++)
            {
                if (other is not null)
                {
                    other.UpdateTick(t + tick * Step + 0.33f);
                    other.Crossfade(tick % 2 == 0 ? "walk" : "skill1", 0.3f);
                    other.UpdateTick(t + tick * Step + 0.34f);
                }
                a.UpdateTick(t + tick * Step);
                shown.Add(Shown(a));
            }
            return shown;
        }

        var alone = Fade(Started(), null);
        var crowded = Fade(Started(), Started());

        Assert.Equal(alone, crowded);
    }

    [Fact]
    public void FinishReports_RepeatForAClipThatStopsAndOncePerLoopForOneThatLoops()
    {
        var a = Started("skill1");
        var finished = new List<string>();
        a.OnAnimationFinished += finished.Add;
        float t0 = Time.time;
        for (int tick = 1; tick <= 3; tick++) a.UpdateTick(t0 + 1 + tick * Step);
        Assert.Equal(["skill1", "skill1", "skill1"], finished);

        finished.Clear();
        a.Play("run_fast");
        t0 = Time.time;
        for (int tick = 1; tick <= 30; tick++) a.UpdateTick(t0 + tick * 0.05f);
        Assert.Equal(["run_fast", "run_fast", "run_fast"], finished);
        Assert.True(MAnimator.loop("run_fast"));
        Assert.False(MAnimator.loop("skill1"));
    }

    [Fact]
    public void ClipNames_TheFirstOfTwoEqualNamesWinsAndUnknownNamesChangeNothing()
    {
        var a = Animator("m", Clip("walk", 10), Clip("walk", 10, 50), Clip("skill1", 10, 100));
        Engine.Step();
        Assert.Equal(0, a.animIndexes["walk"]);

        a.Play("skill1");
        a.Play("nothing");
        a.Crossfade("nothing", 0.3f);
        Assert.Equal("skill1", a.currentAnimation!.name);
        Assert.False(a.currentCrossFade.isFading);
    }

    [Fact]
    public void Destroy_BeforeTheFirstFrameSendsNothing_AfterItSendsTheId_TheLastOfAModelFreesItsFrames()
    {
        var early = Animator("early");
        early.gbid = 5;
        var model = early.bakedRenderer!.frames!;
        EngineObject.DestroyNow(early.gameObject);
        Assert.Empty(_heard);
        Assert.Equal(0, BakedModels.current.Count);

        var first = Started();
        var second = Animator("second");
        first.gbid = 6;
        Assert.Same(first.bakedRenderer!.frames, second.bakedRenderer!.frames);
        Assert.NotSame(model, first.bakedRenderer.frames);
        first.Crossfade("skill1", 0.3f);
        for (int i = 1; i <= 12; i++) first.UpdateTick(Time.time + i * Step);
        EngineObject.DestroyNow(first.gameObject);
        Assert.Equal(["40:6"], _heard);
        Assert.Equal(1, BakedModels.current.Count);
        EngineObject.DestroyNow(second.gameObject);
        Assert.Equal(0, BakedModels.current.Count);
    }

    [Fact]
    public void Frames_HoldEachClipOnceWhateverTheNumberOfAnimators()
    {
        var a = Started("skill1");
        var b = Started("run_fast");
        var frames = a.bakedRenderer!.frames!;
        Assert.Same(frames, b.bakedRenderer!.frames);
        // walk (shown at enabling), skill1 and run_fast, 10 frames each: the second animator added nothing.
        Assert.Equal(30, frames.rowCount);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(209, 2, 0)), frames.bounds);
    }

    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;
        public int GetHashCode(float obj) => 0;
    }
}
