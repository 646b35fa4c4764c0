using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>The asset types (mesh, material, shader, texture) drawn through the GPU layer, read back from the shared window.</summary>
[Collection("window")]
public sealed class AssetRenderingTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    const string TintShader = """
        #shader Test/Tint
        #property _Color color 1 1 1 1
        #pass Main
        #tags LightMode=SRPDefaultUnlit
        #keywords INVERT
        #vertex
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main() { tint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        in vec4 tint;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            vec4 c = tint * _Color;
        #ifdef INVERT
            c.rgb = vec3(1.0) - c.rgb;
        #endif
            fragColor = c;
        }
        """;

    static Mesh ColouredQuad()
    {
        var mesh = new Mesh("coloured quad")
        {
            vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
            colors = [Color.red, Color.red, Color.green, Color.green],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    static MeshRenderer Draw(Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject("drawn");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [WindowFact]
    public void ParsedShader_WithMaterialColourAndKeyword_DrawsARuntimeMeshWithVertexColours()
    {
        var shader = Shader.Parse(TintShader, "fallback");
        ShaderLibrary.current.Register(shader);
        WindowEngine.MakeCamera(background: Color.blue);
        var material = new Material("Test/Tint");
        material.SetColor("_Color", Color.white);
        Draw(ColouredQuad(), material, new Vector3(0, 0, 5));
        int c = SharedWindow.Size / 2;

        // Vertex colours blend across the quad, so sample near its left and right edges.
        var frame = _engine.Render();
        Near((255, 0, 0), frame.GetPixel(c - 40, c));
        Near((0, 255, 0), frame.GetPixel(c + 40, c));

        material.EnableKeyword("INVERT");
        frame = _engine.Render();
        Near((0, 255, 255), frame.GetPixel(c - 40, c));
    }

    [WindowFact]
    public void TextureOfAMaterial_IsUploadedOnFirstUse_AndAgainWhenItChanges()
    {
        WindowEngine.MakeCamera(background: Color.blue);
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.green);
        texture.Apply();
        var material = new Material(BuiltInShaders.UnlitName);
        material.SetColor("_Color", Color.white);
        material.SetTexture("_MainTex", texture);
        var mesh = ColouredQuad();
        mesh.colors = [];
        mesh.MarkChanged();
        Draw(mesh, material, new Vector3(0, 0, 5));
        int c = SharedWindow.Size / 2;

        // Texel centres sit a quarter of the quad in from either side (the texture is filtered).
        var frame = _engine.Render();
        Near((255, 0, 0), frame.GetPixel(c - 22, c));
        Near((0, 255, 0), frame.GetPixel(c + 22, c));

        texture.SetPixel(0, 0, Color.white);
        texture.Apply();
        frame = _engine.Render();
        Near((255, 255, 255), frame.GetPixel(c - 22, c));
    }

    static void Near((int r, int g, int b) expected, (byte r, byte g, byte b, byte a) p)
    {
        bool close = Math.Abs(p.r - expected.r) <= 20 && Math.Abs(p.g - expected.g) <= 20 && Math.Abs(p.b - expected.b) <= 20;
        Assert.True(close, $"expected about {expected}, got ({p.r}, {p.g}, {p.b})");
    }
}
