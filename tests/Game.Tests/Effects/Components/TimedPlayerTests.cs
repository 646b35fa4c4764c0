/*
 * Steps effect players through wait, run, pause and repeat, and checks the phase, times and values
 * they hold afterwards. Most tests build a player with the Player helper and call OnUpdate by hand
 * with chosen time steps, so that phase changes fall on known calls. The float item from Probe
 * makes time visible: its curve is the identity, so Written returns the normalized time that was
 * last drawn. The later tests take the material items on their own, calling Start and then
 * SetValue on a bare property block. The engine must exist before any game object is made, and it
 * is disposed after each test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Framework;

namespace Game.Tests.Effects.Components;

public sealed class TimedPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so engine and log start fresh
    /// and no object or error carries over.
    /// </summary>
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Adds and configures the components while the object is inactive, then activates it. What the
    /// player does on enabling, such as starting its delay or drawing random offsets, therefore
    /// already sees the configured fields.
    /// </summary>
    static (CustomPlayEffects player, MeshRenderer renderer) Player(Action<CustomPlayEffects> configure)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var renderer = go.AddComponent<MeshRenderer>();
        var p = go.AddComponent<CustomPlayEffects>();
        configure(p);
        go.SetActive(true);
        return (p, renderer);
    }

    /// <summary>
    /// Maps time 0..1 onto the same value, so a player 0.125 into a life time of 1 writes 0.125.
    /// </summary>
    static CustomPlayEffectsMaterialFloat Probe() => new() { name = "_Probe", isOpen = true, values = AnimationCurve.Linear(0, 0, 1, 1) };

    static float Written(Renderer r) => r.propertyBlock!.GetFloat("_Probe");

    /// <summary>
    /// The step 0.125 and all the times used are exact in binary, so sums meet the phase limits
    /// without rounding. The delay of 0.5 ends on step 4, which draws time 0. Eight more steps fill
    /// the life time of 1 and end on step 12. The interval of 0.25 takes steps 13 and 14; step 14
    /// only switches to running, and step 15 is the first to write again, at 0.125.
    /// </summary>
    [Fact]
    public void Cycle_OfExactSteps_WaitsRunsPausesAndRunsAgain()
    {
        var (p, r) = Player(p => { p.m_Delay = 0.5f; p.m_LifeTime = 1; p.m_Looping = true; p.m_Interval = 0.25f; p.allFloat.Add(Probe()); });
        Assert.False(r.enabled);
        for (int step = 1; step <= 15; step++)
        {
            // Clears what earlier steps wrote; otherwise an old value would pass for a write made
            // in this step.
            r.SetPropertyBlock(null);
            p.OnUpdate(0.125f);
            bool wrote = r.propertyBlock!.HasProperty("_Probe");
            switch (step)
            {
                case < 4: Assert.False(r.enabled); Assert.False(wrote); break;
                case 4: Assert.True(r.enabled); Assert.Equal(0f, Written(r)); break;
                case 12:
                    Assert.Equal(0f, p.NowTime);
                    Assert.Equal(0f, p.allTime);
                    Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateAgain, p.funcEnum);
                    Assert.False(wrote);
                    break;
                case 13: Assert.False(wrote); break;
                case 14: Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateRun, p.funcEnum); Assert.False(wrote); break;
                case 15: Assert.Equal(0.125f, Written(r)); break;
            }
        }
    }

    /// <summary>
    /// Steps of 0.3 do not divide the life time of 1: three reach 0.9 and the fourth 1.2, so the
    /// cycle end is overshot. Eight steps make 2.4 s, enough for two ends, and the largest running
    /// time seen on the way is kept.
    /// </summary>
    [Fact]
    public void Overshoot_CarriesOver_SoTheRunningTimePassesOneInTheSecondCycle()
    {
        var (p, r) = Player(p => { p.m_LifeTime = 1; p.m_Interval = 0; p.allFloat.Add(Probe()); });
        float most = 0;
        for (int i = 0; i < 8; i++) { p.OnUpdate(0.3f); most = Math.Max(most, p.allTime); }
        Assert.True(most > 1, $"running time reached only {most}");
    }

    /// <summary>
    /// The random offset is drawn from 0..1 at the start, so an unchanged value after resuming
    /// shows that the item was not started again. Stop puts the time back to 0, and so the 0.3 s
    /// already waited does not count towards the delay.
    /// </summary>
    [Fact]
    public void Stop_ThenIsRun_ResumesFromTheDelay_WithoutRestarting()
    {
        var (p, r) = Player(p => { p.m_Delay = 0.5f; p.allTexture.Add(new CustomPlayEffectsMaterialTexture { name = "_MainTex", isOpen = true, randomOffsetInit = new Vector2(0, 1) }); });
        var item = p.allTexture[0];
        float drawn = item.randomOffsetX;
        p.OnUpdate(0.3f);
        p.Stop();
        // A full second would outlast the 0.5 s delay if a stopped player still counted time.
        p.OnUpdate(1);
        Assert.Equal(0f, p.NowTime);
        p.IsRun = true;
        Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateWait, p.funcEnum);
        Assert.Equal(drawn, item.randomOffsetX);
        p.OnUpdate(0.5f);
        Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateRun, p.funcEnum);
    }

    /// <summary>
    /// The engine's own frames drive the player here, 0.5 s against a delay of 0.3 s. The renderer
    /// is off during the wait, so a player that needed to be seen in order to advance would stay
    /// hidden for good.
    /// </summary>
    [Fact]
    public void DelayedPlayer_AppearsAfterItsDelay_ThoughItsHiddenRendererIsSeenByNoCamera()
    {
        var (p, r) = Player(p => { p.m_Delay = 0.3f; p.allFloat.Add(Probe()); });
        Assert.False(r.enabled);
        _engine.Step(5, 0.1f);
        Assert.True(r.enabled);
        Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateRun, p.funcEnum);
    }

    /// <summary>
    /// Two steps of 0.6 pass the end at 1. The last value written is that of time 0, not the
    /// curve's end value 1, and the renderer goes off with it.
    /// </summary>
    [Fact]
    public void NonLooping_EndsOnTimeZeroValuesHidden_AndZeroOrNegativeLifeTimeIsRefused()
    {
        var (p, r) = Player(p => { p.m_Looping = false; p.allFloat.Add(Probe()); });
        p.OnUpdate(0.6f);
        Assert.Equal(0.6f, Written(r), 4);
        p.OnUpdate(0.6f);
        Assert.False(r.enabled);
        Assert.False(p.isRun);
        Assert.Equal(0f, Written(r));

        var (bad, _) = Player(p => p.m_LifeTime = 0);
        // Two updates with a life time of 0 must leave exactly one matching error in the log.
        bad.OnUpdate(0.1f);
        bad.OnUpdate(0.1f);
        Assert.Single(_log.Texts(LogType.Error), e => e.Contains("life time 0"));
    }

    /// <summary>
    /// These players hold their end values, unlike the material player above: the range is 1 + 4 =
    /// 5 and the height 2 after 1.5 s, which covers the delay of 0.2 and the life time of 1.
    /// Disabling puts back time 0, so range 1 and height 0. Enabling again waits anew, and 0.1 s is
    /// still inside the delay.
    /// </summary>
    [Fact]
    public void LightAndTransformPlayers_EndOnTimeOne_ReturnToTimeZeroWhenDisabled_AndReplayFromTheDelay()
    {
        var go = new GameObject("light");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        var lp = go.AddComponent<CustomPlayLight>();
        lp.m_light = light;
        lp.m_Looping = false;
        lp.m_Delay = 0.2f;
        lp.isOpenRange = true;
        lp.initRange = 1;
        lp.valuesRange = AnimationCurve.Linear(0, 0, 1, 4);
        var tp = go.AddComponent<CustomPlayTransform>();
        tp.m_Looping = false;
        tp.m_Delay = 0.2f;
        tp.isOpenPosition = true;
        tp.valuesPositionY = AnimationCurve.Linear(0, 0, 1, 2);
        go.SetActive(true);
        for (int i = 0; i < 15; i++) { lp.OnUpdate(0.1f); tp.OnUpdate(0.1f); }
        Assert.Equal(5f, light.range, 4);
        Assert.Equal(2f, go.transform.localPosition.Y, 4);
        go.SetActive(false);
        Assert.Equal(1f, light.range, 4);
        Assert.Equal(0f, go.transform.localPosition.Y, 4);
        go.SetActive(true);
        Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateWait, lp.funcEnum);
        lp.OnUpdate(0.1f);
        Assert.Equal(WaitAgaindUpdate.FuncEnum.UpdateWait, lp.funcEnum);
    }

    /// <summary>
    /// Curves are read at T and the gradient at t. Float: 1 + 1 = 2 at T 0.5. Range: the same sum
    /// cut to its limit 1.5. Vector: y is 1 + 4 × 0.25 = 2, and parts without a curve keep their
    /// init. Colour: init times gradient, alpha 1 × 0.5 at t 0.5, where T 2 would give 0. Texture:
    /// tiling multiplies, 2 × 1.5 = 3, while offset adds, 0.2 + 0.5 = 0.7, packed as tiling x, y,
    /// offset x, y.
    /// </summary>
    public static TheoryData<string, CustomPlayEffectsMateriaItem, float, float, Vector4> Items() => new()
    {
        // name, item, t, T, expected value (a float in x)
        { "_F", new CustomPlayEffectsMaterialFloat { name = "_F", isOpen = true, init = 1, values = AnimationCurve.Linear(0, 0, 1, 2) }, 0.1f, 0.5f, new(2, 0, 0, 0) },
        { "_R", new CustomPlayEffectsMaterialRange { name = "_R", isOpen = true, init = 1, values = AnimationCurve.Linear(0, 0, 1, 2), limit = new(0, 1.5f) }, 0.1f, 0.5f, new(1.5f, 0, 0, 0) },
        { "_V", new CustomPlayEffectsMaterialVector { name = "_V", isOpen = true, init = new(1, 1, 1, 1), valuesY = AnimationCurve.Linear(0, 0, 1, 4) }, 0, 0.25f, new(1, 2, 1, 1) },
        { "_C", new CustomPlayEffectsMaterialColor { name = "_C", isOpen = true, init = new Color(0.5f, 1, 1, 1), values = Fade() }, 0.5f, 2f, new(0.5f, 1, 1, 0.5f) },
        { "_T_ST", new CustomPlayEffectsMaterialTexture { name = "_T", isOpen = true, tilingInit = new(2, 3), tilingValuesX = AnimationCurve.Linear(0, 1, 1, 2), offsetInit = new(0.1f, 0.2f), offsetValuesY = AnimationCurve.Linear(0, 0, 1, 1) }, 0, 0.5f, new(3, 3, 0.1f, 0.7f) },
    };

    /// <summary>
    /// Stays white while alpha falls from 1 to 0, so the alpha at time t is 1 - t and the other
    /// channels show the init alone.
    /// </summary>
    static Gradient Fade()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.white, 0), new(Color.white, 1)], [new(1, 0), new(0, 1)]);
        return g;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Items_WriteTheirValueUnderTheirProperty(string property, CustomPlayEffectsMateriaItem item, float t, float T, Vector4 expected)
    {
        var block = new PropertyBlock();
        item.Start(block);
        // Whatever Start wrote is dropped, so the value read below can come from SetValue alone.
        block.Clear();
        item.SetValue(block, t, T);
        Assert.True(block.HasProperty(property), $"nothing under {property}");
        var got = Read(block, property);
        Assert.True(Vector4.Distance(expected, got) < 1e-4f, $"{property}: expected {expected}, got {got}");
    }

    /// <summary>
    /// Takes the vector unless it is all zero, then the float in x. A float property thus compares
    /// with the same expected type as a vector.
    /// </summary>
    static Vector4 Read(PropertyBlock b, string name) => b.GetVector(name) is var v && v != default ? v : new Vector4(b.GetFloat(name), 0, 0, 0);

    /// <summary>
    /// Linear 0.5 encoded with the sRGB curve is 1.055 × 0.5^(1/2.4) - 0.055 = 0.7354. The colour
    /// space is set before Start, so both calls on the item see it.
    /// </summary>
    [Fact]
    public void ColourItem_TakesItsInitToGamma_WhenColoursAreLinear()
    {
        Engine.Rendering.GraphicsSettings.current.linearColorSpace = true;
        var item = new CustomPlayEffectsMaterialColor { name = "_C", init = new Color(0.5f, 0.5f, 0.5f) };
        var block = new PropertyBlock();
        item.Start(block);
        item.SetValue(block, 0, 0);
        Assert.Equal(0.7354f, block.GetVector("_C").X, 3);
    }

    /// <summary>
    /// The id table is static and shared by the players. It is keyed by the plain texture name, but
    /// the id it holds is that of the name with _ST added, the property that takes tiling and
    /// offset.
    /// </summary>
    [Fact]
    public void TextureItems_OfOneName_ShareOneId()
    {
        var (a, _) = Player(p => p.allTexture.Add(new CustomPlayEffectsMaterialTexture { name = "_Shared", isOpen = true }));
        var (b, _) = Player(p => p.allTexture.Add(new CustomPlayEffectsMaterialTexture { name = "_Shared", isOpen = true }));
        Assert.Equal(a.allTexture[0].key, b.allTexture[0].key);
        Assert.Equal(Engine.Assets.Shader.PropertyToID("_Shared_ST"), CustomPlayEffects.fresnelColorID["_Shared"]);
    }
}
