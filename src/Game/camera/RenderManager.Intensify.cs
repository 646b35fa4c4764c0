using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Mgr;

public partial class RenderManager
{
    // Recorded once per model key: the number and base names of the materials first seen on that model part.
    readonly Dictionary<string, int> modelId2MatCount = new(StringComparer.Ordinal);
    readonly Dictionary<string, string[]> modelId2MatNames = new(StringComparer.Ordinal);

    /// <summary>
    /// The key of a model part's material records: physique, model, the UI flag and the part's resource key kept
    /// apart, so no two parts share one (a packed number collides from model id 1000 up).
    /// </summary>
    public static string ModelKey(int physiqueId, int modelId, bool isUI, string key) =>
        string.Create(CultureInfo.InvariantCulture, $"{physiqueId}/{modelId}/{(isUI ? 1 : 0)}/{ResModelKey(key)}");

    static string ResModelKey(string key) => key switch { "arm" => "hand", "body" => "trunk", _ => key };

    /// <summary>
    /// Gives a model part the material set of its enhancement level (equipment only; other parts get only the stencil
    /// of their scroll layer). The set is looked up by the part's own material names, also when the renderer already
    /// draws a copy of its material from <see cref="GetMaterial"/> (an entity's shader view registers the renderer
    /// first). A base slot whose enhancement material cannot be loaded keeps the material it has; an added slot
    /// (excellent quality, added count) stays empty.
    /// </summary>
    public void ChangeIntensifyMaterial(Renderer? renderer, int physiqueId, int modelId, string key, int intensifyLv, int quality,
        bool isEquip, int scrollLayer, int addCount, bool isSpecial, List<Material?>? otherMaterials, bool isUI)
    {
        if (!renderer.IsAlive() || renderer!.sharedMaterial is null || intensifyLv < 0) return;
        if (isEquip)
        {
            var current = renderer.sharedMaterials;
            var modelKey = ModelKey(physiqueId, modelId, isUI, key ?? "");
            if (!modelId2MatCount.TryGetValue(modelKey, out int baseCount)) modelId2MatCount[modelKey] = baseCount = current.Length;
            if (!modelId2MatNames.TryGetValue(modelKey, out var names))
                modelId2MatNames[modelKey] = names = current.Select(m => BaseName(OwnName(m))).ToArray();
            renderer.sharedMaterials = physiqueId != 0
                ? BodySet(physiqueId, modelId, names, baseCount, intensifyLv, quality, addCount, isSpecial, otherMaterials, current)
                : WeaponSet(modelId, names, baseCount, intensifyLv, quality, isSpecial, current);
        }
        foreach (var m in renderer.sharedMaterials) if (m is Material material) ApplyStencil(material, scrollLayer);
    }

    /// <summary>Scroll layer 2 gives stencil (6, equal, 6), layer 1 (8, equal, 8), any other (0, always, 255).</summary>
    public static void ApplyStencil(Material material, int scrollLayer)
    {
        var (stencil, comp, mask) = scrollLayer switch { 2 => (6, 3, 6), 1 => (8, 3, 8), _ => (0, 8, 255) };
        material.SetFloat("_Stencil", stencil);
        material.SetFloat("_StencilComp", comp);
        material.SetFloat("_StencilReadMask", mask);
    }

    /// <summary>The name of the material a copy was made from (a copy is named after its source's instance id), else its own.</summary>
    string OwnName(IMaterialData? material) => material switch
    {
        null => "",
        Material m when copySources.TryGetValue(m, out var source) => source.name,
        Material m => m.name,
        _ => "",
    };

    static IMaterialData? Kept(IMaterialData?[] current, int slot) => slot < current.Length ? current[slot] : null;

    static string BaseName(string name)
    {
        int cut = name.LastIndexOf('_');
        return cut >= 0 ? name[..cut] : name.Replace(Renderer.InstanceSuffix, "", StringComparison.Ordinal);
    }

    IMaterialData?[] BodySet(int physiqueId, int modelId, string[] names, int baseCount, int lv, int quality, int addCount,
        bool isSpecial, List<Material?>? others, IMaterialData?[] current)
    {
        var folder = string.Format(CultureInfo.InvariantCulture, "Character/{0}/{1}/materials", physiqueId, modelId);
        bool excellent = quality == 2;
        int otherCount = others?.Count ?? 0;
        int size = otherCount + (isSpecial ? baseCount : baseCount + addCount + (excellent ? 1 : 0));
        var set = new IMaterialData?[size];
        var own = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", physiqueId, modelId);
        Material? Level(string name, int level) => Renamed(LoadMaterial(string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}.mat", folder, name, level)), name, level);
        Material? Excellent(string name) => LoadMaterial(string.Format(CultureInfo.InvariantCulture, "{0}/{1}_zy.mat", folder, name));
        int slot = 0;
        if (lv == 0 || isSpecial)
        {
            for (int i = 0; i < baseCount && i < names.Length; i++, slot++)
            {
                var name = isSpecial && excellent ? names[i] + "_zy" : names[i];
                set[slot] = Level(name, lv) ?? Level(name, 0) ?? Kept(current, i);
            }
            slot = baseCount;
            if (excellent && !isSpecial) set[slot++] = Excellent(own);
        }
        else
        {
            for (int i = 0; i < baseCount && i < names.Length; i++) set[i] = Level(names[i], 0) ?? Kept(current, i);
            slot = baseCount;
            for (int k = 0; k < addCount; k++, slot++)
            {
                var name = k == 0 ? own : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", own, k);
                set[slot] = Level(name, lv) ?? Level(name, 0);
            }
            if (excellent) set[slot++] = Excellent(own);
        }
        if (others is not null)
            foreach (var other in others)
                if (other is not null && slot < size) set[slot++] = other;
        return set;
    }

    IMaterialData?[] WeaponSet(int modelId, string[] names, int baseCount, int lv, int quality, bool isSpecial, IMaterialData?[] current)
    {
        var folder = string.Format(CultureInfo.InvariantCulture, "Item/{0}", modelId);
        bool doubled = quality == 2 && !isSpecial;
        var set = new IMaterialData?[doubled ? baseCount * 2 : baseCount];
        Material? Level(string name, int level) => Renamed(LoadMaterial(string.Format(CultureInfo.InvariantCulture, "{0}:{1}_{2}", folder, name, level)), name, level);
        for (int i = 0; i < baseCount && i < names.Length; i++)
        {
            var name = isSpecial ? names[i] + "_zy" : names[i];
            set[i] = Level(name, lv) ?? Level(name, 0) ?? Kept(current, i);
            if (doubled) set[baseCount + i] = LoadMaterial(string.Format(CultureInfo.InvariantCulture, "{0}:{1}_zy", folder, names[i]));
        }
        return set;
    }

    static Material? Renamed(Material? material, string name, int level)
    {
        if (material is not null) material.name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, level);
        return material;
    }
}
