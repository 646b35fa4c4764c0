namespace Engine.Graphics;

/// <summary>One baked light map of the scene: its colour texture and its direction texture (either may be absent).</summary>
public sealed class LightmapData
{
    public ITextureData? lightmapColor { get; set; }
    public ITextureData? lightmapDir { get; set; }
}

/// <summary>
/// The scene's light maps, one array per world, replaced whole. A renderer whose <see cref="Renderer.lightmapIndex"/>
/// names an entry with a colour texture is drawn with that texture sampled at its mesh's second UV set.
/// </summary>
public sealed class LightmapSettings
{
    LightmapData?[] _lightmaps = [];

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
