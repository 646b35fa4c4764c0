using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.FwGame;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>
/// The members of the camera effects that scripts, clips and object templates name: each is set once from Lua and
/// once from a template under that name, and the component reads what was given.
/// </summary>
public sealed class ScriptFacingNamesTests : FrameworkFixture
{
    readonly Platform.Lua.LuaState _lua = new();

    public ScriptFacingNamesTests()
    {
        foreach (var type in new[] { typeof(Vector2), typeof(Color), typeof(CustomRenderTarget) }) _lua.classes.Register(type);
    }

    public override void Dispose()
    {
        ShakeHelper.instance = null;
        _lua.Dispose();
        base.Dispose();
    }

    sealed class NoAssets : IAssetResolver
    {
        public Asset Resolve(string reference, Type type) => throw new AssetLoadException($"no asset \"{reference}\" here");
    }

    public static TheoryData<Type, string, string, string, object> Members => new()
    {
        // component, member, the value in Lua, the value in a template, what the component then holds
        { typeof(RadialBlurFX), "activeFX", "true", "true", true },
        { typeof(RadialBlurFX), "blurStrength", "3.5", "3.5", 3.5f },
        { typeof(RadialBlurFX), "sampleDistance", "0.75", "0.75", 0.75f },
        { typeof(RadialBlurFX), "ColorImpact", "0.5", "0.5", 0.5f },
        { typeof(RadialBlurFX), "movingCenter", "Vector2(0.25, 0.75)", "[0.25, 0.75]", new Vector2(0.25f, 0.75f) },
        { typeof(DepthOfFieldSimple), "range", "2.5", "2.5", 2.5f },
        { typeof(DepthOfFieldSimple), "BlurSize", "6", "6", 6f },
        { typeof(DepthOfFieldSimple), "interator", "3", "3", 3 },
        { typeof(DepthOfFieldSimple), "FocusDistance", "0.25", "0.25", 0.25f },
        { typeof(DepthOfFieldSimple), "FocusRange", "0.3", "0.3", 0.3f },
        { typeof(DepthOfFieldSimple), "Quality", "4", "4", 4 },
        { typeof(DepthOfFieldSimple), "isStatic", "true", "true", true },
        { typeof(GravityCone), "isOn", "false", "false", false },
        { typeof(TAA), "isInUI", "false", "false", false },
        { typeof(ScreenEffectDarken), "color", "Color(0.5, 0.25, 1, 1)", "[0.5, 0.25, 1, 1]", new Color(0.5f, 0.25f, 1, 1) },
        { typeof(MirrorFlipCamera), "flipHorizontal", "true", "true", true },
        { typeof(MirrorFlipCamera), "flipVertical", "true", "true", true },
        { typeof(ShakeHelper), "targetAnimName", "\"shakebounce\"", "\"shakebounce\"", "shakebounce" },
        { typeof(GlobalImageEffectFrameWork), "renderToTexute", "true", "true", true },
    };

    static object? Read(Component component, string member)
    {
        var type = component.GetType();
        return type.GetField(member, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component)
            ?? type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void AMemberSetFromLua_IsTheComponentsOwn(Type type, string member, string lua, string template, object expected)
    {
        _ = template;
        var component = new GameObject("holder").AddComponent(type)!;
        _lua.SetGlobal("c", component);

        _lua.DoString($"c.{member} = {lua}");

        Assert.Equal(expected, Read(component, member));
        Assert.Equal(expected, _lua.DoString($"return c.{member}")[0] switch { double d when expected is float => (float)d, long l when expected is int => (int)l, var v => v });
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void AMemberSetInATemplate_IsTheComponentsOwn(Type type, string member, string lua, string template, object expected)
    {
        _ = lua;
        ComponentTypes.Register(type);
        var json = $$"""{ "root": { "name": "holder", "components": [ { "type": "{{type.Name}}", "fields": { "{{member}}": {{template}} } } ] } }""";
        var prefab = new Prefab("holder", ObjectTreeReader.ReadTemplate(Encoding.UTF8.GetBytes(json), "holder.prefab", new NoAssets()));

        var component = prefab.Instantiate().GetComponent(type)!;

        Assert.Equal(expected, Read(component, member));
    }

    [Fact]
    public void TheSharedSwitchesAndReferences_AreReachedFromLuaUnderTheirNames()
    {
        bool was = CustomRenderTarget.UseHDR;
        try
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
            var taa = camera.gameObject.AddComponent<TAA>();
            var mirror = new GameObject("mirror").AddComponent<MirrorFlipCamera>();
            var plane = new GameObject("plane").transform;
            var picture = new RenderTexture(8, 8) { name = "model picture" };
            _lua.SetGlobal("camera", camera);
            _lua.SetGlobal("dof", dof);
            _lua.SetGlobal("taa", taa);
            _lua.SetGlobal("mirror", mirror);
            _lua.SetGlobal("plane", plane);
            _lua.SetGlobal("picture", picture);

            var answers = _lua.DoString("""
                dof.target = plane
                dof:BeginSample(true)
                taa.uiRT = picture
                mirror.mainCamera = camera
                mirror.plane = plane
                CustomRenderTarget.useHDR = false
                return CustomRenderTarget.UseHDR, CustomRenderTarget.UseReverseDepth, dof.sampled
                """);

            Assert.Equal([false, false, false], answers);
            Assert.Same(plane, dof.target);
            Assert.True(dof.isStatic);
            Assert.Same(picture, taa.uiRT);
            Assert.Same(camera, mirror.mainCamera);
            Assert.Same(plane, mirror.plane);
        }
        finally { CustomRenderTarget.UseHDR = was; }
    }

    [Fact]
    public void TheShippedBlurClip_SwitchesAndDrivesTheBlurUnderItsNames()
    {
        var path = Path.Combine(PipelineScene.ContentRoot(), "assets", "adapter", "actors", "radialblur.anim");
        var clip = (AnimationClip)AssetDecoder.Decode(nameof(AnimationClip), "radialblur", File.ReadAllBytes(path), typeof(AnimationClip), new NoAssets(), path);
        var go = new GameObject("camera");
        var blur = go.AddComponent<RadialBlurFX>();
        var player = go.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip, clip.name);

        player.Play(clip.name);
        Engine.Step(15, 0.01f);
        Assert.True(blur.activeFX);
        Assert.InRange(blur.blurStrength, 1f, 2f);
        Engine.Step(40, 0.01f);
        Assert.False(blur.activeFX);
    }
}
