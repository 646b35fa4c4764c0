using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using NLua;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The layer parents under the root canvas, built once from the scripts' table "UIConst.UI_LAYERS".</summary>
public partial class UIManager
{
    public const string LayersTablePath = "UIConst.UI_LAYERS";

    /// <summary>Layer parents by layer name; none until the first page open finds the scripts' table.</summary>
    public Dictionary<string, Transform>? parentUIPrefabs;

    /// <summary>
    /// Builds the layer parents once: each entry {name, id, sorting order} becomes a stretched child of the root canvas
    /// with its own canvas (override sorting at that order) and ray caster, in the table's order. A bad entry is logged
    /// and skipped, so one typo does not take the later layers with it. Without the root canvas or the table nothing
    /// is built and the next open tries again.
    /// </summary>
    public void InitParentPrefab()
    {
        if (parentUIPrefabs is not null) return;
        if (uiRootCanvas is not { } root) return;
        if (AppFacade.luaManager?.GetLuaTable(LayersTablePath) is not { } layers)
        {
            GameLog.LogError($"{TAG}.InitParentPrefab: the scripts give no table \"{LayersTablePath}\"; pages have no layers yet");
            return;
        }
        parentUIPrefabs = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 1; layers[i] is { } entry; i++)
        {
            if (!ReadLayer(entry, out var name, out int order))
            {
                GameLog.LogError($"{TAG}.InitParentPrefab: {LayersTablePath}[{i}] is not {{name, id, sorting order}}; skipped");
                continue;
            }
            parentUIPrefabs[name] = BuildLayer(root, name, order);
        }
    }

    static bool ReadLayer(object entry, out string name, out int order)
    {
        name = "";
        order = 0;
        if (entry is not LuaTable row || row[1] is not string layerName || layerName.Length == 0) return false;
        if (!ParseInt(row[2], out _) || !ParseInt(row[3], out order)) return false;
        name = layerName;
        return true;
    }

    /// <summary>An integer written as a number or as text, read through its text form.</summary>
    static bool ParseInt(object? value, out int result)
    {
        result = 0;
        var text = value switch
        {
            string s => s,
            long or int => Convert.ToString(value, CultureInfo.InvariantCulture),
            double d when d == Math.Floor(d) => d.ToString("0", CultureInfo.InvariantCulture),
            _ => null,
        };
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    static Transform BuildLayer(Canvas root, string name, int order)
    {
        var layer = RectTransform.Create(name);
        PUtil.SetRecursively(layer, root.gameObject.layer);
        layer.SetParent(root.transform, false);
        layer.ResetValue();
        layer.anchorMin = Vector2.Zero;
        layer.anchorMax = Vector2.One;
        layer.offsetMin = Vector2.Zero;
        layer.offsetMax = Vector2.Zero;
        var canvas = layer.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        layer.gameObject.AddComponent<GraphicRaycaster>();
        return layer;
    }

    public Transform? GetParentPrefab(string key) =>
        parentUIPrefabs is not null && parentUIPrefabs.TryGetValue(key, out var parent) && parent.IsAlive() ? parent : null;
}
