using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The sample content's shaders against the passes that draw them.</summary>
public sealed class ShaderContentTests
{
    // What the game pipeline's drawing passes ask for, and the shadow casters' tag.
    static readonly HashSet<string> DrawnTags =
    [
        KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit, KeywordStrings.Always, KeywordStrings.ToonOutline,
        KeywordStrings.ZPrepass, KeywordStrings.DistortionMask, KeywordStrings.ShadowCaster, KeywordStrings.CharacterShadowCaster,
    ];

    static string Root => Path.Combine(PipelineScene.ContentRoot(), "assets", "shader");

    static IEnumerable<string> Files() => Directory.GetFiles(Root, "*.glsl", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Root, f));

    public static TheoryData<string> ShaderFiles() => new(Files());

    [Theory]
    [MemberData(nameof(ShaderFiles))]
    public void EveryPass_HasALightModeThatSomePassDraws(string file)
    {
        var shader = PipelineScene.ReadShader(Path.Combine(Root, file));
        foreach (var pass in shader.passes)
        {
            var mode = pass.tags.TryGetValue("LightMode", out var m) && m.Length > 0 ? m : CompiledShader.DefaultLightMode;
            Assert.True(DrawnTags.Contains(mode), $"{file}: pass {pass.name} is tagged \"{mode}\", which no pass draws");
        }
    }

    [Fact]
    public void PipelineShaders_NamedByTheAssetAndUtilities_AreInTheContent()
    {
        var names = Files().Select(f => PipelineScene.ReadShader(Path.Combine(Root, f)).name).ToHashSet();
        Assert.Contains(ZRRenderPipelineAsset.DefaultShader, names);
        Assert.Contains(CoreUtils.BlitShader, names);
        Assert.Contains(CoreUtils.CopyDepthShader, names);
        var pbr = PipelineScene.ReadShader(Path.Combine(Root, "pipeline", "simplepbr.glsl"));
        Assert.Equal(["UniversalForward", "ShadowCaster"], pbr.passes.Select(p => p.tags["LightMode"]));
    }
}
