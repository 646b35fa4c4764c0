using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using TQ.Render.Scene;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The game manager's scene light-map step: a scene's stored light-map record applied when it is entered.</summary>
public partial class GameManager
{
    public const string LightmapRecordFormat = "scene/level/{0}/{1}";
    public const string LightmapTextureFormat = "level/{0}/{1}/{2}";

    /// <summary>The record and textures of the scene entered last; given back at the next single scene load.</summary>
    readonly List<BaseRequest> _lightmapRequests = new();
    bool _releaseOnSceneChange;

    /// <summary>
    /// Loads the scene's record "scene/level/{scene}/{scene}_lightmap.asset" and applies it: light maps become
    /// non-directional, the record's textures fill the first entry of the light-map table by their names, its
    /// directional lights are copied onto the lights of those names under "root/light/mainlight" and its light
    /// settings onto the render settings; then the scene is made active again.
    /// </summary>
    public void SetLightMap(string sceneName)
    {
        var path = string.Format(LightmapRecordFormat, sceneName, sceneName + "_lightmap.asset");
        var request = Hold(ResourceManager.LoadAsset(path, typeof(DataAsset<PrefabLightmapData>)));
        if (request.asset is not DataAsset<PrefabLightmapData> { value: var record })
        {
            GameLog.LogError("******注意,UpdateLightmaps中Load lightmap有误,assetPath:" + path);
            return;
        }
        if (GameObject.Find("root") is not { } root)
        {
            GameLog.LogError("SetLightMap 查找不到 root");
            return;
        }
        // The record comes from the content tools: a member it leaves null is said with the file and skipped, and the
        // scene goes on with the rest, so one bad record never stops the map's start.
        if (record.lightMapPathes is null) BadMember(path, "lightMapPathes is null; the scene has no light map from it");
        else
        {
            LightmapSettings.lightmapsMode = LightmapsMode.NonDirectional;
            var entry = new LightmapData();
            foreach (var name in record.lightMapPathes)
            {
                if (string.IsNullOrEmpty(name)) continue;
                var texture = Hold(ResourceManager.LoadAsset(string.Format(LightmapTextureFormat, sceneName, sceneName, name), typeof(Texture2D))).asset as Texture2D;
                var lower = name.ToLowerInvariant();
                if (lower.Contains("lightmap-0_comp_dir", StringComparison.Ordinal)) entry.lightmapDir = texture;
                else if (lower.Contains("lightmap-0_comp_light", StringComparison.Ordinal)) entry.lightmapColor = texture;
                else if (lower.Contains("lightmap-0_comp_shadowmask", StringComparison.Ordinal)) entry.shadowMask = texture;
            }
            var table = LightmapSettings.lightmaps;
            // The record is the scene's own first map: it takes slot 0 and leaves the entries appended after it alone.
            if (table.Length == 0) table = [entry];
            else table[0] = entry;
            LightmapSettings.lightmaps = table;
        }
        if (record.directLightDatas is null) BadMember(path, "directLightDatas is null; no light is copied");
        else if (root.transform.Find("light/mainlight") is { } mainLight)
            for (int i = 0; i < record.directLightDatas.Count; i++)
            {
                var data = record.directLightDatas[i];
                if (data is null) continue;
                if (string.IsNullOrEmpty(data.name)) BadMember(path, $"directLightDatas[{i}].name is empty; that light is not copied");
                else if (mainLight.Find(data.name)?.gameObject.GetComponent<Light>() is { } light) data.ApplyTo(light);
            }
        record.lightSettingData?.ApplyTo(RenderSettings.current);
        SetActiveScene(sceneName);
    }

    static void BadMember(string path, string problem) => GameLog.LogError($"light-map record {path}: {problem}");

    BaseRequest Hold(BaseRequest request)
    {
        _lightmapRequests.Add(request);
        if (!_releaseOnSceneChange)
        {
            _releaseOnSceneChange = true;
            Scenes.Loaded += ReleaseLightmapsOnSceneChange;
        }
        return request;
    }

    void ReleaseLightmapsOnSceneChange(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single) return;
        foreach (var held in _lightmapRequests) held.Dispose();
        _lightmapRequests.Clear();
        Scenes.Loaded -= ReleaseLightmapsOnSceneChange;
        _releaseOnSceneChange = false;
    }
}
