using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree. Each animation step (after the updates, before the
/// late updates) it advances every layer's state by the delta time times <see cref="speed"/> (0 freezes it, events
/// and all), fires the clip events that time passed, takes the first transition whose conditions hold (any-state
/// transitions first), cross-fades over the transition's duration, runs the state behaviours, and writes the mixed
/// pose of all layers. Parameters, layers and state changes are in the partial files beside this one.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimated
{
    AnimatorController? _controller;
    PoseMixer? _mixer;
    LayerRuntime[] _layers = [];
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public Animator() => World.Current.GetSystem<AnimationSystem>().Add(this);

    bool IAnimated.removed => DestroyCompleted;

    /// <summary>The controller that plays; assigning one binds its clips and enters each layer's default state, null stops all.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            ExitAll();
            _controller = value;
            Bind();
        }
    }

    /// <summary>Playback speed of every layer; 0 freezes the pose, the state times and the events.</summary>
    public float speed { get; set; } = 1;

    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    public int layerCount => _layers.Length;

    /// <summary>Binds the controller's clips to the objects under this one again (after the tree changed), keeping states and parameters.</summary>
    public void Rebind()
    {
        if (_controller is null) return;
        _mixer = new PoseMixer(transform, name);
        foreach (var layer in _layers) layer.Bind(_mixer);
    }

    void Bind()
    {
        _mixer = null;
        _layers = [];
        BindParameters();
        if (_controller is null) return;
        _mixer = new PoseMixer(transform, name);
        var system = World.Current.GetSystem<AnimationSystem>();
        _layers = _controller.layers.Select(l => new LayerRuntime(l, this, system)).ToArray();
        foreach (var layer in _layers) layer.Bind(_mixer);
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            int start = layer.data.defaultState.Length > 0 ? layer.IndexOf(layer.data.defaultState) : layer.states.Length > 0 ? 0 : -1;
            if (start >= 0) Enter(i, start, 0);
        }
    }

    void ExitAll()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            if (layer.next >= 0) Exit(i, layer.next, layer.nextTime);
            if (layer.current >= 0) Exit(i, layer.current, layer.time);
            layer.current = layer.next = -1;
        }
    }

    void IAnimated.Advance(float deltaTime)
    {
        if (_mixer is null) return;
        float step = deltaTime * speed;
        BeginRootMotion();
        for (int i = 0; i < _layers.Length; i++) AdvanceLayer(i, step);
        _mixer.Begin(fromRest: true);
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            if (layer.current < 0) continue;
            _mixer.BeginLayer();
            float fade = layer.fadeWeight;
            layer.AddToPose(_mixer, layer.current, layer.time, 1 - fade, this);
            if (layer.next >= 0) layer.AddToPose(_mixer, layer.next, layer.nextTime, fade, this);
            _mixer.EndLayer(i == 0 ? 1 : layer.weight, layer.data.blending, layer.Mask(_mixer));
        }
        _mixer.Apply(touchedOnly: false, writeRoot: !applyRootMotion);
        ApplyRootMotion();
    }

    void AdvanceLayer(int index, float step)
    {
        var layer = _layers[index];
        if (layer.current < 0) return;
        double before = layer.time;
        layer.time += step * layer.Rate(layer.current, this);
        if (index == 0) AddRootMotion(layer, layer.current, before, layer.time, 1 - layer.fadeWeight);
        FireEvents(layer, layer.current, before, layer.time);
        if (layer.next >= 0)
        {
            double nextBefore = layer.nextTime;
            layer.nextTime += step * layer.Rate(layer.next, this);
            layer.fadeElapsed += step;
            if (index == 0) AddRootMotion(layer, layer.next, nextBefore, layer.nextTime, layer.fadeWeight);
            FireEvents(layer, layer.next, nextBefore, layer.nextTime);
            if (layer.fadeElapsed >= layer.fadeDuration) FinishFade(index);
        }
        if (layer.next < 0 && layer.current >= 0) TakeTransition(index, before);
        if (layer.current >= 0) Update(index, layer.current, layer.time);
        if (layer.next >= 0) Update(index, layer.next, layer.nextTime);
    }

    void FinishFade(int index)
    {
        var layer = _layers[index];
        int old = layer.current;
        double oldTime = layer.time;
        layer.current = layer.next;
        layer.time = layer.nextTime;
        layer.next = -1;
        layer.fadeElapsed = layer.fadeDuration = 0;
        Exit(index, old, oldTime);
    }

    void TakeTransition(int index, double before)
    {
        var layer = _layers[index];
        var transitions = layer.transitions;
        for (int pass = 0; pass < 2; pass++)
            for (int t = 0; t < transitions.Length; t++)
            {
                var tr = transitions[t];
                bool fromAny = tr.from < 0;
                if (fromAny != (pass == 0)) continue;
                if (fromAny ? tr.to == layer.current : tr.from != layer.current) continue;
                if (tr.data.exitTime is { } exit && !ExitTimePassed(layer.states[layer.current].loop, exit, before, layer.time)) continue;
                if (!ConditionsHold(tr.conditions)) continue;
                ConsumeTriggers(tr.conditions);
                StartFade(index, tr.to, tr.data.duration, 0);
                return;
            }
    }

    static bool ExitTimePassed(bool loop, float exit, double before, double now)
    {
        if (!loop || exit >= 1) return now >= exit;
        return now - Math.Floor(now) >= exit || Math.Floor(before - exit) < Math.Floor(now - exit);
    }

    void StartFade(int index, int to, float duration, float normalizedTime)
    {
        var layer = _layers[index];
        if (layer.next >= 0) FinishFade(index);
        if (duration <= 0 || layer.current < 0)
        {
            SwitchTo(index, to, normalizedTime);
            return;
        }
        layer.next = to;
        layer.nextTime = normalizedTime;
        layer.fadeDuration = duration;
        layer.fadeElapsed = 0;
        Enter(index, to, normalizedTime, asNext: true);
    }

    void SwitchTo(int index, int state, float normalizedTime)
    {
        var layer = _layers[index];
        if (layer.next >= 0) Exit(index, layer.next, layer.nextTime);
        if (layer.current >= 0) Exit(index, layer.current, layer.time);
        layer.next = -1;
        layer.fadeElapsed = layer.fadeDuration = 0;
        Enter(index, state, normalizedTime);
    }

    void Enter(int index, int state, double normalizedTime, bool asNext = false)
    {
        var layer = _layers[index];
        if (asNext) { layer.next = state; layer.nextTime = normalizedTime; }
        else { layer.current = state; layer.time = normalizedTime; }
        // Events at the very start time fire on the first step.
        FireEventsAtStart(layer, state, normalizedTime);
        var s = layer.states[state];
        foreach (var b in s.behaviours)
            try { b.OnStateEnter(this, Info(layer, state, normalizedTime), index); }
            catch (Exception e) { Log.Exception(e, $"state behaviour {b.GetType().Name} entering {s.data.name} on {name}"); }
    }

    void Update(int index, int state, double time)
    {
        var layer = _layers[index];
        foreach (var b in layer.states[state].behaviours)
            try { b.OnStateUpdate(this, Info(layer, state, time), index); }
            catch (Exception e) { Log.Exception(e, $"state behaviour {b.GetType().Name} in {layer.states[state].data.name} on {name}"); }
    }

    void Exit(int index, int state, double time)
    {
        var layer = _layers[index];
        foreach (var b in layer.states[state].behaviours)
            try { b.OnStateExit(this, Info(layer, state, time), index); }
            catch (Exception e) { Log.Exception(e, $"state behaviour {b.GetType().Name} leaving {layer.states[state].data.name} on {name}"); }
    }

    AnimatorStateInfo Info(LayerRuntime layer, int state, double time)
    {
        var s = layer.states[state];
        return new AnimatorStateInfo(s.data.name, (float)time, layer.Length(state, this), s.data.speed, s.loop);
    }

    void FireEvents(LayerRuntime layer, int state, double before, double now)
    {
        if (now <= before) return;
        var s = layer.states[state];
        s.UpdateWeights(this);
        for (int c = 0; c < s.bindings.Length; c++)
        {
            var binding = s.bindings[c];
            if (s.weights[c] <= 0 || binding.clip.events.Count == 0) continue;
            binding.receivers ??= new ClipEventReceivers(binding.clip, gameObject);
            float length = binding.length;
            binding.receivers.FireBetween(binding.clip, before * length, now * length, length, s.loop, name);
        }
    }

    void FireEventsAtStart(LayerRuntime layer, int state, double time)
    {
        if (time != 0) return;
        var s = layer.states[state];
        s.UpdateWeights(this);
        for (int c = 0; c < s.bindings.Length; c++)
        {
            var binding = s.bindings[c];
            if (s.weights[c] <= 0) continue;
            var events = binding.clip.events;
            for (int i = 0; i < events.Count; i++)
                if (events[i].time <= 0)
                {
                    binding.receivers ??= new ClipEventReceivers(binding.clip, gameObject);
                    binding.receivers.Fire(binding.clip, i, name);
                }
        }
    }

    void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning($"animator {name}: {message}");
    }
}
