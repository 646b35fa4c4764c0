using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Entities;
using NLua;
using TQ.FwGame;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.View;

/// <summary>The screen effect layers (priorities, fades, hold timer) and the scene effect presets (backup, apply, revert, clips).</summary>
public sealed class ScreenAndSceneEffectTests : EntityFixture
{
    const float Dt = 0.1f;

    ScreenEffectView Screen()
    {
        var holder = new GameObject("Effects");
        var view = holder.AddComponent<ScreenEffectView>();
        view.Initialize();
        view.effectView!.InitEffect(holder.transform, null, null, null);
        return view;
    }

    LuaTable Table(string fields) => (LuaTable)Host.DoString($"return {{ effect = 'spark', path = 'spark', mountType = 4, {fields} }}")![0]!;

    void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt) Engine.Step(1, Dt);
    }

    [Theory]
    [InlineData(-1, -1, false, "a")]   // basic layer taken: refused, never replaced
    [InlineData(2, 2, true, "b")]      // equal priority replaces
    [InlineData(2, 3, true, "b")]
    [InlineData(3, 2, false, "a")]     // lower: refused
    public void Priorities_DecideWhoHoldsALayer(int first, int second, bool played, string holder)
    {
        var view = Screen();
        Assert.True(view.PlayEffect("a", Table($"priority = {first}")));
        Assert.Equal(played, view.PlayEffect("b", Table($"priority = {second}")));
        var layer = first == -1 ? view.basicLayer : view.additiveLayer;
        Assert.Equal(holder, layer!.key);
        Assert.Equal(holder == "b", view.effectView!.GetEffectByKey("a") is null);
    }

    [Fact]
    public void AHeldEffect_StartsItsFadeOutAfterFadeInPlusLastTime()
    {
        var view = Screen();
        view.PlayEffect("a", Table("fadeinTime = 0.5, lastTime = 2, fadeoutTime = 1"));
        var fade = view.additiveLayer!.fadeCtrl!;
        Run(0.6f);
        Assert.Equal(1f, fade.amount, 3);
        Run(1.8f);                             // 2.4 s: still holding
        Assert.Equal((1f, 1f), (fade.amount, fade.to));
        Run(0.3f);                             // 2.7 s: fading out
        Assert.Equal(0f, fade.to);
        Assert.InRange(fade.amount, 0.6f, 0.95f);
        Run(1.1f);
        Assert.Null(view.additiveLayer);
        Assert.Null(view.effectView!.GetEffectByKey("a"));
    }

    [Fact]
    public void AKilledLayersTimer_DoesNotCutTheNextEffectOfItsKeyShort()
    {
        var view = Screen();
        view.PlayEffect("a", Table("lastTime = 1"));
        Run(0.5f);
        view.KillEffect("a");
        view.PlayEffect("a", Table("lastTime = 1"));
        Run(0.7f);                             // the first timer would have fired at 1 s
        Assert.NotNull(view.additiveLayer);
        Run(0.5f);
        Assert.Null(view.additiveLayer);
    }

    [Fact]
    public void AFailedPlay_IsLogged()
    {
        var view = Screen();
        Assert.False(view.PlayEffect("bad", (LuaTable)Host.DoString("return { effect = 'spark', path = 'nope' }")![0]!));
        Assert.True(Logged.Has(LogType.Error, "Invalid screen effect! bad"));
    }

    // ---- scene effects ----

    static (SceneEffectView view, Light light) Scene(AnimationClip? clip = null)
    {
        var root = new GameObject("root");
        var light = new GameObject("Directional light").AddComponent<Light>();
        var path = new GameObject("light").transform;
        path.SetParent(root.transform, false);
        var main = new GameObject("mainlight").transform;
        main.SetParent(path, false);
        light.transform.SetParent(main, false);
        light.color = Color.white;
        if (clip is not null) root.AddComponent<EngineAnimation>().AddClip(clip, clip.name);
        RenderSettings.current.fog = false;
        RenderSettings.current.fogColor = new Color(0.5f, 0.5f, 0.5f);
        var view = root.AddComponent<SceneEffectView>();
        view.sceneEffectDatas =
        [
            new SceneEffectData { needMainLight = true, mainLightColor = new Color(1, 0.5f, 0.2f), mainLightIntensity = 0.6f, needFog = true, fog = true, fogColor = new Color(0.6f, 0.3f, 0.2f), fogEnd = 80 },
            new SceneEffectData { needFog = true, fog = true, fogColor = Color.black, needMainLight = false, mainLightColor = Color.black },
        ];
        return (view, light);
    }

    [Fact]
    public void APresetWithoutAClip_AppliesOnce_AndRevertRestoresOnlyItsFlaggedGroups()
    {
        var (view, light) = Scene();
        view.PlayEffect("", 1);
        Assert.False(view.needUpdate);
        Assert.Equal((true, Color.black), (RenderSettings.current.fog, RenderSettings.current.fogColor));
        Assert.Equal(Color.white, light.color);                  // the light group is not flagged
        light.color = Color.red;                                 // a change of the scene's own
        view.StopEffect();
        Assert.Equal((false, new Color(0.5f, 0.5f, 0.5f)), (RenderSettings.current.fog, RenderSettings.current.fogColor));
        Assert.Equal(Color.red, light.color);                    // not restored: not flagged
    }

    [Fact]
    public void ASecondPlay_KeepsTheFirstBackup()
    {
        var (view, light) = Scene();
        view.PlayEffect("", 0);
        Assert.Equal(new Color(1, 0.5f, 0.2f), light.color);
        view.PlayEffect("", 0);
        view.StopEffect();
        Assert.Equal(Color.white, light.color);
        Assert.False(RenderSettings.current.fog);
    }

    [Fact]
    public void TheDuskClip_MovesTheMainLightColourWhileItPlays()
    {
        var clip = new AnimationClip("dusk", 2, false,
            [new AnimationCurveData("", "SceneEffectView.animMainLightColor", "LINEAR", [0, 2], [1, 1, 1, 1, 1, 0.2f, 0, 1])], []);
        var (view, light) = Scene(clip);
        view.PlayEffect("dusk", 0);
        Assert.True(view.needUpdate);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Engine.Step(1, 0.5f);
            seen.Add(light.color.g);
        }
        Assert.True(seen[1] > seen[2] && seen[2] > seen[3] && seen[3] < 0.7f, string.Join(" ", seen));   // applied a frame after the clip wrote it
        view.StopEffect();
        Assert.Equal(Color.white, light.color);
    }
}
