/*
 * Checks the speeds that two components give to the clips of Animation players. Both tests build
 * their objects inactive, fill in the fields and only then activate them, so that the components
 * find their settings and players complete when they start.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Framework;
using TestSupport;

namespace Game.Tests.Effects.Components;

/// <summary>The clip players' speed helpers: the ship's half speed and the test component's per-player speeds.</summary>
public sealed class AnimationSpeedTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static AnimationClip Clip(string name) => new(name, 2, true, [], []);

    /// <summary>
    /// The null row leaves the field untouched, so 0.5 is the component's own default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(2f, 2f)]
    public void ShipAnimation_PlaysEveryClipAtItsSpeed(float? authored, float expected)
    {
        var go = new GameObject("ship");
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.clip = Clip("sail");
        anim.AddClip(Clip("rock"), "rock");
        var ship = go.AddComponent<ShipAnimation>();
        if (authored is { } s) ship.speed = s;
        go.SetActive(true);

        _engine.Step(5, 0.1f);

        Assert.All(anim.states, st => Assert.Equal(expected, st.speed));
        // Five steps make 0.5 seconds, so "sail" stands at 0.25 at speed 0.5 and at 1.0 at speed
        // 2, both inside its two seconds.
        Assert.Equal(0.5f * expected, anim["sail"]!.time, 3);
    }

    [Fact]
    public void AnimationSpeedTest_SetsDefaultClips_LetsConfigsOverride_AndLogsAClipLessPlayer()
    {
        using var log = new CapturedLog();
        var root = new GameObject("root");
        root.SetActive(false);
        Animation Player(string name, bool clip, bool active = true)
        {
            var child = new GameObject(name);
            child.transform.SetParent(root.transform, false);
            child.SetActive(active);
            var a = child.AddComponent<Animation>();
            if (clip) a.clip = Clip(name + "_clip");
            return a;
        }
        var a1 = Player("a1", true);
        // This player is inactive itself, yet 3 is expected for it, so the search must include
        // inactive children.
        var a2 = Player("a2", true, active: false);
        var a3 = Player("a3", true);
        Player("empty", false);
        var test = root.AddComponent<AnimationSpeedTest>();
        test.speed = 3;
        // The entry for a3 replaces the common speed 3 with 0.25, and the null entry has to be
        // passed over.
        test.animationConfigs = [new AnimationSpeedTest.AnimationConfig { anim = a3, speed = 0.25f }, null];

        root.SetActive(true);

        Assert.Equal((3f, 3f, 0.25f), (a1["a1_clip"]!.speed, a2["a2_clip"]!.speed, a3["a3_clip"]!.speed));
        Assert.Single(log.Texts(LogType.Error), t => t == "Gameobject empty has an anmation but no clip");
    }
}
