using Engine.Assets;

namespace Game.util;

/// <summary>Takes the single text or texture asset out of a loaded bundle.</summary>
public static class AssetUtility
{
    /// <summary>The bytes of the bundle's text asset; the bundle is unloaded with what was loaded from it.</summary>
    public static bool LoadBinText(out byte[]? bytes, Bundle? bundle)
    {
        bytes = null;
        var text = TakeText(bundle);
        if (text is null) return false;
        bytes = text.bytes;
        return true;
    }

    /// <summary>The text of the bundle's text asset; the bundle is unloaded with what was loaded from it.</summary>
    public static bool LoadText(out string? text, Bundle? bundle)
    {
        text = null;
        var asset = TakeText(bundle);
        if (asset is null) return false;
        text = asset.text;
        return true;
    }

    /// <summary>The bundle's texture; the bundle stays loaded, since the texture is still in use.</summary>
    public static Texture2D? LoadTexture(Bundle? bundle) => bundle is null ? null : MainOrFirst<Texture2D>(bundle);

    static TextAsset? TakeText(Bundle? bundle)
    {
        if (bundle is null) return null;
        var text = MainOrFirst<TextAsset>(bundle);
        // The bytes and text are read before the unload and stay valid after it.
        _ = text?.text;
        bundle.Unload(true);
        return text;
    }

    static T? MainOrFirst<T>(Bundle bundle) where T : Asset
    {
        if (bundle.mainAsset is T main) return main;
        var names = bundle.GetAllAssetNames();
        return names.Length > 0 ? bundle.LoadAsset<T>(names[0]) : null;
    }
}
