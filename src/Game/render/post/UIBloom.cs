using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace TQ.Render.Post;

/// <summary>
/// A soft glow on the 3D model a page shows through a camera of its own (<see cref="modelCamera"/>, the camera on
/// this object). At start-up the model camera is pointed at "UI Main Texture" for good, so the frame's camera walk
/// sees it as a render-target camera and never draws the model onto the screen; as the camera's first image effect
/// the bloom then builds a five-level chain of "Hidden/UIBloom" (prefilter, down, up, combine) from the picture and
/// combines it into "UI Sec Texture". A page of its own adds an interface-mode <see cref="TAA"/> after the bloom,
/// whose blend lands in the camera's target, <see cref="output"/>; the secondary panel of the UI reflection gets no
/// TAA and hands "UI Sec Texture" to <see cref="UIInverted.bg"/>. Both textures follow the screen's size: a resize
/// makes them again.
/// </summary>
public sealed class UIBloom : Script, IImageEffect
{
    public const string ShaderName = "Hidden/UIBloom", MainName = "UI Main Texture", SecName = "UI Sec Texture";
    public const float KNEE = 0.5f;
    public const int BLOOM_COUNT = 5;
    public const int PrefilterPass = 0, DownPass = 1, UpPass = 2, CombinePass = 3;
    public const string bloomIntensityID = "_BloomIntensity", bloomThresholdID = "_BloomThreshold", curveID = "_Curve",
        prevBloomTexID = "_PrevBloomTex", bloomTexID = "_BloomTexture";

    /// <summary>What all instances of one world share: the size the textures were made at and the one material.</summary>
    sealed class Shared
    {
        public int width = -1, height = -1;
        public Material? material;
    }

    static Shared shared => World.Current.GetSystem<Shared>();

    public static int width => shared.width;
    public static int height => shared.height;
    public static Material? material => shared.material;

    public Camera? modelCamera;
    public float intensity = 2;
    public float threshold = 1.5f;

    /// <summary>A raw image kept showing the middle of <see cref="output"/> at its own shape, through resizes too; set by the page.</summary>
    public RawImage? display;

    public RenderTexture? mainRT { get; private set; }
    public RenderTexture? secRT { get; private set; }
    public bool inited { get; private set; }
    public readonly RenderTexture?[] bloomTemps = new RenderTexture?[BLOOM_COUNT];
    public readonly RenderTexture?[] bloomUps = new RenderTexture?[BLOOM_COUNT];

    /// <summary>The size of each chain level the last bloom used, level 0 first.</summary>
    public readonly (int width, int height)[] levelSizes = new (int, int)[BLOOM_COUNT];

    /// <summary>The picture the page shows: the model camera's target (after the TAA), or the bloom result of a secondary panel.</summary>
    public RenderTexture? output => UIInverted.isSecondPanel ? secRT : mainRT;

    readonly CommandBuffer _chain = new("UI bloom");

    bool IImageEffect.isImageEffectActive => inited;

    /// <summary>"_Curve" of a threshold: (threshold − knee, 2 × knee, 0.25 / knee, 0).</summary>
    public static Vector4 Curve(float threshold) => new(threshold - KNEE, 2 * KNEE, 0.25f / KNEE, 0);

    /// <summary>The size of chain level <paramref name="level"/> for a picture of this size.</summary>
    public static (int width, int height) LevelSize(int width, int height, int level) => (width >> (level + 1), height >> (level + 1));

    protected override void OnStart()
    {
        modelCamera ??= gameObject.GetComponent<Camera>();
        MakeTargets();
        shared.material ??= new Material(ShaderName, ShaderName);
        if (!UIInverted.isSecondPanel && modelCamera.IsAlive())
        {
            var taa = modelCamera!.gameObject.GetComponent<TAA>() ?? modelCamera.gameObject.AddComponent<TAA>();
            taa.isInUI = true;
        }
        inited = true;
    }

    void MakeTargets()
    {
        var s = shared;
        s.width = Math.Max(1, Screen.width);
        s.height = Math.Max(1, Screen.height);
        mainRT?.Release();
        secRT?.Release();
        mainRT = new RenderTexture(new RenderTextureDescriptor(s.width, s.height, RenderTextureFormat.RGB111110Float, 16), MainName);
        secRT = new RenderTexture(new RenderTextureDescriptor(s.width, s.height, RenderTextureFormat.ARGB32, 0), SecName);
        if (modelCamera.IsAlive()) modelCamera!.targetTexture = mainRT;
    }

    // Before the render phase, so the frame's camera walk already sees the new target.
    protected override void OnLateUpdate()
    {
        if (!inited) return;
        if (mainRT is null || mainRT.width != Math.Max(1, Screen.width) || mainRT.height != Math.Max(1, Screen.height)) MakeTargets();
        if (display.IsAlive() && output is { } shown)
        {
            display!.renderTexture = shown;
            display.uvRect = CentreCrop(display.rectTransform.rect, shown.width, shown.height);
        }
    }

    /// <summary>The middle part of a picture of this size that has the shape of <paramref name="area"/>, in texture coordinates.</summary>
    public static Rect CentreCrop(Rect area, int width, int height)
    {
        if (area.width <= 0 || area.height <= 0 || width <= 0 || height <= 0) return new Rect(0, 0, 1, 1);
        float want = area.width / area.height, have = width / (float)height;
        if (want < have) { float w = want / have; return new Rect(0.5f - w / 2, 0, w, 1); }
        float h = have / want;
        return new Rect(0, 0.5f - h / 2, 1, h);
    }

    public void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        DoBloom(context, source);
        cmd.Blit(secRT!, destination);
    }

    /// <summary>Builds the chain from the picture and writes "UI Sec Texture"; the chain's targets are the context's temporaries, given back at once.</summary>
    public void DoBloom(RenderContext context, RenderTargetIdentifier source)
    {
        var m = shared.material ??= new Material(ShaderName, ShaderName);
        m.SetFloat(bloomIntensityID, intensity);
        m.SetFloat(bloomThresholdID, threshold);
        m.SetVector(curveID, Curve(threshold));
        var pool = context.temporaryPool;
        int w = mainRT?.width ?? shared.width, h = mainRT?.height ?? shared.height;
        for (int k = 0; k < BLOOM_COUNT; k++)
        {
            var size = LevelSize(w, h, k);
            levelSizes[k] = size;
            var description = new RenderTextureDescriptor(Math.Max(1, size.width), Math.Max(1, size.height), RenderTextureFormat.RGB111110Float, 0);
            bloomTemps[k] = pool.GetTemporary(description, "UI Bloom Down");
            bloomUps[k] = pool.GetTemporary(description, "UI Bloom Up");
            bloomTemps[k]!.filterMode = bloomUps[k]!.filterMode = FilterMode.Bilinear;
        }
        _chain.Clear();
        _chain.Blit(source, bloomTemps[0]!, m, PrefilterPass);
        for (int k = 0; k < BLOOM_COUNT - 1; k++) _chain.Blit(bloomTemps[k]!, bloomTemps[k + 1]!, m, DownPass);
        var previous = bloomTemps[BLOOM_COUNT - 1]!;
        for (int k = BLOOM_COUNT - 2; k >= 0; k--)
        {
            _chain.SetGlobalTexture(prevBloomTexID, previous);
            _chain.Blit(bloomTemps[k]!, bloomUps[k]!, m, UpPass);
            previous = bloomUps[k]!;
        }
        _chain.SetGlobalTexture(bloomTexID, bloomUps[0]!);
        _chain.Blit(source, secRT!, m, CombinePass);
        context.ExecuteCommandBuffer(_chain);
        _chain.Clear();
        if (UIInverted.isSecondPanel) UIInverted.bg = secRT;
        for (int k = 0; k < BLOOM_COUNT; k++)
        {
            pool.ReleaseTemporary(bloomTemps[k]!);
            pool.ReleaseTemporary(bloomUps[k]!);
            bloomTemps[k] = bloomUps[k] = null;
        }
    }

    protected override void OnDestroyed()
    {
        if (!inited) return;
        if (modelCamera.IsAlive() && modelCamera!.targetTexture == mainRT) modelCamera.targetTexture = null;
        mainRT?.Release();
        secRT?.Release();
        mainRT = secRT = null;
        modelCamera = null;
    }
}
