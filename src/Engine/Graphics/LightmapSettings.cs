namespace Engine.Graphics;

/// <summary>One baked light map of the scene: its colour, direction and shadow-mask textures (any may be absent).</summary>
public sealed class LightmapData
{
    public ITextureData? lightmapColor { get; set; }
    public ITextureData? lightmapDir { get; set; }
    /// <summary>The baked occlusion of mixed lights; kept with its entry for shaders that read it.</summary>
    public ITextureData? shadowMask { get; set; }
}

/// <summary>Whether the scene's light maps come with direction textures that shaders may use.</summary>
public enum LightmapsMode { NonDirectional = 0, CombinedDirectional = 1 }

/// <summary>
/// The scene's light maps, one array per world, replaced whole. A renderer whose <see cref="Renderer.lightmapIndex"/>
/// names an entry with a colour texture is drawn with that texture sampled at its mesh's second UV set.
/// </summary>
public sealed class LightmapSettings
{
    LightmapData?[] _lightmaps = [];

    /// <summary>The light maps' kind for this world; baked content decides it, directional until told otherwise.</summary>
    public static LightmapsMode lightmapsMode
    {
        get => current._mode;
        set => current._mode = value;
    }

    LightmapsMode _mode = LightmapsMode.CombinedDirectional;

    public static LightmapSettings current => World.Current.GetSystem<LightmapSettings>();

    /// <summary>A scene loaded alone brings its own light maps: the table of the scenes it replaces goes with them.</summary>
    internal void Clear() => _lightmaps = [];

    /// <summary>A copy of the array; setting it replaces the whole array (null empties it).</summary>
    public static LightmapData?[] lightmaps
    {
        get => (LightmapData?[])current._lightmaps.Clone();
        set => current._lightmaps = value is null ? [] : (LightmapData?[])value.Clone();
    }

    /// <summary>The colour texture of entry <paramref name="index"/>, or null when there is none.</summary>
    public static ITextureData? ColorOf(int index)
    {
        var maps = current._lightmaps;
        return (uint)index < (uint)maps.Length ? maps[index]?.lightmapColor : null;
    }
}
