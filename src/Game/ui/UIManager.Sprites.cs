using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using Framework;
using NLua;
using TQ.Core;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Pictures for the scripts' controls: the atlas and single-image path rules, direct loads, loads into images and raw
/// images through a per-control <see cref="AssetLoader"/> (the first loader of a control keeps its native-size
/// choice), sprites from colour tables and the shared-picture cache.
/// </summary>
public partial class UIManager
{
    public const string bundlePath = "GUI/atlas/";
    public const string imageBundleFormat = "GUI/images/{0}/{1}.png";
    public const string NewUIPanelConfigPath = "Data/NewUIPanelConfig";
    public const string SharedPictureFolderName = "/Common/BigImgShare";

    public readonly List<string> newUIPanelJson = new();

    public string GetAtlasBundlePath(string atlasName) => bundlePath + atlasName;

    public string GetImageBundlePath(string imageName, string spriteName) => string.Format(imageBundleFormat, imageName, spriteName);

    public string GetUIAtlasAssetBundleName(string name) => GetUIPanelAssetBundleName(name);

    /// <summary>Reads the page names of the built-in "Data/NewUIPanelConfig" ({"UIPanels": [{"newPanelName": ...}]}), each once, in order.</summary>
    public void LoadNewUIPanelConfig()
    {
        newUIPanelJson.Clear();
        if (BuiltInResources.Load<TextAsset>(NewUIPanelConfigPath) is not { } text) return;
        try
        {
            using var doc = JsonDocument.Parse(text.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("UIPanels", out var panels) || panels.ValueKind != JsonValueKind.Array)
            {
                GameLog.LogWarning($"{TAG}: \"{NewUIPanelConfigPath}\" has no list \"UIPanels\"");
                return;
            }
            foreach (var panel in panels.EnumerateArray())
                if (panel.ValueKind == JsonValueKind.Object && panel.TryGetProperty("newPanelName", out var name) && name.ValueKind == JsonValueKind.String
                    && name.GetString() is { Length: > 0 } n && !newUIPanelJson.Contains(n))
                    newUIPanelJson.Add(n);
        }
        catch (JsonException)
        {
            GameLog.LogWarning($"{TAG}: \"{NewUIPanelConfigPath}\" is not JSON");
        }
    }

    public bool isUseNewAtlasPath(string atlasName) => newUIPanelJson.Contains(atlasName);

    public bool isExistNewAtlasPath(string atlasPath) => false;

    public bool isExistNewImagePath(string imagePathName) => false;

    public void AddAtlas(string atlasName) { }

    public void ClearAtlas(string atlasName) { }

    public bool ContainsSprite(string atlasName, string spriteName) => true;

    public Sprite? GetSprite(string atlasName, string spriteName) => AppFacade.resManager?.LoadSprite(GetAtlasBundlePath(atlasName), spriteName);

    public BaseRequest? GetSpriteReq(string atlasName, string spriteName, float cacheTime) =>
        AppFacade.resManager?.LoadSpriteReq(GetAtlasBundlePath(atlasName), spriteName, cacheTime);

    public Sprite? LoadSprite(UIView? view, string imageName, string spriteName) =>
        AppFacade.resManager?.LoadSprite(GetImageBundlePath(imageName, spriteName), null);

    public BaseRequest? LoadSpriteReq(UIView? view, string imageName, string spriteName, float cacheTime)
    {
        using var scope = new FunctionProfiler.Scope("LoadSpriteReq", spriteName);
        return AppFacade.resManager?.LoadSpriteReq(GetImageBundlePath(imageName, spriteName), null, cacheTime);
    }

    /// <summary>The asset path an atlas sprite load asks for: "GUI/atlas/" + atlas, ":" and the sprite.</summary>
    public string AtlasSpritePath(string atlasName, string spriteName) => ResourcesManager.GetSpritePath(GetAtlasBundlePath(atlasName), spriteName);

    /// <summary>The asset path a single-image load asks for: the image's bundle, ":" and the picture.</summary>
    public string ImageSpritePath(string imageName, string spriteName) => ResourcesManager.GetSpritePath(GetImageBundlePath(imageName, spriteName), spriteName);

    public void LoadSprite(Image? image, string atlasName, string spriteName, float cacheTime)
    {
        using var scope = new FunctionProfiler.Scope("LoadSprite", spriteName);
        LoadInto(image, AtlasSpritePath(atlasName, spriteName), cacheTime, false, false);
    }

    public void LoadSprite(Image? image, string atlasName, int icon, float cacheTime) => LoadSprite(image, atlasName, icon.ToString(System.Globalization.CultureInfo.InvariantCulture), cacheTime);

    public void LoadSpriteAsync(Image? image, string atlasName, string spriteName, float cacheTime, bool setNativeSize) =>
        LoadInto(image, AtlasSpritePath(atlasName, spriteName), cacheTime, true, setNativeSize);

    public void LoadSprite(SpriteRenderer? spriteRenderer, string atlasName, string spriteName, float cacheTime) =>
        LoadInto(spriteRenderer, AtlasSpritePath(atlasName, spriteName), cacheTime);

    public void LoadSprite(SpriteRenderer? spriteRenderer, string atlasName, int icon, float cacheTime) =>
        LoadSprite(spriteRenderer, atlasName, icon.ToString(System.Globalization.CultureInfo.InvariantCulture), cacheTime);

    public void LoadSprite(RawImage? rawImage, string atlasName, string spriteName, float cacheTime) =>
        LoadInto(rawImage, AtlasSpritePath(atlasName, spriteName), cacheTime, false, false);

    public void LoadSpriteAsync(RawImage? rawImage, string atlasName, string spriteName, float cacheTime, bool setNativeSize) =>
        LoadInto(rawImage, AtlasSpritePath(atlasName, spriteName), cacheTime, true, setNativeSize);

    public void LoadImage(Image? image, string imageName, string spriteName, float cacheTime) =>
        LoadInto(image, ImageSpritePath(imageName, spriteName), cacheTime, false, false);

    public void LoadImageAsync(Image? image, string imageName, string spriteName, float cacheTime, bool setNativeSize) =>
        LoadInto(image, ImageSpritePath(imageName, spriteName), cacheTime, true, setNativeSize);

    public void LoadImage(RawImage? rawImage, string imageName, string spriteName, float cacheTime) =>
        LoadInto(rawImage, ImageSpritePath(imageName, spriteName), cacheTime, false, false);

    public void LoadImageAsync(RawImage? rawImage, string imageName, string spriteName, float cacheTime, bool setNativeSize) =>
        LoadInto(rawImage, ImageSpritePath(imageName, spriteName), cacheTime, true, setNativeSize);

    /// <summary>A sprite renderer's picture through its object's loader, as for the controls.</summary>
    static void LoadInto(SpriteRenderer? renderer, string path, float cacheTime)
    {
        if (!renderer.IsAlive()) return;
        var loader = renderer!.gameObject.GetComponent<AssetLoader>();
        if (loader is null)
        {
            loader = renderer.gameObject.AddComponent<AssetLoader>();
            loader.loadCallback = asset =>
            {
                if (renderer.IsAlive()) renderer.sprite = asset as Sprite;
            };
        }
        loader.Load(path, typeof(Sprite), cacheTime);
    }

    /// <summary>
    /// A template loaded at once for a page, its request released with the page's object; the template itself, not a
    /// copy. Nothing loaded is logged and answers null.
    /// </summary>
    public Prefab? LoadPrefab(UIView? view, string bundleName)
    {
        var request = AppFacade.resManager?.LoadAsset(bundleName, typeof(Prefab), -1);
        if (request?.asset is not Prefab template)
        {
            request?.Dispose();
            GameLog.LogError(string.Format("load error! path: {0}", bundleName));
            return null;
        }
        if (view.IsAlive()) DisposeOnDestroy.Add(view!.gameObject, request);
        return template;
    }

    /// <summary>A UI item's template for a page ("GUI/prefabs/{name}.prefab").</summary>
    public Prefab? LoadUIItem(UIView? view, string assetName) => LoadPrefab(view, string.Format(UIItemFormat, assetName));

    /// <summary>A UI effect's template for a page ("Effect/prefabs/ui/{name}.prefab").</summary>
    public Prefab? LoadUIEffect(UIView? view, string assetName) => LoadPrefab(view, string.Format(UIEffectFormat, assetName));

    public const string UIItemFormat = "GUI/prefabs/{0}.prefab";
    public const string UIEffectFormat = "Effect/prefabs/ui/{0}.prefab";

    /// <summary>Loads a sprite into the control through its object's loader; a loader already there keeps its callback.</summary>
    static void LoadInto(Graphic? control, string path, float cacheTime, bool async, bool setNativeSize)
    {
        if (!control.IsAlive()) return;
        var loader = control!.gameObject.GetComponent<AssetLoader>();
        if (loader is null)
        {
            loader = control.gameObject.AddComponent<AssetLoader>();
            loader.loadCallback = asset =>
            {
                if (!control.IsAlive()) return;
                var sprite = asset as Sprite;
                switch (control)
                {
                    case Image image: image.sprite = sprite; break;
                    case RawImage raw: raw.texture = sprite?.texture; break;
                }
                if (setNativeSize && sprite is not null) control.SetNativeSize();
            };
        }
        if (async) loader.LoadAsync(path, typeof(Sprite), cacheTime);
        else loader.Load(path, typeof(Sprite), cacheTime);
    }

    /// <summary>
    /// A sprite over a new <paramref name="width"/> × <paramref name="height"/> texture whose pixels are the table's
    /// colours ({r, g, b, a} each) in the engine's order, rows from the bottom; none (logged) when the table does not
    /// hold exactly that many colours of four numbers.
    /// </summary>
    public Sprite? TextureFromColorMap(LuaTable? luaTable, int width, int height)
    {
        if (luaTable is null || width <= 0 || height <= 0 || (long)width * height > 4096L * 4096)
        {
            GameLog.LogError($"{TAG}.TextureFromColorMap: no table or a size of {width} x {height} out of range");
            return null;
        }
        int count = width * height;
        var colours = new Color[count];
        for (int i = 0; i < count; i++)
        {
            if (luaTable[i + 1] is not LuaTable entry || !TryColour(entry, out colours[i]))
            {
                GameLog.LogError($"{TAG}.TextureFromColorMap: colour {i + 1} of {count} is not four numbers");
                return null;
            }
        }
        if (luaTable[count + 1] is not null)
        {
            GameLog.LogError($"{TAG}.TextureFromColorMap: the table holds more than {count} colours");
            return null;
        }
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false, "colorMap");
        for (int i = 0; i < count; i++) texture.SetPixel(i % width, i / width, colours[i]);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), Vector2.Zero);
    }

    static bool TryColour(LuaTable entry, out Color colour)
    {
        colour = default;
        var parts = new float[4];
        for (int i = 0; i < 4; i++)
        {
            switch (entry[i + 1])
            {
                case double d: parts[i] = (float)d; break;
                case long l: parts[i] = l; break;
                default: return false;
            }
        }
        colour = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    public static string SharedPictureFolder => App.persistentDataPath + SharedPictureFolderName;

    /// <summary>
    /// Shows a single image in the raw image and keeps a PNG copy of it in the shared-picture folder; a copy saved
    /// before is shown without loading the bundle. The picture name must be a plain file name.
    /// </summary>
    public void GetSpriteReqAndSave(string imageName, string spriteName, RawImage? rawImage)
    {
        if (!rawImage.IsAlive()) return;
        if (!IsPlainFileName(spriteName))
        {
            GameLog.LogError($"{TAG}.GetSpriteReqAndSave: the picture name \"{Printable(spriteName)}\" is not a plain file name");
            return;
        }
        var file = SharedPictureFolder + "/" + spriteName + ".png";
        try
        {
            Directory.CreateDirectory(SharedPictureFolder);
            if (File.Exists(file))
            {
                LoadPngByIO(file, rawImage);
                return;
            }
            var request = LoadSpriteReq(null, imageName, spriteName, -1);
            if (request?.asset is not Sprite sprite)
            {
                request?.Dispose();
                return;
            }
            rawImage!.texture = sprite.texture;
            File.WriteAllBytes(file, sprite.texture.EncodeToPNG());
            request.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"{TAG}.GetSpriteReqAndSave: {spriteName}: {e.Message}");
        }
    }
}
