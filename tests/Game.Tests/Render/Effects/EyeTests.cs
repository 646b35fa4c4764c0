/*
 * Tests two components that play random eye clips: one blinks through a clip player on its own
 * object, the other gives every active eye a player and glances with all of them together. The
 * random generator is seeded before the timing and order tests, so a failing sequence can be
 * repeated. Clip starts are found by stepping frame by frame and looking at the players' animation
 * states, as the tests have no event to listen to. Elapsed times are then compared with the
 * allowed waits, with one frame of tolerance.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using TQ.FwGame;
using ClipPlayer = Engine.Animation.Animation;

namespace Game.Tests.Render.Effects;

/// <summary>Blinks and glances at random intervals: which clip comes next, when the first one comes, what is set up.</summary>
public sealed class EyeTests : IDisposable
{
    const float Dt = 0.05f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static AnimationClip Clip(string name) =>
        new(name, 0.5f, false, [new AnimationCurveData("", "scale", "linear", [0, 0.5f], [1, 1, 1, 1, 0.1f, 1])], []);

    static (GameObject face, ClipPlayer anim) Face(int clips)
    {
        var face = new GameObject("face");
        var anim = face.AddComponent<ClipPlayer>();
        // With automatic play off, a clip that starts must have been started by the component
        // under test.
        anim.playAutomatically = false;
        // Names end in the clip's index as a single digit, which the blink order test reads back;
        // more than ten clips would break that.
        for (int i = 0; i < clips; i++) anim.AddClip(Clip("blink" + i), "blink" + i);
        return (face, anim);
    }

    /// <summary>Steps <paramref name="seconds"/> and lists, per frame, the clips that started in it (time one step in).</summary>
    List<(float time, string clip)> Played(ClipPlayer[] players, float seconds)
    {
        var played = new List<(float, string)>();
        for (int f = 0; f < (int)MathF.Round(seconds / Dt); f++)
        {
            _engine.Step(1, Dt);
            // A clip started in this frame has advanced by exactly one step by its end, so a state
            // time of Dt marks a start. A clip already running has a larger time and is not listed
            // again.
            foreach (var p in players)
                foreach (var s in p.states)
                    if (s.enabled && MathF.Abs(s.time - Dt) < 1e-4f) played.Add((Time.time, s.name));
        }
        return played;
    }

    [Fact]
    public void Blink_LeavesTheLastClipOutOnlyAfterTheLastOfTheList_SoOthersMayRepeat()
    {
        Engine.Random.InitState(7);
        var (face, anim) = Face(3);
        var blink = face.AddComponent<EyeBlink>();
        // Equal limits take the randomness out of the interval, leaving the choice of clip as the
        // random part.
        blink.minDuration = blink.maxDuration = 1;
        var order = Played([anim], 400).Select(p => int.Parse(p.clip[^1..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

        Assert.Equal(["blink0", "blink1", "blink2"], blink.clips);
        // One blink per second over 400 s, less the first wait of up to 5 s, gives between 395 and
        // 400.
        Assert.InRange(order.Count, 395, 400);
        // Maps each clip to the set of clips seen directly after it. With about 400 blinks, a
        // follower missing from a set means it is ruled out and not just unlucky.
        var after = new Dictionary<int, HashSet<int>> { [0] = new(), [1] = new(), [2] = new() };
        for (int i = 1; i < order.Count; i++) after[order[i - 1]].Add(order[i]);
        // Clip 2 is last in the list and is not followed by itself, while 0 and 1 may repeat. A
        // change that rules out every repeat would fail on the next two lines.
        Assert.Equal([0, 1], after[2].Order());
        Assert.Equal([0, 1, 2], after[0].Order());
        Assert.Equal([0, 1, 2], after[1].Order());
        Assert.Equal(order[^1], blink.lastClip);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 11)]
    [InlineData(3, 42)]
    public void FirstBlink_ComesThreeToFiveSecondsAfterEnabling_AndAfterAReenableWithAFreshWait(int clips, int seed)
    {
        Engine.Random.InitState(seed);
        var (face, anim) = Face(clips);
        var blink = face.AddComponent<EyeBlink>();
        // 5.2 s is just longer than the longest first wait of 5 s, so at least one blink must fall
        // inside it.
        var first = Played([anim], 5.2f);
        Assert.NotEmpty(first);
        Assert.InRange(first[0].time, 3 - Dt, 5 + Dt);
        // With a single clip there is nothing else to choose, so it has to repeat instead of being
        // left out.
        if (clips == 1) Assert.All(first, p => Assert.Equal("blink0", p.clip));

        blink.enabled = false;
        // Six seconds exceeds the longest wait, so a timer left running while disabled would show
        // up here.
        Assert.Empty(Played([anim], 6));
        float back = Time.time;
        blink.enabled = true;
        var again = Played([anim], 5.2f);
        // Measured from the re-enable: a wait carried over from before the disable would have run
        // out already and the blink would come too early.
        Assert.InRange(again[0].time - back, 3 - Dt, 5 + Dt);
    }

    [Fact]
    public void WithoutAClipPlayer_NothingIsCollectedOrPlayed()
    {
        var face = new GameObject("face");
        var blink = face.AddComponent<EyeBlink>();
        // 300 steps are 15 s, well past the first wait, so a blink attempt without a player would
        // have happened by now.
        _engine.Step(300, Dt);
        Assert.Null(blink.anim);
        Assert.Empty(blink.clips);
        Assert.Equal(-1, blink.lastClip);
    }

    /// <summary>An eyeball model: two eyes, each a renderer under its own eye object, and one inactive renderer.</summary>
    static GameObject Eyes()
    {
        var root = new GameObject("eyeball");
        // The third eye is inactive, to show that the component passes over it when it hands out
        // players.
        foreach (var (eye, active) in new[] { ("EyeL", true), ("EyeR", true), ("EyeHidden", false) })
        {
            var holder = new GameObject(eye);
            holder.transform.SetParent(root.transform, false);
            var ball = new GameObject("Ball" + eye);
            ball.transform.SetParent(holder.transform, false);
            ball.AddComponent<MeshFilter>();
            ball.AddComponent<MeshRenderer>();
            holder.SetActive(active);
        }
        return root;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(19)]
    public void EyeballMove_GivesEachActiveEyeAPlayerOnce_AndGlancesWithOneClipOnAllThreeToFourSecondsApart(int seed)
    {
        Engine.Random.InitState(seed);
        var root = Eyes();
        // As a template brings it: the clips are there before the first enable.
        root.SetActive(false);
        var move = root.AddComponent<EyeballMove>();
        move.clips = [Clip("left"), Clip("right"), Clip("up")];
        // Nothing is set up while the object is inactive; the set-up runs on the first enable,
        // when the clips are already there.
        Assert.False(move.initialized);
        root.SetActive(true);

        Assert.True(move.initialized);
        Assert.Equal(["EyeL", "EyeR"], move.anims!.Select(a => a.gameObject.name));
        Assert.All(move.anims!, a =>
        {
            Assert.False(a.playAutomatically);
            Assert.Equal(AnimationCullingType.BasedOnRenderers, a.cullingType);
            Assert.Equal(["left", "right", "up"], a.states.Select(s => s.name));
        });
        Assert.Null(root.transform.Find("EyeHidden")!.GetComponent<ClipPlayer>());

        // Playing is what counts here: the players animate only while drawn, and nothing draws headless.
        var glances = new List<(float time, string left, string right)>();
        for (int f = 0; f < 400; f++)
        {
            // The state before the step is kept so that a newly started clip can be told from one
            // that was already playing.
            var before = move.anims!.Select(a => a.states.FirstOrDefault(s => s.enabled)?.name).ToArray();
            _engine.Step(1, Dt);
            var now = move.anims!.Select(a => a.states.FirstOrDefault(s => s.enabled)?.name).ToArray();
            if (now[0] is not null && (before[0] is null || now[0] != before[0] || f == 0)) glances.Add((Time.time, now[0]!, now[1]!));
            // Stopping the players after every frame clears the enabled states, so the next glance
            // is seen as a new start even if it picks the same clip.
            foreach (var a in move.anims!) a.Stop();
        }
        // 400 steps are 20 s; at the longest wait of 4 s that makes five glances, and one fewer is
        // accepted for waits that end a frame late.
        Assert.True(glances.Count >= 4, $"{glances.Count} glances in 20 s");
        Assert.InRange(glances[0].time, 3 - Dt, 4 + Dt);
        for (int i = 1; i < glances.Count; i++) Assert.InRange(glances[i].time - glances[i - 1].time, 3 - Dt, 4 + Dt);
        // Both eyes must have started the same clip in the same frame, or the model would squint.
        Assert.All(glances, g => Assert.Equal(g.left, g.right));

        move.enabled = false;
        move.enabled = true;
        Assert.Equal(2, move.anims!.Count);
        // The set-up must not run again on a re-enable, or each eye would collect a second player.
        Assert.Single(root.transform.Find("EyeL")!.gameObject.GetComponents<ClipPlayer>());
    }
}
