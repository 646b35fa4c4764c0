using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// The clip player: clips kept under names, played one at a time or cross-faded, each at its own speed. Playing a
/// clip rewinds it and stops the others; a clip that does not loop stops at its end and leaves its last pose. Only
/// what the playing clips animate is written, so objects the clips do not name keep their own values. With
/// <see cref="playAutomatically"/> the default <see cref="clip"/> starts on the first animation step. Clip events fire
/// as time passes them (once per loop), as the animator's do.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    [SerializeField] AnimationClip? _clip;
    [SerializeField] bool _playAutomatically = true;
    /// <summary>Further saved clips, each counted as added under its own name (a door's open and close clips).</summary>
    [SerializeField] AnimationClip[] _clips = [];
    readonly List<AnimationState> _states = new();
    PoseMixer? _mixer;
    bool _started;

    public Animation() => World.Current.GetSystem<AnimationSystem>().Add(this);

    bool IAnimated.removed => DestroyCompleted;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it also adds it under its own name.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && GetState(value.name) is null) AddClip(value, value.name);
        }
    }

    public bool playAutomatically { get => _playAutomatically; set => _playAutomatically = value; }

    public bool isPlaying => _states.Exists(static s => s.enabled);

    public int GetClipCount() => _states.Count;

    /// <summary>The state of every clip, the default clip's and the saved clips' among them (in that order when first asked).</summary>
    public IReadOnlyList<AnimationState> states
    {
        get
        {
            if (_clip is not null) GetState(_clip.name);
            foreach (var saved in _clips)
                if (saved is not null) GetState(saved.name);
            return _states;
        }
    }

    /// <summary>Whether it animates only while one of the renderers on its object or below was drawn in the frame before.</summary>
    public AnimationCullingType cullingType { get; set; } = AnimationCullingType.AlwaysAnimate;

    Graphics.Renderer[] _culledBy = [];

    bool AnyRendererDrawn()
    {
        int before = World.Current.Time.frameCount - 1;
        bool stale = _culledBy.Length == 0;
        foreach (var r in _culledBy)
        {
            if (r.IsDestroyed) { stale = true; continue; }
            if (r.DrawnIn(before)) return true;
        }
        // Looked up again only when a renderer went away (or none was there), not every frame.
        if (stale) _culledBy = gameObject.GetComponentsInChildren<Graphics.Renderer>(true);
        foreach (var r in _culledBy)
            if (r.DrawnIn(before)) return true;
        return false;
    }

    /// <summary>The playing state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    AnimationState? GetState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        // A default clip given by the saved fields counts as added under its own name.
        if (_clip is not null && _clip.name == name) { AddClip(_clip, name); return _states[^1]; }
        foreach (var saved in _clips)
            if (saved is not null && saved.name == name) { AddClip(saved, name); return _states[^1]; }
        return null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    /// <summary>Adds (or replaces) the clip under <paramref name="name"/>.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        RemoveClip(name);
        _states.Add(new AnimationState(name, clip));
        if (_mixer is not null) _states[^1].binding = _mixer.Bind(clip);
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.name == name);

    public void RemoveClip(AnimationClip clip) => _states.RemoveAll(s => ReferenceEquals(s.clip, clip));

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => _clip is not null && (GetState(_clip.name) is not null || AddAndKeep(_clip)) && Play(_clip.name);

    bool AddAndKeep(AnimationClip c) { AddClip(c, c.name); return true; }

    /// <summary>Plays the named clip from its start, stopping every other; false (logged once) when no clip has that name.</summary>
    public bool Play(string name)
    {
        _started = true;
        var state = GetState(name);
        if (state is null) { Missing(name, "Play"); return false; }
        foreach (var s in _states) if (s != state) s.Stop();
        state.time = 0;
        state.enabled = true;
        state.weight = 1;
        state.fadeTarget = 1;
        state.fadeSpeed = 0;
        return true;
    }

    /// <summary>Fades the named clip in from its start over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        _started = true;
        var state = GetState(name);
        if (state is null) { Missing(name, "CrossFade"); return; }
        if (fadeLength <= 0) { Play(name); return; }
        foreach (var s in _states)
        {
            if (s == state || !s.enabled) continue;
            s.fadeTarget = 0;
            s.fadeSpeed = 1 / fadeLength;
        }
        if (!state.enabled) { state.weight = 0; state.time = 0; }
        state.enabled = true;
        state.fadeTarget = 1;
        state.fadeSpeed = 1 / fadeLength;
    }

    public void Stop()
    {
        foreach (var s in _states) s.Stop();
    }

    public void Stop(string name) => GetState(name)?.Stop();

    public bool IsPlaying(string name) => GetState(name) is { enabled: true };

    /// <summary>Writes the pose of the playing clips at their current times now, without advancing them.</summary>
    public void Sample() => Pose();

    readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    void Missing(string clipName, string call)
    {
        if (_missing.Add(clipName)) Log.Warning($"animation {name}: {call}: no clip \"{clipName}\"; ignored");
    }

    void IAnimated.Advance(float deltaTime)
    {
        if (cullingType == AnimationCullingType.BasedOnRenderers && !AnyRendererDrawn()) return;
        if (!_started)
        {
            _started = true;
            if (_playAutomatically && _clip is not null && !isPlaying) Play();
        }
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            any = true;
            float before = s.time;
            s.time += deltaTime * s.speed;
            FireEvents(s, before);
            if (s.fadeSpeed > 0)
            {
                s.weight = s.weight < s.fadeTarget
                    ? MathF.Min(s.fadeTarget, s.weight + deltaTime * s.fadeSpeed)
                    : MathF.Max(s.fadeTarget, s.weight - deltaTime * s.fadeSpeed);
                if (s.weight == s.fadeTarget) s.fadeSpeed = 0;
            }
        }
        if (!any) return;
        Pose();
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            bool ended = !s.loop && s.length > 0 && (s.speed >= 0 ? s.time >= s.length : s.time <= 0);
            if (ended || (s.fadeTarget == 0 && s.weight <= 0)) s.Stop();
        }
    }

    void FireEvents(AnimationState s, float before)
    {
        if (s.time <= before || s.clip.events.Count == 0) return;
        s.receivers ??= new ClipEventReceivers(s.clip, gameObject);
        float from = before, to = s.time;
        if (!s.loop) { from = Math.Min(from, s.length); to = Math.Min(to, s.length); }
        s.receivers.FireBetween(s.clip, before == 0 ? -1e-6 : from, to, s.length, s.loop, name);
    }

    void Pose()
    {
        _mixer ??= BindAll();
        _mixer.Begin(fromRest: false);
        _mixer.BeginLayer();
        foreach (var s in _states)
            if (s.enabled && s.binding is { } b) _mixer.Add(b, s.ClipTime, s.weight);
        _mixer.EndLayer(1, AnimatorLayerBlending.Override, null);
        _mixer.Apply(touchedOnly: true, writeRoot: true);
    }

    PoseMixer BindAll()
    {
        var mixer = new PoseMixer(transform, name);
        foreach (var s in _states) s.binding = mixer.Bind(s.clip);
        return mixer;
    }
}

/// <summary>Whether a clip player animates while none of its renderers is drawn.</summary>
public enum AnimationCullingType { AlwaysAnimate = 0, BasedOnRenderers = 1 }

/// <summary>A clip of the clip player as it plays: time, speed, weight and whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        loop = clip.loop;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public bool loop { get; set; }
    public bool enabled { get; set; }
    public float speed { get; set; } = 1;
    public float weight { get; set; }
    /// <summary>Seconds since the clip started (running on across loops).</summary>
    public float time { get; set; }
    public float length => clip.length > 0 ? clip.length : clip.lastKeyTime;
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }

    internal ClipBinding? binding;
    internal ClipEventReceivers? receivers;
    internal float fadeTarget = 1, fadeSpeed;

    internal float ClipTime => length <= 0 ? 0 : loop ? time - MathF.Floor(time / length) * length : Math.Clamp(time, 0, length);

    internal void Stop()
    {
        enabled = false;
        time = 0;
        weight = 0;
        fadeSpeed = 0;
    }
}
