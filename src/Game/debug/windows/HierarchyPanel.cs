using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A UI page that walks the running scene's object tree one level at a time: the children of <see cref="curParent"/>
/// (or the scenes' root objects) as a grid of items that fill a column from the bottom up and go on to the right;
/// each item switches its object on and off and steps into it. Items are parked and reused while the page lives.
/// </summary>
public class HierarchyPanel : UIView
{
    public const string ItemPath = "gui/prefabs/hierarchy_panel/node_item.prefab";

    internal Text? titleText;
    internal UIButton? btnClose;
    internal UIButton? btnBack;
    public Vector2 itemSizeInPercent = new(0.32f, 0.14f);
    public Vector2 itemLayoutNum = new(3, 6);
    internal Prefab? noteItem;
    public static HierarchyPanel? instance;
    internal int envItemNum;
    internal Transform? curParent;
    internal List<GameObject> cacheList = new();
    internal List<Transform>? rootItemList;

    protected override void OnStart()
    {
        instance = this;
        cacheList = new List<GameObject>();
        if (noteItem is null && AppFacade.resManager is { } res)
        {
            using var request = res.LoadAsset(ItemPath, typeof(Prefab), -1);
            noteItem = request.asset as Prefab;
        }
        if (noteItem is null) GameLog.LogError($"HierarchyPanel: the item template \"{ItemPath}\" did not load; the panel stays empty");
        titleText = transform.Find("Title")?.GetComponent<Text>();
        btnBack = transform.Find("BackBtn")?.GetComponent<UIButton>();
        btnClose = transform.Find("CloseBtn")?.GetComponent<UIButton>();
        if (btnBack is not null) btnBack.actionClick += BackToParent;
        if (btnClose is not null) btnClose.actionClick += ClosePanel;
        RefreshPanel();
        StartRoutine(TellShown());
    }

    // Once the page has been laid out and drawn, so a look at the screen finds its items in place.
    System.Collections.IEnumerator TellShown()
    {
        yield return null;
        yield return null;
        GameLog.Log($"HierarchyPanel: {envItemNum} items shown under {(curParent.IsAlive() ? curParent!.name : "Root")}");
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void RefreshPanel()
    {
        ClearPanel();
        if (!curParent.IsAlive())
        {
            curParent = null;
            if (titleText is not null) titleText.text = "Root";
            rootItemList ??= GatherRoots();
            foreach (var t in rootItemList)
                if (t.IsAlive()) AppendTransformItem(t);
            return;
        }
        if (titleText is not null) titleText.text = curParent.name;
        for (int i = 0; i < curParent.childCount; i++) AppendTransformItem(curParent.GetChild(i));
    }

    static List<Transform> GatherRoots()
    {
        var roots = new List<Transform>();
        void Add(Scene scene)
        {
            foreach (var go in scene.GetRootObjects())
                if (go.activeInHierarchy) roots.Add(go.transform);
        }
        for (int i = 0; i < Scenes.loadedCount; i++) Add(Scenes.GetAt(i));
        Add(Scenes.kept);
        return roots;
    }

    public void ClearPanel()
    {
        envItemNum = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf || child.GetComponent<NodeItem>() is null) continue;
            child.SetActive(false);
            cacheList.Add(child);
        }
    }

    public GameObject? AllocEnvItem()
    {
        if (cacheList.Count > 0)
        {
            var item = cacheList[0];
            cacheList.RemoveAt(0);
            return item;
        }
        if (noteItem is null) return null;
        // Made under the page, so its graphics wake inside the page's canvas.
        var made = noteItem.Instantiate(transform);
        if (made.GetComponent<NodeItem>() is null) made.AddComponent<NodeItem>();
        return made;
    }

    public void AppendTransformItem(Transform t)
    {
        if (AllocEnvItem() is not { } item) return;
        item.transform.SetParent(transform, false);
        int n = envItemNum;
        int perColumn = Math.Max(1, (int)itemLayoutNum.Y);
        int column = n / perColumn, row = n % perColumn;
        if (item.transform is RectTransform rect)
        {
            rect.anchorMin = new Vector2(column * itemSizeInPercent.X, row * itemSizeInPercent.Y);
            rect.anchorMax = new Vector2((column + 1) * itemSizeInPercent.X, (row + 1) * itemSizeInPercent.Y);
        }
        item.SetActive(true);
        item.GetComponent<NodeItem>()!.RefreshInfo(t);
        envItemNum++;
    }

    public void BackToParent()
    {
        curParent = curParent.IsAlive() ? curParent.parent : null;
        RefreshPanel();
    }

    public void ClosePanel() => Destroy(gameObject);
}

/// <summary>One listed object of the hierarchy browser: a toggle for its active state and a button that steps into it.</summary>
public class NodeItem : Script
{
    internal Toggle? activeToggle;
    internal UIButton? enterBtn;
    internal Transform? refTrans;
    Text? labelText;
    Text? btnLabelText;

    public string label
    {
        set
        {
            labelText ??= activeToggle?.transform.Find("Label")?.GetComponent<Text>();
            if (labelText is not null) labelText.text = value;
        }
    }

    public string btnLabel
    {
        set
        {
            btnLabelText ??= enterBtn?.transform.Find("Text")?.GetComponent<Text>();
            if (btnLabelText is not null) btnLabelText.text = value;
        }
    }

    protected override void OnWake()
    {
        activeToggle = transform.Find("ActiveToggle")?.GetComponent<Toggle>();
        enterBtn = transform.Find("EnterItem")?.GetComponent<UIButton>();
        activeToggle?.onValueChanged.AddListener(_ => OnValueChanged());
        if (enterBtn is not null) enterBtn.actionClick += EnterDetail;
    }

    public void RefreshInfo(Transform t)
    {
        refTrans = t;
        label = t.name;
        bool on = t.gameObject.activeInHierarchy;
        // A changed state notifies, and the handler refreshes this item again.
        if (activeToggle is not null) activeToggle.isOn = on;
        bool enter = (activeToggle?.isOn ?? on) && t.childCount > 0;
        if (enterBtn is not null) enterBtn.interactable = enter;
        btnLabel = enter ? ">>" : "||";
    }

    public void OnValueChanged()
    {
        if (!refTrans.IsAlive() || activeToggle is null) return;
        refTrans.gameObject.SetActive(activeToggle.isOn);
        RefreshInfo(refTrans);
    }

    public void EnterDetail()
    {
        if (HierarchyPanel.instance is not { } panel || !refTrans.IsAlive()) return;
        panel.curParent = refTrans;
        transform.parent?.gameObject.SendMessage(nameof(HierarchyPanel.RefreshPanel));
    }
}
