using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A screen camera that clears the whole screen hides the screen cameras drawn before it, and the built-in pipeline skips those.</summary>
public sealed class CameraCoverageTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static Camera Make(string name, CameraClearFlags flags, float depth, Vector4? rect = null, bool toTexture = false)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.clearFlags = flags;
        camera.depth = depth;
        if (rect is { } r) camera.rect = r;
        if (toTexture) camera.targetTexture = new RenderTexture(new RenderTextureDescriptor(16, 16, RenderTextureFormat.ARGB32, 16), name);
        return camera;
    }

    /// <summary>The second camera, drawn after a first solid-colour one; the index from which screen cameras are seen.</summary>
    public static TheoryData<CameraClearFlags, Vector4?, bool, int> Cases => new()
    {
        { CameraClearFlags.SolidColor, null, false, 1 },                    // paints every pixel over the first
        { CameraClearFlags.Skybox, null, false, 0 },                        // a pipeline may draw it as an overlay
        { CameraClearFlags.Depth, null, false, 0 },                         // draws over the first's picture
        { CameraClearFlags.Nothing, null, false, 0 },
        { CameraClearFlags.SolidColor, new Vector4(0, 0, 0.5f, 1), false, 0 }, // half the screen: the first shows beside it
        { CameraClearFlags.SolidColor, null, true, 0 },                     // draws into a texture, not the screen
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FirstSeenScreenCamera_IsTheLastThatClearsTheWholeScreen(CameraClearFlags flags, Vector4? rect, bool toTexture, int firstSeen)
    {
        var cameras = new[] { Make("a", CameraClearFlags.SolidColor, 0), Make("b", flags, 1, rect, toTexture) };
        Assert.Equal(firstSeen, CameraCoverage.FirstSeenScreenCamera(cameras));
    }

    [Theory]
    [InlineData(0, CameraClearFlags.Depth, true)]
    [InlineData(0, CameraClearFlags.Nothing, true)]
    [InlineData(0, CameraClearFlags.SolidColor, false)]   // its clear paints the picture
    [InlineData(1, CameraClearFlags.Depth, false)]        // it sees a layer
    public void DrawsNothing_IsACameraSeeingNoLayerAndClearingNoColour(int mask, CameraClearFlags flags, bool nothing)
    {
        var camera = Make("c", flags, 0);
        camera.cullingMask = mask;
        Assert.Equal(nothing, CameraCoverage.DrawsNothing(camera));
        camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, new CommandBuffer("own"));
        Assert.False(CameraCoverage.DrawsNothing(camera));
    }

    [Fact]
    public void BuiltInPipeline_DrawsNoCameraThatIsHiddenOrSeesNothing_ButStillDrawsCamerasIntoTextures()
    {
        var drawn = new List<string>();
        void Note(RenderContext context, Camera camera) => drawn.Add(camera.gameObject.name);
        RenderPipelineManager.beginCameraRendering += Note;
        try
        {
            Make("hidden", CameraClearFlags.SolidColor, 0);
            Make("texture", CameraClearFlags.SolidColor, 0.5f, toTexture: true);
            Make("shown", CameraClearFlags.SolidColor, 1);
            Make("overlay", CameraClearFlags.Depth, 2);
            Make("sees nothing", CameraClearFlags.Depth, 3).cullingMask = 0;
            _engine.Step();
        }
        finally { RenderPipelineManager.beginCameraRendering -= Note; }
        Assert.Equal(["texture", "shown", "overlay"], drawn);
    }
}
