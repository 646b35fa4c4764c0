namespace Engine.Device;

/// <summary>
/// The desktop stand-in for the Android activity: answers calls of named methods, static and instance alike,
/// from a handler registered in code, else from the package's answers file ("device.json" in the streaming
/// assets), else from the built-in desktop answers. A method nobody answers gives the fallback ("" for text,
/// 0 or false otherwise) and is logged once. A handler's failure passes to the caller, as a device call's would.
/// </summary>
public sealed class DeviceActivity
{
    public const string AnswersFileName = "device.json";

    static World? _world;
    static DeviceActivity? _current;

    readonly Dictionary<string, Func<object?[], object?>> _handlers = new(StringComparer.Ordinal);
    readonly IReadOnlyDictionary<string, object?> _configured;
    readonly IReadOnlyDictionary<string, Func<object?[], object?>> _builtIn = DesktopAnswers.Create();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Loads the answers of <paramref name="answersPath"/>; a missing file leaves the built-in answers.</summary>
    public DeviceActivity(string answersPath)
    {
        this.answersPath = answersPath;
        _configured = DeviceAnswersFile.Load(answersPath);
    }

    /// <summary>
    /// The running application's activity, made from the package's answers file on first use in each engine
    /// world. Null models a device whose activity cannot be reached; tests set it so.
    /// </summary>
    public static DeviceActivity? current
    {
        get
        {
            var world = World.Current;
            if (_world != world)
            {
                _world = world;
                _current = new DeviceActivity(Path.Combine(App.streamingAssetsPath, AnswersFileName));
            }
            return _current;
        }
        set
        {
            _world = World.Current;
            _current = value;
        }
    }

    public string answersPath { get; }

    /// <summary>Answers <paramref name="method"/> in code from now on, ahead of the file and the built-in answers.</summary>
    public void Handle(string method, Func<object?[], object?> answer) => _handlers[method] = answer;

    public void Call(string method, params object?[] args) => Answer(method, args);

    public T Call<T>(string method, params object?[] args) => Convert<T>(method, Answer(method, args));

    public void CallStatic(string method, params object?[] args) => Answer(method, args);

    public T CallStatic<T>(string method, params object?[] args) => Convert<T>(method, Answer(method, args));

    object? Answer(string method, object?[] args)
    {
        if (_handlers.TryGetValue(method, out var handler)) return handler(args);
        if (_configured.TryGetValue(method, out var value)) return value;
        if (_builtIn.TryGetValue(method, out var builtIn)) return builtIn(args);
        if (_reported.Add(method)) Log.Warning($"device activity has no answer for \"{method}\"; it answers the fallback");
        return null;
    }

    T Convert<T>(string method, object? value)
    {
        if (AnswerConversion.TryConvert<T>(value, out var result)) return result;
        if (_reported.Add(method))
            Log.Error($"device activity answer of \"{method}\" ({value}) is not a {typeof(T).Name}; it answers the fallback");
        return AnswerConversion.Fallback<T>();
    }
}
