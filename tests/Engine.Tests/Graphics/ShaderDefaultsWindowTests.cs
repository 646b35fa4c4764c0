using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>Properties a material leaves unset, drawn on the GPU right after a material of the same shader that set them.</summary>
[Collection("window")]
public sealed class ShaderDefaultsWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    // Red from the tint, green from the main texture's tiling, blue from the gain.
    const string Source = """
        #shader Test/Defaults
        #property _Tint color 0.2 0.4 0.6 1
        #property _MainTex texture white
        #property _Gain float 0.75
        #pass Main
        #vertex
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        #version 330
        uniform vec4 _Tint;
        uniform vec4 _MainTex_ST;
        uniform float _Gain;
        out vec4 fragColor;
        void main() { fragColor = vec4(_Tint.r, 0.5 * _MainTex_ST.x, _Gain, 1.0); }
        """;

    [WindowFact]
    public void AMaterialThatSetsNothing_DrawsWithTheDeclaredDefaults_NotWithTheLastMaterialsValues()
    {
        ShaderLibrary.current.Register(Shader.Parse(Source, "defaults"));
        var context = new RenderContext(_engine.Loop.Device);
        var set = new Material("Test/Defaults");
        set.SetColor("_Tint", new Color(1, 0, 0, 1));
        set.mainTextureScale = new Vector2(0.2f, 0.2f);
        set.SetFloat("_Gain", 0.1f);
        var unset = new Material("Test/Defaults");
        int first = ShaderIds.ToId("_SetTarget"), second = ShaderIds.ToId("_UnsetTarget");
        var cmd = new CommandBuffer("defaults");
        cmd.GetTemporaryRT(first, new RenderTextureDescriptor(16, 16, RenderTextureFormat.ARGB32, 0));
        cmd.GetTemporaryRT(second, new RenderTextureDescriptor(16, 16, RenderTextureFormat.ARGB32, 0));
        cmd.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        cmd.SetRenderTarget(first);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.CreateScale(2), set);
        cmd.SetRenderTarget(second);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.CreateScale(2), unset);

        context.ExecuteCommandBuffer(cmd);
        var drawnSet = context.GetTemporaryTarget(first)!.ReadPixels().GetPixel(8, 8);
        var drawnUnset = context.GetTemporaryTarget(second)!.ReadPixels().GetPixel(8, 8);
        context.Submit();

        AssertNear(drawnSet, 255, 26, 26, "the material's own values");
        AssertNear(drawnUnset, 51, 128, 191, "the shader's defaults");
    }

    static void AssertNear((byte r, byte g, byte b, byte a) pixel, int r, int g, int b, string what) =>
        Assert.True(Math.Abs(pixel.r - r) <= 2 && Math.Abs(pixel.g - g) <= 2 && Math.Abs(pixel.b - b) <= 2,
            $"{what}: drawn ({pixel.r}, {pixel.g}, {pixel.b}), expected ({r}, {g}, {b})");
}
