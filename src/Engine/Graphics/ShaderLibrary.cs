namespace Engine.Graphics;

/// <summary>
/// Shaders by name, as materials find them. A material whose shader is missing has no usable program and its
/// renderers draw nothing, without a log line (content may name shaders a build leaves out).
/// </summary>
public sealed class ShaderLibrary
{
    readonly Dictionary<string, IShaderData> _shaders = new(StringComparer.Ordinal);
    readonly Dictionary<string, WeakReference<IShaderData>> _loaded = new(StringComparer.Ordinal);

    public static ShaderLibrary current => World.Current.GetSystem<ShaderLibrary>();

    /// <summary>Asked for names not registered here (for example the shaders of opened bundles).</summary>
    public Func<string, IShaderData?>? fallback { get; set; }

    /// <summary>Keeps a shader made in code for the world's lifetime.</summary>
    public void Register(IShaderData shader) => _shaders[shader.name] = shader;

    /// <summary>Makes a loaded shader findable while something (its material or bundle) still holds it.</summary>
    public void RegisterLoaded(IShaderData shader) => _loaded[shader.name] = new WeakReference<IShaderData>(shader);

    public IShaderData? Find(string name)
    {
        if (_shaders.TryGetValue(name, out var s)) return s;
        if (_loaded.TryGetValue(name, out var weak) && weak.TryGetTarget(out s) && s is not EngineObject { IsDestroyed: true }) return s;
        return fallback?.Invoke(name);
    }
}
