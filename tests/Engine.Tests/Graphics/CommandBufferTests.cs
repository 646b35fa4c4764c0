using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>Commands recorded into a buffer reach the context and the shader globals in recording order, each time it runs.</summary>
public sealed class CommandBufferTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;

    public CommandBufferTests() => _context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void GlobalValuesAndKeywords_ArriveAsRecorded_AndAgainOnEveryRun()
    {
        var cmd = new CommandBuffer("globals");
        cmd.SetGlobalFloat("_F", 2.5f);
        cmd.SetGlobalVector("_V", new Vector4(1, 2, 3, 4));
        cmd.SetGlobalColor("_C", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        cmd.SetGlobalMatrix("_M", Matrix4x4.CreateTranslation(1, 2, 3));
        cmd.SetGlobalVectorArray("_VA", [Vector4.One, Vector4.UnitX]);
        cmd.SetGlobalFloatArray("_FA", [1, 2]);
        cmd.EnableShaderKeyword("KEY_ON");
        cmd.DisableShaderKeyword("KEY_OFF");
        cmd.SetGlobalFloat("_F", 7);
        var g = ShaderGlobals.current;
        g.EnableKeyword("KEY_OFF");

        _context.ExecuteCommandBuffer(cmd);

        Assert.Equal(7, g.GetFloat("_F"));
        Assert.Equal(new Vector4(1, 2, 3, 4), g.GetVector("_V"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), g.GetVector("_C"));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), g.GetMatrix("_M"));
        Assert.Equal([Vector4.One, Vector4.UnitX], g.values.GetVectorArray("_VA")!);
        Assert.Equal([1f, 2f], g.values.GetFloatArray("_FA")!);
        Assert.True(g.IsKeywordEnabled("KEY_ON"));
        Assert.False(g.IsKeywordEnabled("KEY_OFF"));

        g.SetFloat("_F", 0);
        _context.ExecuteCommandBuffer(cmd);
        Assert.Equal(7, g.GetFloat("_F"));
        Assert.Equal(9, cmd.sizeInCommands);
        cmd.Clear();
        Assert.Equal(0, cmd.sizeInCommands);
    }

    [Fact]
    public void TargetCommands_RunInOrder_WithTheirActions()
    {
        int colour = ShaderIds.ToId("_CmdColour"), depth = ShaderIds.ToId("_CmdDepth");
        var cmd = new CommandBuffer("targets");
        cmd.GetTemporaryRT(colour, new RenderTextureDescriptor(32, 16), FilterMode.Point);
        cmd.GetTemporaryRT(depth, new RenderTextureDescriptor(32, 16, RenderTextureFormat.Depth, 24));
        cmd.SetRenderTarget(colour, RenderBufferLoadAction.Clear, RenderBufferStoreAction.Store, depth, RenderBufferLoadAction.Load, RenderBufferStoreAction.DontCare);
        cmd.ClearRenderTarget(true, false, Color.black);
        cmd.Blit(colour, depth);
        cmd.ReleaseTemporaryRT(colour);

        _context.ExecuteCommandBuffer(cmd);

        Assert.Equal(
        [
            "get _CmdColour 32x16 ARGB32", "get _CmdDepth 32x16 Depth", "bind _CmdColour(clear,store) depth _CmdDepth(load,dontcare)",
            "clear colour RGBA(0, 0, 0, 0)", "clear depth", "blit _CmdColour -> _CmdDepth", "release _CmdColour",
        ], _context.trace!);
        Assert.Null(_context.GetTemporaryTarget(colour));
        Assert.Equal(RenderTextureFormat.Depth, _context.GetTemporaryTarget(depth)!.format);

        _context.ExecuteCommandBuffer(cmd);
        Assert.Equal(FilterMode.Point, _context.temporaryPool.GetTemporary(new RenderTextureDescriptor(32, 16)).filterMode);
    }
}
