namespace Engine.Assets;

/// <summary>
/// The asset kinds a bundle entry can hold, by stored type name, with the type each gives and the source file
/// extensions it is made from. The builder and the built-in resources use the same table.
/// </summary>
public static class AssetKinds
{
    static readonly (string kind, Type type, string[] extensions)[] Table =
    [
        (nameof(TextAsset), typeof(TextAsset), [".txt", ".json", ".lua", ".bytes", ".xml", ".csv", ".md"]),
        (nameof(Texture2D), typeof(Texture2D), [".png", ".jpg", ".jpeg"]),
        (nameof(Sprite), typeof(Sprite), [".sprite"]),
        (nameof(Material), typeof(Material), [".mat"]),
        (nameof(Shader), typeof(Shader), [".glsl", ".shader"]),
        (nameof(ShaderVariantCollection), typeof(ShaderVariantCollection), [".svc"]),
        (nameof(Mesh), typeof(Mesh), []),
        (nameof(Model), typeof(Model), [".gltf", ".glb"]),
        (nameof(AnimationClip), typeof(AnimationClip), [".anim"]),
        (nameof(AnimatorController), typeof(AnimatorController), [".controller"]),
        (nameof(AudioClip), typeof(AudioClip), [".wav", ".ogg", ".mp3"]),
        (nameof(Font), typeof(Font), [".ttf", ".otf", ".ttc"]),
        (nameof(DataAsset), typeof(DataAsset), [".asset"]),
        (nameof(Prefab), typeof(Prefab), [".prefab"]),
        (nameof(SceneAsset), typeof(SceneAsset), [".scene"]),
        (nameof(BundleManifest), typeof(BundleManifest), []),
    ];

    /// <summary>The stored kind made from a source file of that extension (lower case, with the dot), or null.</summary>
    public static string? KindOfExtension(string extension)
    {
        foreach (var (kind, _, exts) in Table) if (exts.Contains(extension.ToLowerInvariant())) return kind;
        return null;
    }

    /// <summary>The asset type a stored kind gives, or null for an unknown kind.</summary>
    public static Type? TypeOfKind(string kind)
    {
        foreach (var (k, t, _) in Table) if (k == kind) return t;
        return null;
    }

    /// <summary>True when an entry of <paramref name="kind"/> can serve a request for <paramref name="requested"/>.</summary>
    public static bool Serves(string kind, Type requested) => TypeOfKind(kind) is { } t && (requested.IsAssignableFrom(t) || t.IsAssignableFrom(requested) && t == typeof(DataAsset));
}
