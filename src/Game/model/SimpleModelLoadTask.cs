using System.Globalization;
using NLua;

namespace TQ.FwGame;

public partial class SimpleModelLoader
{
    /// <summary>
    /// The load of one single-template model. Its asset is "{model}_skeleton" ("{model}" for items, "_ui" after
    /// either for the interface, "{physique}_{model}_{part}_ui" for a physique's part in the interface) in the folder
    /// "character/{physique or model}/prefabs", or "Item/{model}/prefabs" for an item.
    /// </summary>
    public class SimpleModelLoadTask : PrefabLoadTask
    {
        public int modelId, subId;
        public bool isItem, isUI;
        public LuaTable? material;
        public int intensifyLv;
        public bool isEquip;
        public int physiqueId;
        public string key = "";
        public int quality, addCount, scrollLayer;
        public bool enableShadow = true;
        public bool isSpecial, isNpc, isSceneHaveHigh, limitShader, makeComparisonAlways;

        static string ResKey(string key) => key switch { "arm" => "hand", "body" => "trunk", _ => key };

        public override string assetName
        {
            get
            {
                if (isUI && physiqueId != 0)
                    return string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_ui", physiqueId, modelId, ResKey(key));
                var form = isItem ? (isUI ? "{0}_ui" : "{0}") : (isUI ? "{0}_skeleton_ui" : "{0}_skeleton");
                return string.Format(CultureInfo.InvariantCulture, form, modelId);
            }
            set { }
        }

        public override string bundlePath
        {
            get => isItem
                ? string.Format(CultureInfo.InvariantCulture, "Item/{0}/prefabs/{1}.prefab", modelId, assetName)
                : string.Format(CultureInfo.InvariantCulture, "character/{0}/prefabs/{1}.prefab", physiqueId != 0 ? physiqueId : modelId, assetName);
            set { }
        }

        /// <summary>The numbers of the model's materials: the "material" table's values in order, or 1 alone.</summary>
        public int[] MaterialNumbers()
        {
            if (material is null) return [1];
            var numbers = new List<int>();
            for (long i = 1; material[i] is { } value; i++)
            {
                if (value is long whole) numbers.Add((int)whole);
                else if (value is double real) numbers.Add((int)real);
                else TQ.Utility.GameLog.LogError(TAG, $"material table of model {modelId}: entry {i} is not a number; skipped");
            }
            return numbers.ToArray();
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "modelLoadTask {{ modelId={0} subId={1} }}", modelId, subId);
    }
}
