using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.util;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mowing;

/// <summary>
/// Plays baked clips on a crowd monster: each tick it shows the current baked frame on the object's
/// <see cref="BakedMeshRenderer"/> (a row of the model's baked frames, which the vertex shader reads, so no vertex is
/// copied or uploaded per monster), cross-fades between clips by blending two rows and interpolating the exposed
/// matrices over a fixed number of fade ticks of one physics step's length each, moves the exposed child transforms
/// along and reports a clip's end. It has no per-frame update of its own: the crowd manager calls
/// <see cref="UpdateTick"/> once a frame. All animators of a model share its frames, freed when the last of them is
/// destroyed.
/// </summary>
public sealed partial class MAnimator : Script
{
    [NonSerialized] public MAnimationData? default_animation;
    [NonSerialized] public MAnimationData[] animations = [];
    [NonSerialized] public Mesh? baseMesh;

    [NonSerialized] public long gbid;
    /// <summary>
    /// Playback rate in baked frames per second; 0 freezes the animator. A new rate keeps the frame on screen (the
    /// clip's start is moved to match) instead of jumping to where the new rate would have been by now.
    /// </summary>
    public float speed
    {
        get;
        set
        {
            if (field > 0 && value > 0 && value != field && initialized) lastFrameTime = Now - currentFrame / value;
            field = value;
        }
    } = 20;
    public float tempSpeed = 12;
    [NonSerialized] public GameObject? shadow;
    [NonSerialized] public MCallback<string>? OnAnimationFinished;
    /// <summary>The renderer that shows the pose: the one on the same object.</summary>
    [NonSerialized] public BakedMeshRenderer? bakedRenderer;
    public int fps = 30;
    [NonSerialized] public int currentFrame;
    [NonSerialized] public int currentAnimIndex;
    [NonSerialized] public float lastFrameTime;
    [NonSerialized] public float currentAnimTime;
    [NonSerialized] public CurrentCrossFade currentCrossFade;
    [NonSerialized] public bool initialized;
    public bool isPlayNormalizeTime;
    [NonSerialized] public string toPlayAnimationName = "";
    [NonSerialized] public readonly Dictionary<string, int> animIndexes = new(StringComparer.Ordinal);

    readonly Dictionary<string, Transform?> _expts = new(StringComparer.Ordinal);
    readonly HashSet<string> _missingPaths = new(StringComparer.Ordinal);
    bool _started;
    bool _rewrite;
    // The time of the last tick: a fade counts its ticks from the tick before it began.
    float _tickTime;
    BakedModels.Model? _model;
    Mesh? _modelMesh;

    static readonly string[] LoopNames = ["idle", "walk", "run", "right", "left"];

    /// <summary>The current clip; an index outside the list is first clamped into it and kept.</summary>
    public MAnimationData? currentAnimation
    {
        get
        {
            if (animations.Length == 0) return null;
            if (currentAnimIndex >= animations.Length) currentAnimIndex = animations.Length - 1;
            else if (currentAnimIndex < 0) currentAnimIndex = 0;
            return animations[currentAnimIndex];
        }
    }

    /// <summary>
    /// 1 once the current clip has reached its second-to-last frame or gone past it, else 0 (0 without a clip).
    /// Reached "or past", so a tick that jumps two frames at a high rate still reports the end.
    /// </summary>
    public float Progress => currentAnimation is { } clip && currentFrame >= clip.frameCount - 2 ? 1 : 0;

    /// <summary>True for clips that wrap at their end: names holding "idle", "walk", "run", "right" or "left".</summary>
    public static bool loop(string clipName)
    {
        foreach (var n in LoopNames) if (clipName.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }

    static float Now => Engine.Time.time;

    protected override void OnWake()
    {
        _tickTime = Now;
        if (GetComponent<MAnimatorData>() is { } data)
        {
            default_animation = data.DefaultClip();
            animations = data.Clips();
            baseMesh = data.baseMesh;
            if (data.material is not null && GetComponent<BakedMeshRenderer>() is { sharedMaterial: null } renderer) renderer.sharedMaterial = data.material;
        }
        shadow = transform.Find("shadow")?.gameObject;
        bakedRenderer ??= GetComponent<BakedMeshRenderer>();
        if (baseMesh is not null)
        {
            _model = BakedModels.current.Acquire(baseMesh);
            _modelMesh = baseMesh;
        }
        if (bakedRenderer is not null && _model is not null)
        {
            bakedRenderer.sharedMesh = baseMesh;
            bakedRenderer.frames = _model.frames;
        }
        Play(default_animation?.name ?? "");
        CrowdLayer.Register();
    }

    protected override void OnEnable()
    {
        if (bakedRenderer.IsAlive())
        {
            if (toPlayAnimationName.Length == 0) Crossfade(default_animation?.name ?? "", 0.3f);
            else Play(toPlayAnimationName);
            if (currentAnimation is { } clip) ShowFrame(clip, currentFrame);
        }
        lastFrameTime = Now;
        initialized = true;
    }

    protected override void OnStart()
    {
        if (animations.Length == 0)
        {
            GameLog.LogError("No animations for MeshAnimator on object: " + gameObject.name + ". Disabling.");
            enabled = false;
            return;
        }
        for (int i = 0; i < animations.Length; i++)
        {
            var clip = animations[i];
            if (!clip.IsConsistent(out var problem))
            {
                GameLog.LogError($"mesh animator {gameObject.name}: {problem}; the clip is left out");
                continue;
            }
            if (baseMesh is not null && clip.length != baseMesh.vertexCount)
            {
                GameLog.LogError($"mesh animator {gameObject.name}: clip {clip.name} has {clip.length} vertices, the base mesh {baseMesh.vertexCount}; the clip is left out");
                continue;
            }
            animIndexes.TryAdd(clip.name, i);
        }
        bakedRenderer ??= GetComponent<BakedMeshRenderer>();
        // The fade buffers are made now, not in the frame of the first fade, when a crowd of them fade at once.
        currentCrossFade.Prepare((default_animation ?? animations[0]).exposed.Length);
        Play(toPlayAnimationName.Length > 0 ? toPlayAnimationName : default_animation?.name ?? "");
        _started = true;
        transform.localScale = Vector3.One;
        gameObject.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        currentCrossFade.Reset();
        currentAnimIndex = -1;
        if (_modelMesh is not null)
        {
            if (bakedRenderer.IsAlive()) bakedRenderer!.frames = null;
            BakedModels.current.Release(_modelMesh);
            _modelMesh = null;
            _model = null;
        }
        if (!_started) return;
        Messager.BroadcastMeshAnimator(Messager.MESH_ANIMATOR_DESTROYED, gbid);
    }

    /// <summary>Plays the named clip from its start; the name is remembered even when it is not (yet) known.</summary>
    public void Play(string clipName)
    {
        toPlayAnimationName = clipName;
        if (animIndexes.TryGetValue(clipName, out var index)) Play(index);
    }

    public void Play(int index)
    {
        currentFrame = 0;
        currentAnimIndex = index;
        currentAnimTime = 0;
        lastFrameTime = Now;
        _rewrite = true;
        // A new clip shows its first frame at once, unless a fade is about to write the picture itself.
        if (initialized && !currentCrossFade.isFading && currentAnimation is { } clip) ShowFrame(clip, 0);
    }

    /// <summary>Cross-fades to the named clip over <paramref name="seconds"/>; an unknown name changes nothing.</summary>
    public void Crossfade(string clipName, float seconds)
    {
        if (animIndexes.TryGetValue(clipName, out var index)) Crossfade(index, seconds);
    }

    /// <summary>
    /// Starts a fade of <c>fps × seconds</c> ticks from the baked frame on screen (a fade interrupted by another
    /// starts from the nearer of its two frames) to the first frame of clip <paramref name="index"/>, which becomes
    /// current at once.
    /// </summary>
    public void Crossfade(int index, float seconds)
    {
        ref var fade = ref currentCrossFade;
        var from = currentAnimation ?? default_animation;
        int fromRow = ShownRow(from);
        fade.Reset();
        fade.framesNeeded = (int)(fps * seconds);
        fade.isFading = true;
        fade.startTime = _tickTime;
        fade.Prepare(from?.exposed.Length ?? 0);
        fade.fromRow = fromRow;
        if (from is not null) CopyInto(from.GetM(currentFrame), fade.fromMat);
        Play(index);
        if (currentAnimation is { } to)
        {
            fade.toRow = _model?.Row(to, 0) ?? -1;
            if (fade.fromRow < 0) fade.fromRow = fade.toRow;
            fade.matCount = Math.Min(fade.fromMat.Length, to.exposed.Length);
            CopyInto(to.GetM(0), fade.toMat);
        }
    }

    /// <summary>The row the renderer shows now (the nearer row of a blend), or the clip's current frame when it shows none.</summary>
    int ShownRow(MAnimationData? clip)
    {
        if (bakedRenderer is { } r && r.frames is not null && _model is not null && r.fromRow >= 0 && initialized)
            return r.blend < 0.5f ? r.fromRow : r.toRow;
        return clip is null || _model is null ? -1 : _model.Row(clip, currentFrame);
    }

    static void CopyInto<T>(ReadOnlySpan<T> source, T[] target)
    {
        int n = Math.Min(source.Length, target.Length);
        source[..n].CopyTo(target);
    }

    /// <summary>
    /// Advances the animator to engine time <paramref name="time"/>; nothing before it is enabled or while its rate is 0.
    /// A fade shows the fade tick that the time since it began has reached, counted in physics steps, so it lasts as
    /// long at any frame rate and a slow frame skips the ticks it spans.
    /// </summary>
    public void UpdateTick(float time)
    {
        _tickTime = time;
        if (!initialized || speed == 0 || currentAnimation is not { } clip) return;
        int previous = currentFrame;
        float elapsed = (time - lastFrameTime) * speed;
        currentFrame = elapsed <= 0 ? 0 : elapsed >= clip.frameCount - 1 ? clip.frameCount - 1 : (int)elapsed;

        ref var fade = ref currentCrossFade;
        if (fade.isFading)
        {
            fade.currentFrame = Math.Max(fade.currentFrame, FadeTicks(time - fade.startTime) - 1);
            if (fade.currentFrame >= fade.framesNeeded)
            {
                currentFrame = 0;
                currentAnimTime = 0;
                ReturnCrossfadeToPool();
                _rewrite = true;
                return;
            }
            GenerateFadeFrame(ref fade);
            return;
        }

        if (currentFrame != previous || _rewrite) ShowFrame(clip, currentFrame);
        MoveExposed(clip, clip.GetM(currentFrame));

        if (currentFrame < clip.frameCount - 1) return;
        if (!loop(clip.name))
        {
            OnAnimationFinished?.Invoke(clip.name);
            return;
        }
        currentFrame = 0;
        lastFrameTime = time;
        OnAnimationFinished?.Invoke(clip.name);
        if (isPlayNormalizeTime && currentFrame != previous && currentAnimation is { } now) ShowFrame(now, 0);
    }

    /// <summary>Whole physics steps in <paramref name="seconds"/> (a hair of slack for sums of float steps).</summary>
    static int FadeTicks(float seconds)
    {
        float step = Engine.Time.fixedDeltaTime;
        return step > 0 ? (int)MathF.Floor(seconds / step + 1e-3f) : int.MaxValue;
    }

    void ShowFrame(MAnimationData clip, int frame)
    {
        _rewrite = false;
        if (bakedRenderer is null || _model is null) return;
        int row = _model.Row(clip, frame);
        if (row >= 0) bakedRenderer.SetPose(row);
    }

    void GenerateFadeFrame(ref CurrentCrossFade fade)
    {
        if (fade.generatedFrame == fade.currentFrame) return;
        float t = fade.framesNeeded <= 0 ? 1 : fade.currentFrame / (float)fade.framesNeeded;
        if (bakedRenderer is not null && fade.fromRow >= 0 && fade.toRow >= 0) bakedRenderer.SetPose(fade.fromRow, fade.toRow, t);
        for (int k = 0; k < fade.matCount; k++) fade.mats[k] = MatrixLerp(fade.fromMat[k], fade.toMat[k], t);
        if (currentAnimation is { } clip) MoveExposed(clip, fade.mats.AsSpan(0, fade.matCount));
        fade.generatedFrame = fade.currentFrame;
    }

    /// <summary>Ends the fade; the next tick shows the new clip's frame.</summary>
    void ReturnCrossfadeToPool() => currentCrossFade.Reset();

    void MoveExposed(MAnimationData clip, ReadOnlySpan<Matrix4x4> matrices)
    {
        var paths = clip.exposed;
        for (int k = 0; k < paths.Length && k < matrices.Length; k++)
        {
            if (ExposedTransform(paths[k]) is { } target) MatrixUtils.FromMatrix4x4(target, matrices[k]);
        }
    }

    Transform? ExposedTransform(string path)
    {
        if (_expts.TryGetValue(path, out var cached) && cached.IsAlive()) return cached;
        var found = transform.Find(path);
        if (found is not null) _expts[path] = found;
        else if (_missingPaths.Add(path))
            GameLog.LogError("animation " + gameObject.name + " does not have child which relativepath is " + path + "\n");
        return found;
    }

    /// <summary>The matrix whose rows are the rows of <paramref name="from"/> and <paramref name="to"/> interpolated by t (clamped to 0…1).</summary>
    public static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return Matrix4x4.Lerp(from, to, t);
    }
}
