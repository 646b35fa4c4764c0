using Engine.Assets;

namespace Framework;

/// <summary>Shader lookup by name: the engine's shaders first, then those loaded from a bundle with <see cref="Init"/>.</summary>
public static class ShaderEx
{
    public static Shader[]? m_Shaders;

    /// <summary>
    /// Loads every shader of the bundle, replacing the ones loaded before; they are also made known to the engine as
    /// loaded shaders, so materials that name them draw.
    /// </summary>
    public static void Init(Bundle bundle)
    {
        m_Shaders = bundle.LoadAllAssets<Shader>();
        foreach (var s in m_Shaders) Engine.Graphics.ShaderLibrary.current.RegisterLoaded(s);
    }

    public static Shader? Find(string name)
    {
        if (Shader.Find(name) is { } known) return known;
        if (m_Shaders is null) return null;
        foreach (var s in m_Shaders) if (s.name == name) return s;
        return null;
    }
}
