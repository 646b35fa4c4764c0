using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>Frames drawn into the shared window and read back pixel by pixel.</summary>
[Collection("window")]
public sealed class WindowRenderingTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static void AssertColor((byte r, byte g, byte b, byte a) actual, int r, int g, int b, int tolerance = 3, string where = "")
    {
        bool close = Math.Abs(actual.r - r) <= tolerance && Math.Abs(actual.g - g) <= tolerance && Math.Abs(actual.b - b) <= tolerance;
        Assert.True(close, $"{where}: expected ({r}, {g}, {b}), got ({actual.r}, {actual.g}, {actual.b})");
    }

    static (int x, int y) Pixel(Vector3 screen) => ((int)screen.X, (int)screen.Y);

    [WindowFact]
    public void UnlitQuad_ShowsItsColourWhereTheCameraProjectsIt()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        var quad = TestMaterial.Quad("quad", TestMaterial.Unlit(Color.red), new Vector3(1, 0.5f, 5), 0.5f);

        var frame = _engine.Render();

        var (x, y) = Pixel(camera.WorldToScreenPoint(quad.transform.position));
        Assert.True(x > SharedWindow.Size / 2 && y > SharedWindow.Size / 2, "right and up in the world are right and up on screen");
        AssertColor(frame.GetPixel(x, y), 255, 0, 0, where: "quad centre");
        var (ex, ey) = Pixel(camera.WorldToScreenPoint(quad.transform.position + new Vector3(0.3f, 0, 0)));
        AssertColor(frame.GetPixel(ex, ey), 0, 0, 255, where: "just right of the quad");
        AssertColor(frame.GetPixel(2, 2), 0, 0, 255, where: "corner");
    }

    [WindowFact]
    public void NearerQuad_HidesTheFartherOne_WhicheverIsDrawnFirst()
    {
        var camera = WindowEngine.MakeCamera();
        TestMaterial.Quad("near", TestMaterial.Unlit(Color.green), new Vector3(0, 0, 4));
        // Drawn after the near one (opaque draws go front to back) and larger, so only the depth test keeps it behind.
        TestMaterial.Quad("far", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 6), 3);

        var frame = _engine.Render();

        AssertColor(frame.GetPixel(SharedWindow.Size / 2, SharedWindow.Size / 2), 0, 255, 0, where: "centre");
        var (x, y) = Pixel(camera.WorldToScreenPoint(new Vector3(1.2f, 0, 6)));
        AssertColor(frame.GetPixel(x, y), 255, 0, 0, where: "far quad beside the near one");
    }

    [WindowFact]
    public void SecondCamera_DrawsAfterTheFirst_InsideItsViewport_WithItsCullingMask()
    {
        var overlay = WindowEngine.MakeCamera("overlay", Color.green);
        overlay.depth = 1;
        overlay.rect = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        overlay.cullingMask = 1 << 8;
        var main = WindowEngine.MakeCamera("main", Color.blue);
        main.depth = 0;
        main.cullingMask = 1;
        var red = TestMaterial.Quad("only main sees me", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 5), 0.5f);
        var white = TestMaterial.Quad("only the overlay sees me", TestMaterial.Unlit(Color.white), new Vector3(0, 0, 5), 0.5f);
        white.gameObject.layer = 8;

        var frame = _engine.Render();

        int q = SharedWindow.Size / 4;
        AssertColor(frame.GetPixel(q, q), 0, 0, 255, where: "main camera's area");
        AssertColor(frame.GetPixel(3 * q - 20, 3 * q + 20), 0, 255, 0, where: "overlay viewport");
        AssertColor(frame.GetPixel(SharedWindow.Size / 2 - 4, SharedWindow.Size / 2 - 4), 255, 0, 0, where: "main camera's quad");
        var (x, y) = Pixel(overlay.WorldToScreenPoint(white.transform.position));
        Assert.Equal((3 * q, 3 * q), (x, y));
        AssertColor(frame.GetPixel(x, y), 255, 255, 255, where: "overlay's quad at its viewport's centre");
    }

    [WindowFact]
    public void OrthographicCamera_MapsWorldUnitsLinearlyToTheScreen()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        camera.orthographic = true;
        camera.orthographicSize = 2;
        // Spans x and y from 0 to 2: exactly the top-right quarter of a square view 4 units high.
        TestMaterial.Quad("quad", TestMaterial.Unlit(Color.red), new Vector3(1, 1, 50), 2);

        var frame = _engine.Render();

        int s = SharedWindow.Size;
        AssertColor(frame.GetPixel(s / 2 + 2, s / 2 + 2), 255, 0, 0, where: "inside the quarter");
        AssertColor(frame.GetPixel(s - 3, s - 3), 255, 0, 0, where: "top-right corner");
        AssertColor(frame.GetPixel(s / 2 - 3, s / 2 + 10), 0, 0, 255, where: "left of the quarter");
        AssertColor(frame.GetPixel(s / 2 + 10, s / 2 - 3), 0, 0, 255, where: "below the quarter");
    }

    [WindowFact]
    public void PropertyBlock_OverridesTheSharedMaterialForItsRendererOnly()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        // The material leaves "_Color" unset (zero: black), so only a block can make it green.
        var shared = new TestMaterial(BuiltInShaders.UnlitName);
        var tinted = TestMaterial.Quad("tinted", shared, new Vector3(-1, 0, 5), 0.5f);
        // Farther, so drawn after the tinted one: the block's colour must not stay behind for it.
        var plain = TestMaterial.Quad("plain", shared, new Vector3(1, 0, 6), 0.5f);
        var block = new PropertyBlock();
        block.SetColor("_Color", Color.green);
        tinted.SetPropertyBlock(block);

        var frame = _engine.Render();

        var (tx, ty) = Pixel(camera.WorldToScreenPoint(tinted.transform.position));
        var (px, py) = Pixel(camera.WorldToScreenPoint(plain.transform.position));
        AssertColor(frame.GetPixel(tx, ty), 0, 255, 0, where: "renderer with the block");
        AssertColor(frame.GetPixel(px, py), 0, 0, 0, where: "renderer without it");
    }

    [WindowFact]
    public void UntexturedMaterial_DrawnAfterATexturedOneOfTheSameShader_ShowsItsPlainColour()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        var red = new Engine.Assets.Texture2D(1, 1);
        red.SetPixel(0, 0, Color.red);
        red.Apply();
        var textured = new Engine.Assets.Material(BuiltInShaders.UnlitName, "textured");
        textured.SetTexture("_MainTex", red);
        textured.SetColor("_Color", Color.white);
        var plain = new Engine.Assets.Material(BuiltInShaders.UnlitName, "plain");
        plain.SetColor("_Color", Color.green);
        // Opaque draws go front to back: the nearer, textured quad is drawn first.
        var first = TestMaterial.Quad("textured", textured, new Vector3(-1, 0, 4), 0.8f);
        var second = TestMaterial.Quad("plain", plain, new Vector3(1.5f, 0, 6), 0.8f);

        var frame = _engine.Render();

        AssertColor(frame.GetPixel(Pixel(camera.WorldToScreenPoint(first.transform.position)).x, Pixel(camera.WorldToScreenPoint(first.transform.position)).y), 255, 0, 0, where: "textured quad");
        var (x, y) = Pixel(camera.WorldToScreenPoint(second.transform.position));
        AssertColor(frame.GetPixel(x, y), 0, 255, 0, where: "plain quad after the textured one");
    }

    [WindowFact]
    public void DepthOnlyQuad_WritesNoColour_ButKeepsWhatLiesBehindItOut()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        // Queued before the geometry, as a depth pre-pass is: it lays its depth first, its colour channels masked off.
        var depth = TestMaterial.Unlit(Color.green).Set("_ColorMask", 0);
        depth.renderQueue = 1999;
        TestMaterial.Quad("depth", depth, new Vector3(0, 0, 4));
        TestMaterial.Quad("far", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 6), 3);

        var frame = _engine.Render();

        AssertColor(frame.GetPixel(SharedWindow.Size / 2, SharedWindow.Size / 2), 0, 0, 255, where: "the background through the depth-only quad");
        var (x, y) = Pixel(camera.WorldToScreenPoint(new Vector3(1.2f, 0, 6)));
        AssertColor(frame.GetPixel(x, y), 255, 0, 0, where: "far quad beside it");
    }

    [WindowFact]
    public void TransparentQuad_BlendsOverTheOpaqueOne()
    {
        WindowEngine.MakeCamera();
        TestMaterial.Quad("opaque", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 6), 3);
        var glass = TestMaterial.Unlit(new Color(0, 0, 1, 0.5f)).Set("_SrcBlend", 5).Set("_DstBlend", 10).Set("_ZWrite", 0);
        glass.renderQueue = 3000;
        TestMaterial.Quad("glass", glass, new Vector3(0, 0, 5));

        var frame = _engine.Render();

        AssertColor(frame.GetPixel(SharedWindow.Size / 2, SharedWindow.Size / 2), 128, 0, 128, tolerance: 4, where: "glass over red");
    }

    [WindowFact]
    public void Keyword_OnTheMaterialOrGlobally_SwitchesTheShaderVariant()
    {
        ShaderLibrary.current.Register(new BuiltInShader("Test/Keyword", new BuiltInShaderPass("Main",
            new Dictionary<string, string>(), ["USE_GREEN"],
            "in vec3 vertexPosition; uniform mat4 mvp; void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }",
            """
            out vec4 fragColor;
            void main()
            {
            #ifdef USE_GREEN
                fragColor = vec4(0.0, 1.0, 0.0, 1.0);
            #else
                fragColor = vec4(1.0, 0.0, 0.0, 1.0);
            #endif
            }
            """)));
        WindowEngine.MakeCamera();
        var material = new TestMaterial("Test/Keyword");
        TestMaterial.Quad("quad", material, new Vector3(0, 0, 5));
        int c = SharedWindow.Size / 2;

        AssertColor(_engine.Render().GetPixel(c, c), 255, 0, 0, where: "no keyword");
        material.EnableKeyword("USE_GREEN");
        AssertColor(_engine.Render().GetPixel(c, c), 0, 255, 0, where: "material keyword");
        material.DisableKeyword("USE_GREEN");
        ShaderGlobals.current.EnableKeyword("USE_GREEN");
        AssertColor(_engine.Render().GetPixel(c, c), 0, 255, 0, where: "global keyword");
        ShaderGlobals.current.DisableKeyword("USE_GREEN");
        AssertColor(_engine.Render().GetPixel(c, c), 255, 0, 0, where: "keyword off again");
    }

    [WindowFact]
    public void ThirdTextureChannel_ReachesTheShader_AndReadsZeroOnAMeshWithoutOne()
    {
        ShaderLibrary.current.Register(new BuiltInShader("Test/ThirdUv", new BuiltInShaderPass("Main",
            new Dictionary<string, string>(), [],
            """
            in vec3 vertexPosition; in vec2 vertexTexCoord2; in vec2 vertexTexCoord3; uniform mat4 mvp; out vec4 channels;
            void main() { channels = vec4(vertexTexCoord2, vertexTexCoord3); gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """,
            "in vec4 channels; out vec4 fragColor; void main() { fragColor = vec4(channels.z, channels.w, channels.x, 1.0); }")));
        var camera = WindowEngine.MakeCamera(background: Color.black);
        var quad = BuiltInMesh.Quad;
        var material = new TestMaterial("Test/ThirdUv");
        Engine.Assets.Mesh Mesh(Vector2 second, Vector2? third) => new("uv quad")
        {
            vertices = quad.vertices, uv = quad.uv, triangles = quad.GetTriangles(0),
            uv2 = Enumerable.Repeat(second, 4).ToArray(), uv3 = third is { } t ? Enumerable.Repeat(t, 4).ToArray() : [],
        };
        foreach (var (x, mesh) in new[] { (-1.5f, Mesh(new Vector2(0, 0), new Vector2(1, 0))), (1.5f, Mesh(new Vector2(1, 0), null)) })
        {
            var go = new GameObject("quad");
            go.transform.position = new Vector3(x, 0, 5);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        var frame = _engine.Render();

        (byte, byte, byte, byte) At(float x)
        {
            var (px, py) = Pixel(camera.WorldToScreenPoint(new Vector3(x, 0, 5)));
            return frame.GetPixel(px, py);
        }
        AssertColor(At(-1.5f), 255, 0, 0, where: "third channel (1, 0)");
        // The second channel still reaches its own input, and a mesh without a third reads it as zero.
        AssertColor(At(1.5f), 0, 0, 255, where: "no third channel, second (1, 0)");
    }

    [WindowFact]
    public void InstancedDraw_OfAThousandCubes_GivesEachItsOwnColour()
    {
        var camera = WindowEngine.MakeCamera();
        camera.orthographic = true;
        camera.orthographicSize = 20;
        const int columns = 40, rows = 25, count = columns * rows;
        var matrices = new Matrix4x4[count];
        var colours = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            int cx = i % columns, cy = i / columns;
            matrices[i] = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(-19.5f + cx, -12 + cy, 10);
            colours[i] = new Vector4(cx / (float)(columns - 1), cy / (float)(rows - 1), (i % 2), 1);
        }
        var block = new PropertyBlock();
        block.SetVectorArray("instanceColor", colours);
        block.SetFloat("_UseInstanceColor", 1);
        var material = TestMaterial.Unlit(Color.white);
        var cmd = new CommandBuffer("cubes");
        cmd.DrawMeshInstanced(BuiltInMesh.Cube, 0, material, 0, matrices, count, block);
        void Draw(RenderContext context, Camera _) => context.ExecuteCommandBuffer(cmd);
        RenderPipelineManager.endCameraRendering += Draw;
        try
        {
            var frame = _engine.Render();
            foreach (int i in new[] { 0, 1, 39, 40, 517, 998, 999 })
            {
                var (x, y) = Pixel(camera.WorldToScreenPoint(matrices[i].Translation));
                var c = colours[i];
                AssertColor(frame.GetPixel(x, y), (int)MathF.Round(c.X * 255), (int)MathF.Round(c.Y * 255), (int)MathF.Round(c.Z * 255), tolerance: 3, where: $"cube {i}");
            }
        }
        finally { RenderPipelineManager.endCameraRendering -= Draw; }
    }

    [WindowFact]
    public void OneMesh_DrawnSinglyAndInstanced_KeepsEachDrawApart_AndInstancesFollowTheMeshWhenItChanges()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        var quad = BuiltInMesh.Quad;
        var mesh = new Engine.Assets.Mesh("shared quad") { vertices = quad.vertices, normals = quad.normals, uv = quad.uv, triangles = quad.GetTriangles(0) };
        var material = TestMaterial.Unlit(Color.white);
        var single = new GameObject("single");
        single.transform.position = new Vector3(0, 0, 5);
        single.AddComponent<MeshFilter>().sharedMesh = mesh;
        single.AddComponent<MeshRenderer>().sharedMaterial = material;
        Matrix4x4[] matrices = [Matrix4x4.CreateTranslation(-1.5f, 0, 5), Matrix4x4.CreateTranslation(1.5f, 0, 5)];
        var cmd = new CommandBuffer("quads");
        cmd.DrawMeshInstanced(mesh, 0, material, 0, matrices, matrices.Length);
        void Draw(RenderContext context, Camera _) => context.ExecuteCommandBuffer(cmd);
        RenderPipelineManager.endCameraRendering += Draw;
        try
        {
            // Without vertex colours every quad shows the material's white; with green ones, all of them turn green.
            foreach (var (colours, r, g, b) in new[] { ((Color[]?)null, 255, 255, 255), (Enumerable.Repeat(Color.green, 4).ToArray(), 0, 255, 0) })
            {
                if (colours is not null) { mesh.colors = colours; mesh.MarkChanged(); }
                for (int frame = 0; frame < 2; frame++)
                {
                    var pixels = _engine.Render();
                    (byte, byte, byte, byte) At(float x)
                    {
                        var (px, py) = Pixel(camera.WorldToScreenPoint(new Vector3(x, 0, 5)));
                        return pixels.GetPixel(px, py);
                    }
                    foreach (var x in new[] { -1.5f, 0, 1.5f }) AssertColor(At(x), r, g, b, where: $"quad at {x}, frame {frame}");
                    foreach (var x in new[] { -0.75f, 0.75f, 2.5f }) AssertColor(At(x), 0, 0, 255, where: $"between the quads at {x}, frame {frame}");
                }
            }
        }
        finally { RenderPipelineManager.endCameraRendering -= Draw; }
    }

    [WindowFact]
    public void MeshWhosePositionsAloneChange_DrawsThemNextFrame_AndADestroyedMeshDrawsAgainWhenRebuilt()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        var quad = BuiltInMesh.Quad;
        var mesh = new Engine.Assets.Mesh("moving quad") { vertices = (Vector3[])quad.vertices.Clone(), normals = quad.normals, uv = quad.uv, triangles = quad.GetTriangles(0) };
        mesh.bounds = (new Vector3(-3, -1, -1), new Vector3(3, 1, 1));
        var go = new GameObject("moving");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = TestMaterial.Unlit(Color.white);
        (byte, byte, byte, byte) At(ImagePixels pixels, float x)
        {
            var (px, py) = Pixel(camera.WorldToScreenPoint(new Vector3(x, 0, 5)));
            return pixels.GetPixel(px, py);
        }

        var before = _engine.Render();
        AssertColor(At(before, 0), 255, 255, 255, where: "quad at its rest place");
        int version = mesh.version;
        var shifted = quad.vertices.Select(v => v + new Vector3(1.5f, 0, 0)).ToArray();
        mesh.SetVertexPositions(shifted);
        Assert.Equal(version, mesh.version);
        var after = _engine.Render();
        AssertColor(At(after, 0), 0, 0, 255, where: "the rest place after the move");
        AssertColor(At(after, 1.5f), 255, 255, 255, where: "the quad's new place");

        var copy = (Engine.Assets.Mesh)mesh.Copy();
        EngineObject.DestroyNow(mesh);
        go.GetComponent<MeshFilter>()!.sharedMesh = copy;
        AssertColor(At(_engine.Render(), 1.5f), 255, 255, 255, where: "a copy after the original's GPU buffers were freed");
    }

    [WindowFact]
    public void ShaderThatDoesNotCompile_IsLoggedWithItsNameAndMessage_AndItsRendererIsSkipped()
    {
        ShaderLibrary.current.Register(new BuiltInShader("Test/Broken", new BuiltInShaderPass("Main",
            new Dictionary<string, string>(), [],
            "in vec3 vertexPosition; uniform mat4 mvp; void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }",
            "out vec4 fragColor; void main() { fragColor = undefinedThing; }")));
        WindowEngine.MakeCamera(background: Color.blue);
        TestMaterial.Quad("broken", new TestMaterial("Test/Broken"), new Vector3(0, 0, 5), 3);
        TestMaterial.Quad("fine", TestMaterial.Unlit(Color.green), new Vector3(0, 0, 4), 0.5f);
        var errors = new List<string>();
        void Collect(string text, string _, LogType type) { if (type == LogType.Error) errors.Add(text); }
        Log.MessageReceived += Collect;
        try
        {
            var frame = _engine.Render();
            _engine.Render();

            var line = Assert.Single(errors);
            Assert.Contains("Test/Broken", line);
            Assert.Contains("undefinedThing", line);
            int c = SharedWindow.Size / 2;
            AssertColor(frame.GetPixel(c, c), 0, 255, 0, where: "the good renderer");
            AssertColor(frame.GetPixel(c + 60, c), 0, 0, 255, where: "where the broken renderer would be");
        }
        finally { Log.MessageReceived -= Collect; }
    }

    [WindowFact]
    public void CameraWithTargetTexture_DrawsIntoIt_AndTheTextureReadsBack()
    {
        var target = new RenderTexture(64, 32);
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        camera.targetTexture = target;
        TestMaterial.Quad("quad", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 5), 0.5f);
        var screenCamera = WindowEngine.MakeCamera("screen", Color.green);
        screenCamera.depth = 5;

        var screen = _engine.Render();
        var pixels = target.ReadPixels();

        Assert.Equal((64, 32), (pixels.width, pixels.height));
        AssertColor(pixels.GetPixel(32, 16), 255, 0, 0, where: "texture centre");
        AssertColor(pixels.GetPixel(1, 1), 0, 0, 255, where: "texture corner");
        AssertColor(screen.GetPixel(2, 2), 0, 255, 0, where: "the screen camera's own clear");
        target.Release();
    }
}
