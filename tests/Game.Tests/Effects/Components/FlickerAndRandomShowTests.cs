using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;

namespace Game.Tests.Effects.Components;

/// <summary>The lightning flicker, the random groups, the delayed hold and the colour and scale curves.</summary>
public sealed class FlickerAndRandomShowTests : IDisposable
{
    const float Dt = 0.1f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static (Effect_Lightning_a controller, GameObject lightning, LineRenderer[] bolts) Lightning(float cd, float prob, int bolts = 3)
    {
        var root = new GameObject("lightning_fx");
        root.SetActive(false);
        var lightning = new GameObject("lightning");
        lightning.transform.SetParent(root.transform, false);
        var lines = new LineRenderer[bolts];
        for (int b = 0; b < bolts; b++)
        {
            var bolt = new GameObject("bolt" + b);
            bolt.transform.SetParent(lightning.transform, false);
            lines[b] = bolt.AddComponent<LineRenderer>();
            lines[b].positionCount = 8;
            for (int i = 0; i < 8; i++) lines[b].SetPosition(i, new Vector3(b, i, 0));
            var flicker = bolt.AddComponent<Effect_Lightning_b>();
            (flicker.prob, flicker.CDTime) = (prob, 0.2f);
            flicker.offsetV.Add(new Vector3(0.5f, 0, 0));
        }
        var controller = root.AddComponent<Effect_Lightning_a>();
        (controller.lightning, controller.CDTime, controller.countingTime) = (lightning, cd, 1);
        root.SetActive(true);
        return (controller, lightning, lines);
    }

    [Fact]
    public void Lightning_WithNoCoolDown_ShowsOnce_AndKeepsIt()
    {
        var (controller, lightning, _) = Lightning(0, 1);
        _engine.Step(30, Dt);
        Assert.True(lightning.activeSelf);
        Assert.All(controller.lightnings, b => Assert.True(b.countingTime > 999999 * 0.3f - 1));
    }

    [Fact]
    public void Lightning_FindsItsHiddenBolts_AndTheChosenOneShowsTheWholeFlash()
    {
        Engine.Random.InitState(7);
        var (controller, lightning, lines) = Lightning(2, 1);
        _engine.Step(1, Dt);
        Assert.Equal(3, controller.lightnings.Count);
        var chosen = controller.lightnings[controller.ridx];
        float flash = chosen.countingTime;
        Assert.InRange(flash, 1f, 2f);
        Assert.All(controller.lightnings.Where(b => b != chosen), b => Assert.Equal(flash * 0.3f, b.countingTime, 4));
        _engine.Step(1, Dt);
        Assert.All(lines, l => Assert.True(l.enabled));                      // prob 1: every bolt shows
        var jittered = lines[0].GetPosition(0);                              // (0, 0, 0) + (0.5, 0, 0) × r; padded points stay put
        Assert.Equal((0f, 0f, new Vector3(0, 7, 0)), (jittered.Y, jittered.Z, lines[0].GetPosition(7)));
        Assert.InRange(jittered.X, 0f, 0.5f);
        _engine.Step((int)(flash * 0.3f / Dt) + 3, Dt);
        Assert.True(lines[controller.ridx].enabled);                         // the chosen bolt still shows
        Assert.True(lightning.activeSelf);
    }

    [Theory]
    [InlineData(1, 1, new[] { 1, 3 }, new[] { 1, 1 }, new[] { 1, 1 })]       // one draw per group
    [InlineData(2, 4, new[] { 3, 1 }, new[] { 2, 0 }, new[] { 3, 0 })]       // 2 or 3 draws (the maximum is reached); a group of 1 is skipped
    [InlineData(4, 2, new[] { 3 }, new[] { 2 }, new[] { 3 })]                // the bounds are swapped
    [InlineData(4, 6, new[] { 3 }, new[] { 0 }, new[] { 0 })]                // a group below the minimum shows nothing
    public void RandomShow_DrawsBetweenTheBounds_BothIncluded(int min, int max, int[] sizes, int[] least, int[] most)
    {
        var seen = new HashSet<int>[sizes.Length];
        for (int g = 0; g < sizes.Length; g++) seen[g] = new();
        for (int seed = 0; seed < 40; seed++)
        {
            Engine.Random.InitState(seed);
            var go = new GameObject("show");
            go.SetActive(false);
            var show = go.AddComponent<RandomShow>();
            (show.minShowNumPerBranch, show.maxShowNumPerBranch) = (min, max);
            var drawn = new int[sizes.Length];
            foreach (int n in sizes)
            {
                var group = new RandomShow.showGroup();
                for (int i = 0; i < n; i++)
                {
                    var o = new GameObject("o");
                    o.SetActive(false);
                    group.objs.Add(o);
                }
                show.showList.Add(group);
            }
            go.SetActive(true);
            for (int g = 0; g < sizes.Length; g++)
            {
                int shown = show.showList[g].objs.Count(o => o!.activeSelf);
                Assert.InRange(shown, g < least.Length && least[g] == 0 ? 0 : 1, most[g]);
                seen[g].Add(shown);
            }
            go.SetActive(false);
            Assert.All(show.showList.SelectMany(s => s.objs), o => Assert.False(o!.activeSelf));
        }
        for (int g = 0; g < sizes.Length; g++) Assert.Contains(most[g], seen[g]);
    }

    [Fact]
    public void DelayEx_ShowsItsHoldAfterTheDelay_AndReEnablingRestartsWithOneCallPending()
    {
        var go = new GameObject("delay");
        go.SetActive(false);
        var hold = new GameObject("hold");
        hold.transform.SetParent(go.transform, false);
        var uv = hold.AddComponent<UVAnimation>();
        uv.enabled = false;
        go.AddComponent<DelayEx>().delayTime = 1;
        go.SetActive(true);
        _engine.Step(6, Dt);
        go.SetActive(false);
        go.SetActive(true);                 // restarts the full delay
        _engine.Step(6, Dt);
        Assert.False(hold.activeSelf);
        _engine.Step(5, Dt);
        Assert.True(hold.activeSelf);
        Assert.True(uv.enabled);
        Assert.False(go.GetComponent<DelayEx>()!.IsInvoking("DelayFunc"));
    }

    [Fact]
    public void ColorCurve_RunsOncePerEnabling_AndHolds()
    {
        var go = new GameObject("c");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("fx");
        var c = go.AddComponent<ColorCurveController>();
        c.colorlerp = new MinMaxGradient { mode = GradientSourceMode.TwoColors, colorMin = Color.white, colorMax = Color.white };
        c.constTime = 0.5f;
        go.SetActive(true);
        _engine.Step(3, Dt);
        Assert.True(c.ToTransparence());
        _engine.Step(5, Dt);
        Assert.False(c.ToTransparence());
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(c.ToTransparence());
        Assert.False(new GameObject("bare").AddComponent<ColorCurveController>().ToTransparence());
    }
}
