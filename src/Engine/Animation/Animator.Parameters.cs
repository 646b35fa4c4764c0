using Engine.Assets;

namespace Engine.Animation;

public sealed partial class Animator
{
    AnimatorControllerParameter[] _parameters = [];
    float[] _values = [];
    readonly Dictionary<int, int> _parameterByHash = new();

    /// <summary>The hash of a state or parameter name that the by-hash calls take (FNV-1a over the name's characters).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }

    public AnimatorControllerParameter[] parameters => _parameters;
    public int parameterCount => _parameters.Length;

    void BindParameters()
    {
        var list = _controller?.parameters ?? [];
        _parameters = list.Select(p => new AnimatorControllerParameter(p.name, StringToHash(p.name), p.type, p.defaultValue)).ToArray();
        _values = list.Select(p => p.type == AnimatorParameterType.Trigger ? 0 : p.defaultValue).ToArray();
        _parameterByHash.Clear();
        for (int i = 0; i < _parameters.Length; i++) _parameterByHash.TryAdd(_parameters[i].nameHash, i);
    }

    internal int ParameterIndex(string parameterName, string user)
    {
        if (_parameterByHash.TryGetValue(StringToHash(parameterName), out var i)) return i;
        ReportOnce($"param|{parameterName}", $"{user} names parameter \"{parameterName}\", which the controller does not have");
        return -1;
    }

    int Slot(int hash, string? label)
    {
        if (_parameterByHash.TryGetValue(hash, out var i)) return i;
        ReportOnce($"param|{hash}", $"no parameter {(label is null ? $"with hash {hash}" : $"\"{label}\"")} in controller {_controller?.name ?? "(none)"}; ignored");
        return -1;
    }

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value);
    public void SetFloat(int id, float value) => Set(id, null, value);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value);
    public void SetInteger(int id, int value) => Set(id, null, value);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1 : 0);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1 : 0);
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1);
    public void SetTrigger(int id) => Set(id, null, 1);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0);
    public void ResetTrigger(int id) => Set(id, null, 0);

    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);
    public bool GetBool(string name) => Get(StringToHash(name), name) != 0;
    public bool GetBool(int id) => Get(id, null) != 0;

    void Set(int hash, string? label, float value)
    {
        int i = Slot(hash, label);
        if (i < 0) return;
        _values[i] = _parameters[i].type switch
        {
            AnimatorParameterType.Int => MathF.Truncate(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0 ? 1 : 0,
            _ => value,
        };
    }

    float Get(int hash, string? label) => Slot(hash, label) is >= 0 and var i ? _values[i] : 0;

    bool ConditionsHold(BoundCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.parameter < 0) return false;
            float v = _values[c.parameter];
            bool holds = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    void ConsumeTriggers(BoundCondition[] conditions)
    {
        foreach (var c in conditions)
            if (c.parameter >= 0 && _parameters[c.parameter].type == AnimatorParameterType.Trigger) _values[c.parameter] = 0;
    }
}
