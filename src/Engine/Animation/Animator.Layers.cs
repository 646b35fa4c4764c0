using Engine.Assets;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>The index of the layer called <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].data.name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex, "GetLayerName") ? _layers[layerIndex].data.name : "";

    /// <summary>The weight of a layer; 0 for a layer that does not exist (logged once).</summary>
    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex, "GetLayerWeight") ? _layers[layerIndex].weight : 0;

    /// <summary>Sets a layer's weight (the base layer always counts fully); a layer that does not exist is logged once and left alone.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (ValidLayer(layerIndex, "SetLayerWeight")) _layers[layerIndex].weight = Math.Clamp(weight, 0, 1);
    }

    bool ValidLayer(int layerIndex, string call)
    {
        if ((uint)layerIndex < (uint)_layers.Length) return true;
        ReportOnce($"layer|{layerIndex}", $"{call}: no layer {layerIndex} (the controller has {_layers.Length}); ignored");
        return false;
    }

    /// <summary>
    /// Plays a state at once at a normalised time (0 start, 1 end of the first loop). With layer -1 the first layer
    /// holding the state plays it. An unknown state is logged once and nothing changes.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? label)
    {
        if (!FindState(hash, layer, label, "Play", out int li, out int state)) return;
        SwitchTo(li, state, float.IsFinite(normalizedTime) ? normalizedTime : 0);
    }

    /// <summary>Fades from what plays to a state over <paramref name="fadeSeconds"/>, the state starting at a normalised time.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = -1, float normalizedTime = 0) =>
        CrossFade(StringToHash(stateName), fadeSeconds, layer, normalizedTime, stateName);

    public void CrossFade(int stateNameHash, float fadeSeconds, int layer = -1, float normalizedTime = 0) =>
        CrossFade(stateNameHash, fadeSeconds, layer, normalizedTime, null);

    void CrossFade(int hash, float fadeSeconds, int layer, float normalizedTime, string? label)
    {
        if (!FindState(hash, layer, label, "CrossFade", out int li, out int state)) return;
        StartFade(li, state, fadeSeconds, float.IsFinite(normalizedTime) ? normalizedTime : 0);
    }

    bool FindState(int hash, int layer, string? label, string call, out int layerIndex, out int state)
    {
        layerIndex = -1;
        state = -1;
        if (layer >= 0)
        {
            if (!ValidLayer(layer, call)) return false;
            layerIndex = layer;
            state = _layers[layer].IndexOf(hash);
        }
        else
            for (int i = 0; i < _layers.Length && state < 0; i++)
                if ((state = _layers[i].IndexOf(hash)) >= 0) layerIndex = i;
        if (state >= 0) return true;
        ReportOnce($"state|{hash}|{layer}", $"{call}: no state {label ?? hash.ToString()} in {(layer >= 0 ? $"layer {layer}" : "any layer")}; ignored");
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex, "GetCurrentAnimatorStateInfo") && _layers[layerIndex] is { current: >= 0 } l ? Info(l, l.current, l.time) : default;

    /// <summary>The state a layer fades to, or an empty state info when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex, "GetNextAnimatorStateInfo") && _layers[layerIndex] is { next: >= 0 } l ? Info(l, l.next, l.nextTime) : default;

    public bool IsInTransition(int layerIndex) => (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].next >= 0;

    /// <summary>The runtime of one layer: its states and transitions by index, the playing state, the one it fades to, and the weight.</summary>
    sealed class LayerRuntime
    {
        bool[]? _mask;
        int _maskChannels = -1;

        public LayerRuntime(AnimatorLayer data, Animator owner, AnimationSystem system)
        {
            this.data = data;
            weight = data.weight;
            states = data.states.Select(s => new StateRuntime(s, owner, system)).ToArray();
            transitions = data.transitions.Select(t => new TransitionRuntime(t, t.from == "Any" ? -1 : IndexOf(t.from), IndexOf(t.to), owner)).ToArray();
        }

        public AnimatorLayer data { get; }
        public StateRuntime[] states { get; }
        public TransitionRuntime[] transitions { get; }
        public float weight;
        public int current = -1, next = -1;
        public double time, nextTime;
        public float fadeElapsed, fadeDuration;

        public float fadeWeight => next < 0 ? 0 : fadeDuration <= 0 ? 1 : Math.Clamp(fadeElapsed / fadeDuration, 0, 1);

        public int IndexOf(string stateName)
        {
            for (int i = 0; i < states.Length; i++) if (states[i].data.name == stateName) return i;
            return -1;
        }

        public int IndexOf(int hash)
        {
            for (int i = 0; i < states.Length; i++) if (states[i].nameHash == hash) return i;
            return -1;
        }

        public void Bind(PoseMixer mixer)
        {
            foreach (var s in states) s.Bind(mixer);
            _mask = null;
            _maskChannels = -1;
        }

        public bool[]? Mask(PoseMixer mixer)
        {
            if (data.mask is not { } paths) return null;
            if (_maskChannels != mixer.channels.Count) { _mask = mixer.Mask(paths); _maskChannels = mixer.channels.Count; }
            return _mask;
        }

        /// <summary>Normalised time per second of animation time for a state.</summary>
        public double Rate(int state, Animator owner)
        {
            float length = Length(state, owner);
            return length > 0 ? states[state].Speed(owner) / length : 0;
        }

        public float Length(int state, Animator owner)
        {
            var s = states[state];
            if (s.bindings.Length == 0) return 1;
            s.UpdateWeights(owner);
            float length = 0;
            for (int i = 0; i < s.bindings.Length; i++) length += s.weights[i] * s.bindings[i].length;
            return length;
        }

        public void AddToPose(PoseMixer mixer, int state, double normalizedTime, float weight, Animator owner)
        {
            if (weight <= 0) return;
            var s = states[state];
            s.UpdateWeights(owner);
            for (int i = 0; i < s.bindings.Length; i++)
            {
                var b = s.bindings[i];
                mixer.Add(b, ClipTime(normalizedTime, b.length, s.loop), weight * s.weights[i]);
            }
        }

        public static float ClipTime(double normalizedTime, float length, bool loop)
        {
            if (length <= 0) return 0;
            double t = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
            return (float)(t * length);
        }
    }

    /// <summary>A state's clips (one, or the children of its blend tree) with their current weights, and its behaviours.</summary>
    sealed class StateRuntime
    {
        readonly int _blendParameter = -1, _speedParameter = -1;
        readonly float[] _thresholds = [];

        public StateRuntime(AnimatorState data, Animator owner, AnimationSystem system)
        {
            this.data = data;
            nameHash = StringToHash(data.name);
            loop = data.loop;
            var clips = data.Clips().ToArray();
            bindings = new ClipBinding[clips.Length];
            weights = new float[clips.Length];
            if (data.blendTree is { } tree)
            {
                _thresholds = tree.children.Select(c => c.threshold).ToArray();
                _blendParameter = owner.ParameterIndex(tree.parameter, $"blend tree of state {data.name}");
            }
            else if (weights.Length > 0) weights[0] = 1;
            if (data.speedParameter is { Length: > 0 } sp) _speedParameter = owner.ParameterIndex(sp, $"speed of state {data.name}");
            behaviours = data.behaviours.Select(b => MakeBehaviour(b, owner, system)).OfType<StateBehaviour>().ToArray();
        }

        public AnimatorState data { get; }
        public int nameHash { get; }
        public bool loop { get; }
        public ClipBinding[] bindings { get; }
        public float[] weights { get; }
        public StateBehaviour[] behaviours { get; }

        public void Bind(PoseMixer mixer)
        {
            var clips = data.Clips().ToArray();
            for (int i = 0; i < clips.Length; i++) bindings[i] = mixer.Bind(clips[i]);
        }

        public float Speed(Animator owner) => data.speed * (_speedParameter >= 0 ? owner._values[_speedParameter] : 1);

        /// <summary>Weights of a 1-D blend: the two children around the parameter's value, by distance; the end child outside them.</summary>
        public void UpdateWeights(Animator owner)
        {
            if (_blendParameter < 0 || weights.Length == 0) return;
            float v = owner._values[_blendParameter];
            Array.Clear(weights);
            var th = _thresholds;
            if (v <= th[0]) { weights[0] = 1; return; }
            if (v >= th[^1]) { weights[^1] = 1; return; }
            int hi = 1;
            while (th[hi] < v) hi++;
            float span = th[hi] - th[hi - 1];
            float f = span > 0 ? (v - th[hi - 1]) / span : 1;
            weights[hi - 1] = 1 - f;
            weights[hi] = f;
        }

        static StateBehaviour? MakeBehaviour(string entry, Animator owner, AnimationSystem system)
        {
            int colon = entry.IndexOf(':');
            var typeName = colon < 0 ? entry : entry[..colon];
            if (system.BehaviourType(typeName) is not { } type)
            {
                owner.ReportOnce($"behaviour|{typeName}", $"state behaviour type {typeName} is not a state behaviour; left out");
                return null;
            }
            var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
            behaviour.argument = colon < 0 ? "" : entry[(colon + 1)..];
            if (behaviour.argument.Contains('='))
                foreach (var problem in StateBehaviourFields.Apply(behaviour, behaviour.argument))
                    owner.ReportOnce($"behaviour|{typeName}|{problem}", $"state behaviour {typeName}: {problem}; left as constructed");
            return behaviour;
        }
    }

    /// <summary>A transition by state index (from -1 for any state), with its conditions bound to parameter slots.</summary>
    sealed class TransitionRuntime(AnimatorTransition data, int from, int to, Animator owner)
    {
        public AnimatorTransition data { get; } = data;
        public int from { get; } = from;
        public int to { get; } = to;
        public BoundCondition[] conditions { get; } = data.conditions
            .Select(c => new BoundCondition(owner.ParameterIndex(c.parameter, $"transition {data.from} -> {data.to}"), c.mode, c.threshold)).ToArray();
    }

    readonly record struct BoundCondition(int parameter, AnimatorConditionMode mode, float threshold);
}
