/*
 * Turns elapsed time into a fraction of the lifetime, samples curves and nodes at it, and hands
 * the results to the renderer through a property block, so the material itself is not edited.
 * Enabling runs BeginPlay, which draws the random offsets, zeroes the clocks and starts at once or
 * after the delay. Step then runs each frame: it draws the current fraction first and advances the
 * clock after, so a play opens at 0. Once the fraction reaches 1, the next step waits, restarts or
 * hides the renderer. The shader property ids are static and must be filled by OnWake before a
 * step uses them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace Framework;

/// <summary>A colour at a point of a lightweight play's lifetime, optionally blending towards the next node.</summary>
[Serializable]
public struct ColorNode
{
    public Color color;
    public float percent;
    /// <summary>
    /// Governs the stretch from this node to the next one: when false, this colour holds until the
    /// next node's percent is reached. On the last node it has no effect.
    /// </summary>
    public bool lerp;
}

/// <summary>An alpha at a point of a lightweight play's lifetime, optionally blending towards the next node.</summary>
[Serializable]
public struct AlphaNode
{
    public float alpha;
    public float percent;
    public bool lerp;
}

/// <summary>
/// Drives the shader properties of one mesh renderer over a fixed lifetime from curves and colour nodes (texture
/// offsets, fresnel, dissolve, three colours, billboard data), playing once or looping with a pause. Each component
/// draws its random offsets from a generator of its own, so other users of the shared generator are not disturbed.
/// </summary>
public class LightweightParticleSystem : Script
{
    public float lifeTime;
    public float interval;
    /// <summary>
    /// Applies to the first play after enabling only; loop restarts skip it and wait for the
    /// interval instead.
    /// </summary>
    public float delay;
    public MeshRenderer? meshRenderer;
    public int sortingOrder;
    public bool looping;
    public bool useFresnel_Exp;
    public float initExp;
    public AnimationCurve? Fresnel_Exp;
    public bool useDissolve;
    public float initDissolve;
    public AnimationCurve? Dissolve;
    public bool useMainTex_Offset;
    public Vector4 initMainTex_Offset = new(1, 1, 0, 0);
    public AnimationCurve? MainTex_Offset_X, MainTex_Offset_Y;
    public bool useNoiseTex_Offset;
    public Vector4 initNoiseTex_Offset = new(1, 1, 0, 0);
    public AnimationCurve? NoiseTex_Offset_X, NoiseTex_Offset_Y;
    public bool useMaskTex_Offset;
    public Vector4 initMaskTex_Offset = new(1, 1, 0, 0);
    public AnimationCurve? MaskTex_Offset_X, MaskTex_Offset_Y;
    /// <summary>
    /// One upper bound per texture: X for the main, Y for the noise and Z for the mask texture. The
    /// V bounds below follow the same layout.
    /// </summary>
    public Vector3 uvRandomOffsetsU;
    public Vector3 uvRandomOffsetsV;
    public bool useTintColorNode;
    public Color initTintColor = Color.white;
    public Color initAddColor = Color.white;
    public Color initFresnelColor = Color.white;
    public ColorNode[]? TintColorNodes;
    /// <summary>
    /// Overrides the alpha of the colour nodes, but only with two or more entries; a single entry
    /// is ignored.
    /// </summary>
    public AlphaNode[]? TintAlphaNodes;
    [NonSerialized] public float timeDuration;
    /// <summary>
    /// Fraction of the lifetime played. It may overshoot 1, and a value of 1 or more is not drawn.
    /// </summary>
    [NonSerialized] public float timePercent;
    [NonSerialized] public float timeInterval;
    [NonSerialized] public PropertyBlock? lwPropertyBlock;
    [NonSerialized] public bool playing;
    /// <summary>
    /// Tells a loop restart from a fresh enable: set by the first BeginPlay and cleared on disable,
    /// so the delay counts again at the next enable.
    /// </summary>
    [NonSerialized] public bool inited;
    [NonSerialized] public Vector3 offsetsU, offsetsV;
    RandomSequence? _random;
    bool _lifeTimeLogged;

    public static int fresnel_ExpID, mainTex_OffsetID, noiseTex_OffsetID, maskTex_OffsetID, dissolveIntID, tintColorID, addColorID, fresnelColorID, billboardDataID;
    public static bool lwGInited;

    protected override void OnWake()
    {
        lwPropertyBlock = new PropertyBlock();
        // The ids are shared by all components, so the first to wake looks them up; the block
        // above is made before this return because each component needs its own.
        if (lwGInited) return;
        fresnel_ExpID = Shader.PropertyToID("_Exp");
        mainTex_OffsetID = Shader.PropertyToID("_MainTex_ST");
        noiseTex_OffsetID = Shader.PropertyToID("_NoiseTex_ST");
        maskTex_OffsetID = Shader.PropertyToID("_MaskTex_ST");
        dissolveIntID = Shader.PropertyToID("_DissolveInt");
        tintColorID = Shader.PropertyToID("_TintColor");
        addColorID = Shader.PropertyToID("_AddTexColor");
        fresnelColorID = Shader.PropertyToID("_FresnelColor");
        billboardDataID = Shader.PropertyToID("_BillboardData");
        lwGInited = true;
    }

    protected override void OnEnable() => BeginPlay();

    void BeginPlay()
    {
        // The frame and this component's id seed its own sequence: two effects of one frame still differ.
        (_random ??= new RandomSequence()).InitState(unchecked(Time.frameCount * 7919 + InstanceId));
        // Drawn once per play and held through it, so the textures start shifted without jittering
        // from frame to frame.
        offsetsU = new Vector3(_random.Range(0, uvRandomOffsetsU.X), _random.Range(0, uvRandomOffsetsU.Y), _random.Range(0, uvRandomOffsetsU.Z));
        offsetsV = new Vector3(_random.Range(0, uvRandomOffsetsV.X), _random.Range(0, uvRandomOffsetsV.Y), _random.Range(0, uvRandomOffsetsV.Z));
        timeDuration = timePercent = timeInterval = 0;
        if (delay > 0 && !inited)
        {
            // Hidden while waiting; Step shows the renderer again on the first frame it draws.
            if (meshRenderer is not null) meshRenderer.enabled = false;
            Invoke(nameof(PlayDelay), delay);
        }
        else playing = true;
        inited = true;
    }

    /// <summary>
    /// Reached by name through Invoke. The clocks are still zero then, since Step does nothing
    /// while not playing.
    /// </summary>
    public void PlayDelay() => playing = true;

    protected override void OnDisable()
    {
        if (meshRenderer is not null) meshRenderer.enabled = false;
        playing = false;
        // A pending start would otherwise start the next use of this pooled effect early.
        CancelInvoke(nameof(PlayDelay));
        inited = false;
    }

    protected override void OnDestroyed() => CancelInvoke(nameof(PlayDelay));

    protected override void OnUpdate() => Step(Time.deltaTime);

    public void Step(float dt)
    {
        if (!playing) return;
        if (timePercent >= 1)
        {
            if (looping)
            {
                // The renderer stays visible with its last values during the pause. With interval
                // 0.5 and steps of 0.2, three steps wait and the fourth restarts.
                if (interval > 0 && timeInterval < interval) { timeInterval += dt; return; }
                playing = false;
                BeginPlay();
            }
            else
            {
                playing = false;
                if (meshRenderer is not null) meshRenderer.enabled = false;
            }
            return;
        }
        // Returns before the clock moves, so without a renderer the play neither advances nor
        // ends.
        if (meshRenderer is null || lwPropertyBlock is null) return;
        if (!meshRenderer.enabled) meshRenderer.enabled = true;
        var block = lwPropertyBlock;
        // The block is reused, so values of a feature switched off since the last frame must be
        // dropped.
        block.Clear();
        float t = timePercent;
        if (useFresnel_Exp) block.SetFloat(fresnel_ExpID, Eval(Fresnel_Exp, t) + initExp);
        if (useDissolve) block.SetFloat(dissolveIntID, Eval(Dissolve, t) + initDissolve);
        if (useMainTex_Offset) block.SetVector(mainTex_OffsetID, Offset(initMainTex_Offset, MainTex_Offset_X, MainTex_Offset_Y, t, offsetsU.X, offsetsV.X));
        if (useNoiseTex_Offset) block.SetVector(noiseTex_OffsetID, Offset(initNoiseTex_Offset, NoiseTex_Offset_X, NoiseTex_Offset_Y, t, offsetsU.Y, offsetsV.Y));
        if (useMaskTex_Offset) block.SetVector(maskTex_OffsetID, Offset(initMaskTex_Offset, MaskTex_Offset_X, MaskTex_Offset_Y, t, offsetsU.Z, offsetsV.Z));
        if (useTintColorNode)
        {
            var c = NodeColor(TintColorNodes, t);
            float a = TintAlphaNodes is { Length: >= 2 } ? NodeAlpha(TintAlphaNodes, t) : c.a;
            // The node alpha replaces the product's alpha, so the alpha of initTintColor has no
            // influence.
            var tint = c * initTintColor; tint.a = a;
            var fresnel = c * initFresnelColor; fresnel.a = a;
            block.SetColor(tintColorID, tint);
            block.SetColor(addColorID, initAddColor * a);
            block.SetColor(fresnelColorID, fresnel);
        }
        var scale = transform.lossyScale;
        // The factor is pi / 180, turning the Z angle from degrees into radians; 90 becomes about
        // 1.571.
        block.SetVector(billboardDataID, new Vector4(scale, transform.localEulerAngles.Z * 0.017453292f));
        meshRenderer.SetPropertyBlock(block);
        meshRenderer.sortingOrder = sortingOrder;
        timeDuration += dt;
        if (lifeTime > 0) timePercent = timeDuration / lifeTime;
        else
        {
            // A play of no length shows one frame and ends.
            if (!_lifeTimeLogged) Log.Warning($"{name}: lightweight effect with life time {lifeTime} plays one frame");
            _lifeTimeLogged = true;
            timePercent = 1;
        }
    }

    /// <summary>
    /// A missing curve counts as 0, leaving the initial value alone.
    /// </summary>
    static float Eval(AnimationCurve? c, float t) => c?.Evaluate(t) ?? 0;

    /// <summary>
    /// X and Y pass through; only Z and W move. Initial (1, 1, 0, 0) with an X curve at 0.25 and u
    /// 0.1 gives (1, 1, 0.35, 0) when the Y curve and v are 0.
    /// </summary>
    static Vector4 Offset(Vector4 init, AnimationCurve? x, AnimationCurve? y, float t, float u, float v) =>
        new(init.X, init.Y, init.Z + Eval(x, t) + u, init.W + Eval(y, t) + v);

    /// <summary>The colour of the nodes at <paramref name="t"/>; white when there are none.</summary>
    public static Color NodeColor(ColorNode[]? nodes, float t)
    {
        if (nodes is null || nodes.Length == 0) return Color.white;
        if (nodes.Length < 2) return nodes[0].color;
        for (int i = 1; i < nodes.Length; i++)
        {
            // Nodes must be sorted by rising percent: the first one beyond t closes the stretch
            // that its predecessor opens.
            if (nodes[i].percent <= t) continue;
            var from = nodes[i - 1];
            if (!from.lerp) return from.color;
            float span = nodes[i].percent - from.percent;
            return Color.Lerp(from.color, nodes[i].color, span <= 0 ? 1 : (t - from.percent) / span);
        }
        return nodes[^1].color;
    }

    /// <summary>
    /// Expects at least one node; an empty array fails at the last line. Step calls it only with
    /// two or more.
    /// </summary>
    public static float NodeAlpha(AlphaNode[] nodes, float t)
    {
        for (int i = 1; i < nodes.Length; i++)
        {
            if (nodes[i].percent <= t) continue;
            var from = nodes[i - 1];
            if (!from.lerp) return from.alpha;
            float span = nodes[i].percent - from.percent;
            // Clamping holds the first alpha before the first node. With alpha 1 at 0.2 blending
            // to 0 at 0.6, t = 0.3 gives k = 0.25 and alpha 0.75, while t = 0.1 stays at 1.
            float k = span <= 0 ? 1 : Math.Clamp((t - from.percent) / span, 0, 1);
            return from.alpha + (nodes[i].alpha - from.alpha) * k;
        }
        return nodes[^1].alpha;
    }
}
