using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Framework;
using TQ.Core;
using TQ.Panel;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The page stack. Normal pages stack oldest first and may close (open type 2) or hide (type 3) the page below,
/// which comes back when the hiding page closes; fixed pages (type 4) stand beside the stack. Load type 1 opens at
/// once, any other queues the open for the per-frame opener. Kept pages (<see cref="needNoCloseList"/>) are parked
/// off screen when they close instead of being destroyed.
/// </summary>
public partial class UIManager
{
    public const string SPECIAL_NAME = "message_box";
    public const string LOADING_NAME = "loading_panel";
    public const string msgBoxPanel = "MessageBox";
    public const string DownloadExMessage = "DOWNLOAD_EX_CALLBACK";
    public const string OpenTimeCheckKey = "enableUIPanelOpenTimeCheck";
    public const int MAX_LIST_NUM = 4;
    public const int OPEN_TYPE_CLOSE_BELOW = 2;
    public const int OPEN_TYPE_HIDE_BELOW = 3;
    public const int OPEN_TYPE_FIXED = 4;
    public const int LOAD_TYPE_AT_ONCE = 1;
    public const int FirstPanelDepth = 12000;
    public const int PanelDepthStep = 5;
    public const int MaxPanelDepth = 15000;
    public static readonly Vector3 KeptPagePosition = new(-10000, 0, 0);

    /// <summary>What runs when an opened page is in place: its view, the open type and the layer name.</summary>
    public delegate void ActionAfterOpenPanel(UIView view, int openType, string layer);

    public readonly Dictionary<string, RectTransform> openedPanelDic = new(StringComparer.Ordinal);
    public readonly List<string> needNoCloseList = new();
    public readonly Queue<UIInfo> task_ui_queue = new();
    public int oneFrameOpenUICount = 1;
    public int oneFrameOpenUIIndex;
    public int panelDepth = FirstPanelDepth;
    public readonly List<UIView> normalPanelList = new();
    public readonly Dictionary<string, UIView> name2NormalPanel = new(StringComparer.Ordinal);
    public readonly Dictionary<UIView, UIView> normalPanel2HidePanel = new();
    public readonly Dictionary<UIView, UIView> hidePanel2normalPanel = new();
    public readonly List<UIView> fixedPanelList = new();
    public readonly Dictionary<string, UIView> name2FixedPanel = new(StringComparer.Ordinal);

    /// <summary>Loaded page templates by bundle name, for queued opens; each keeps its load request so it stays loaded.</summary>
    public readonly Dictionary<string, EngineObject> soucreObjDict = new(StringComparer.Ordinal);
    readonly Dictionary<string, BaseRequest> _templateRequests = new(StringComparer.Ordinal);

    public void OpenUIPanel(string name, int openType, int loadType, string layer)
    {
        if (AppFacade.resManager is { } res && res.CheckDownloadEx(name, 2))
        {
            facade?.SendMessageCommand(DownloadExMessage, (Action)(() => OpenUIPanel(name, openType, loadType, layer)));
            return;
        }
        if (openType == OPEN_TYPE_FIXED)
        {
            OpenFixedPanel(name, loadType, layer);
            return;
        }
        if (openedPanelDic.TryGetValue(name, out var kept) && kept.IsAlive() && kept.gameObject.GetComponent<UIView>() is { } keptView)
        {
            kept.localPosition = Vector3.Zero;
            kept.gameObject.SetActive(true);
            OpenNormalPanel_AfterOpen(keptView, openType, layer);
            return;
        }
        OpenNormalPanel(name, openType, loadType, layer);
    }

    public void OpenFixedPanel(string panel, int loadType, string layer)
    {
        if (CanOpenFixedPanel(panel)) OpenPanel(panel, OpenFixedPanel_AfterOpen, OPEN_TYPE_FIXED, loadType, layer);
    }

    public bool CanOpenFixedPanel(string name)
    {
        if (name2NormalPanel.ContainsKey(name))
        {
            GameLog.LogError(string.Format("normalList contain this panel {0}", name));
            return false;
        }
        return !name2FixedPanel.ContainsKey(name);
    }

    public void OpenFixedPanel_AfterOpen(UIView view, int openType, string layer)
    {
        if (!fixedPanelList.Contains(view)) fixedPanelList.Add(view);
        // A newer message box takes over the name; closing the older one then leaves the newer registered.
        if (view.gameObject.name == msgBoxPanel) name2FixedPanel[msgBoxPanel] = view;
        else if (view.gameObject.name != SPECIAL_NAME) name2FixedPanel.TryAdd(view.gameObject.name, view);
        view.OnCreate();
        view.OnShow();
    }

    public void OpenNormalPanel(string name, int openType, int loadType, string layer)
    {
        if (!CanOpenNormalPanel(name)) return;
        var existing = name2NormalPanel.GetValueOrDefault(name);
        if (existing.IsAlive()) RemoveNormalListPanel(existing);
        else existing = null;

        var top = GetNormalListLast();
        if (top is not null && openType is OPEN_TYPE_CLOSE_BELOW or OPEN_TYPE_HIDE_BELOW)
        {
            if (GetPanelType(top) == 1)
            {
                var hidden = normalPanel2HidePanel[top];
                ResetPanelRelation(top);
                if (hidden != existing && hidden.IsAlive()) CloseUIPanel(hidden, false);
            }
            if (openType == OPEN_TYPE_CLOSE_BELOW) CloseUIPanel(top, false);
            else HideUIPanel(top, false);
        }

        if (existing is null) OpenPanel(name, OpenNormalPanel_AfterOpen, openType, loadType, layer);
        else
        {
            AddNormalPanel(existing, openType);
            existing.OnShow();
        }
    }

    public bool CanOpenNormalPanel(string name)
    {
        if (name2FixedPanel.ContainsKey(name))
        {
            GameLog.LogError(string.Format("fixedList contain this panel {0}", name));
            return false;
        }
        return !(name2NormalPanel.TryGetValue(name, out var open) && open == GetNormalListLast());
    }

    public void OpenNormalPanel_AfterOpen(UIView view, int openType, string layer)
    {
        if (OpenTimeCheck())
        {
            using var sample = new FunctionProfiler.Scope("panel onCreate, onShow", view.gameObject.name);
            AfterOpen(view, openType);
        }
        else AfterOpen(view, openType);
    }

    void AfterOpen(UIView view, int openType)
    {
        AddNormalPanel(view, openType);
        view.OnCreate();
        view.OnShow();
    }

    /// <summary>Loads the page at once (load type 1) or queues it; <paramref name="actionAfterOpen"/> runs when it is in place.</summary>
    public void OpenPanel(string panel, ActionAfterOpenPanel? actionAfterOpen, int openType, int loadType, string layer)
    {
        InitParentPrefab();
        if (loadType != LOAD_TYPE_AT_ONCE)
        {
            task_ui_queue.Enqueue(new UIInfo { panel = panel, actionAfterOpen = actionAfterOpen, openType = openType, layer = layer });
            return;
        }
        if (Instantiate(GetUIPanelAssetBundleName(panel), true, true) is not { } go) return;
        if (!InstantiatePanel(go, panel, actionAfterOpen, openType, layer)) return;
        if (needNoCloseList.Contains(panel) && go.transform is RectTransform rect) openedPanelDic[panel] = rect;
    }

    /// <summary>
    /// Places a created page object under its layer and runs the after-open action. A page on an unknown layer would
    /// belong to no layer and no list, so it is released at once and the open is logged as failed.
    /// </summary>
    public bool InstantiatePanel(GameObject go, string panel, ActionAfterOpenPanel? actionAfterOpen, int openType, string layer)
    {
        bool timing = OpenTimeCheck();
        double start = timing ? GameTime() : 0;
        int sample = timing ? FunctionProfiler.BeginSample("Instantiate and AddChild Panel", panel) : -1;
        if (go.name != msgBoxPanel && go.GetComponent<LuaUIView>() is null) go.AddComponent<LuaUIView>();
        if (GetParentPrefab(layer) is not { } parent)
        {
            if (timing) FunctionProfiler.EndSample(sample);
            GameLog.LogError($"{TAG}.InstantiatePanel: page \"{panel}\" names the unknown layer \"{layer}\"; it is released");
            Destroy(go);
            return false;
        }
        go.transform.SetParent(parent, false);
        if (timing)
        {
            FunctionProfiler.EndSample(sample);
            GameLog.LogError(panel + " Instantiate: " + ((GameTime() - start) * 1000).ToString("F0") + " ms");
        }
        if (go.GetComponent<UIView>() is { } view) actionAfterOpen?.Invoke(view, openType, layer);
        return true;
    }

    /// <summary>Starts at most <see cref="oneFrameOpenUICount"/> queued opens; the count starts afresh every frame.</summary>
    void OpenQueuedPanels()
    {
        oneFrameOpenUIIndex = 0;
        while (task_ui_queue.Count > 0 && oneFrameOpenUIIndex < oneFrameOpenUICount)
        {
            oneFrameOpenUIIndex++;
            var info = task_ui_queue.Dequeue();
            StartRoutine(OpenPanelIns(info.panel, info.actionAfterOpen, info.openType, info.layer));
        }
    }

    /// <summary>The queued load of one page: its template from the cache, else loaded (and cached), then copied and placed.</summary>
    public IEnumerator OpenPanelIns(string panel, ActionAfterOpenPanel? actionAfterOpen, int openType, string layer)
    {
        bool timing = OpenTimeCheck();
        double start = timing ? GameTime() : 0;
        var bundleName = GetUIPanelAssetBundleName(panel);
        if (!soucreObjDict.TryGetValue(bundleName, out var template) || !template.IsAlive())
        {
            if (AppFacade.resManager is not { } res) yield break;
            var request = res.LoadAssetAsync(bundleName, true);
            yield return request;
            if (request.asset is not { } loaded)
            {
                GameLog.LogError($"{TAG}: the page template \"{bundleName}\" did not load: {request.error}");
                request.Dispose();
                yield break;
            }
            template = loaded;
            soucreObjDict[bundleName] = template;
            if (_templateRequests.Remove(bundleName, out var old)) old.Dispose();
            _templateRequests[bundleName] = request;
        }
        if (template is GameObject { name: msgBoxPanel } boxTemplate && boxTemplate.GetComponent<MessageBox>() is null) boxTemplate.AddComponent<MessageBox>();
        if (timing) GameLog.LogError(panel + " load: " + ((GameTime() - start) * 1000).ToString("F0") + " ms");
        if (InsObj(template) is not { } go) yield break;
        // An object-tree template cannot take a component itself, so its copy gets the box's page instead.
        if (go.name == msgBoxPanel && go.GetComponent<MessageBox>() is null) go.AddComponent<MessageBox>();
        InstantiatePanel(go, panel, actionAfterOpen, openType, layer);
    }

    public void AddNormalPanel(UIView view, int openType)
    {
        if (openType == OPEN_TYPE_HIDE_BELOW && GetNormalListLast() is { } last && last != view) SetPanelRelation(view, last);
        normalPanelList.Remove(view);
        normalPanelList.Add(view);
        name2NormalPanel[view.gameObject.name] = view;
        view.transform.SetSiblingIndex(name2NormalPanel.Count);
    }

    /// <summary>Undoes the relations of a page that is opened again: the page it hid is closed, a page that hid it lets go.</summary>
    public void RemoveNormalListPanel(UIView? panel)
    {
        if (panel is null) return;
        switch (GetPanelType(panel))
        {
            case 2:
                ResetPanelRelation(hidePanel2normalPanel[panel]);
                break;
            case 1:
                var hidden = normalPanel2HidePanel[panel];
                ResetPanelRelation(panel);
                if (hidden.IsAlive()) CloseUIPanel(hidden, false);
                break;
        }
    }

    public List<UIView> GetNormalList() => normalPanelList;

    public UIView? GetNormalListLast() => normalPanelList.Count > 0 ? normalPanelList[^1] : null;

    /// <summary>1 when the page hid another, 2 when another hid it, else 0.</summary>
    public int GetPanelType(UIView view) =>
        normalPanel2HidePanel.ContainsKey(view) ? 1 : hidePanel2normalPanel.ContainsKey(view) ? 2 : 0;

    public void SetPanelRelation(UIView? normalPanel, UIView? hidePanel)
    {
        if (!normalPanel.IsAlive() || !hidePanel.IsAlive()) return;
        ResetPanelRelation(normalPanel);
        ResetPanelRelation(hidePanel);
        normalPanel2HidePanel[normalPanel!] = hidePanel!;
        hidePanel2normalPanel[hidePanel!] = normalPanel!;
    }

    public void ResetPanelRelation(UIView? view)
    {
        if (view is null) return;
        if (normalPanel2HidePanel.Remove(view, out var hidden)) hidePanel2normalPanel.Remove(hidden);
        if (hidePanel2normalPanel.Remove(view, out var hider)) normalPanel2HidePanel.Remove(hider);
    }

    public void CloseUIPanel(UIView? view, bool force)
    {
        if (view is null) return;
        if (!normalPanelList.Contains(view) && !fixedPanelList.Contains(view))
        {
            GameLog.LogWarning(string.Format("{0} never opened!", view.IsAlive() ? view.gameObject.name : "a destroyed page"));
            return;
        }
        if (normalPanel2HidePanel.TryGetValue(view, out var hidden))
        {
            if (hidden.IsAlive()) hidden.Show();
            ResetPanelRelation(view);
        }
        if (view.IsAlive()) view.OnDestroyUI(force);
        else DestroyUIView(view);
    }

    public void HideUIPanel(UIView? panel, bool force) => panel?.HideUI(force);

    /// <summary>Takes a closed page off the lists; a kept page is parked off screen, any other released.</summary>
    public void DestroyUIView(UIView? view)
    {
        if (view is null) return;
        RemoveFromLists(view);
        if (!view.IsAlive() || !view.gameObject.IsAlive()) return;
        if (openedPanelDic.TryGetValue(view.gameObject.name, out var kept) && kept == view.transform) kept.localPosition = KeptPagePosition;
        else Destroy(view.gameObject);
    }

    void RemoveFromLists(UIView view)
    {
        if (normalPanelList.Remove(view))
        {
            ResetPanelRelation(view);
            RemoveRegistration(name2NormalPanel, view);
        }
        else if (fixedPanelList.Remove(view))
        {
            if (!view.IsAlive() || view.gameObject.name != SPECIAL_NAME) RemoveRegistration(name2FixedPanel, view);
        }
    }

    static void RemoveRegistration(Dictionary<string, UIView> map, UIView view)
    {
        foreach (var (name, registered) in map)
            if (registered == view)
            {
                map.Remove(name);
                return;
            }
    }

    public void CloseTopPanel()
    {
        if (GetNormalListLast() is { } top) CloseUIPanel(top, false);
    }

    public void ShowLastUIPanel()
    {
        if (GetNormalListLast() is { } last && last.IsAlive() && !GetUIVisible(last)) last.OnShow();
    }

    public bool GetUIVisible(UIView? view) => view.IsAlive() && view!.transform.localScale == Vector3.One;

    public void CloseAllNormalPanel() => CloseAllIn(normalPanelList);

    public void CloseAllUIPanel()
    {
        CloseAllIn(normalPanelList);
        CloseAllIn(fixedPanelList);
        ClearNotClosePanel();
    }

    /// <summary>
    /// Closes, forced, every page of the list but the loading page, from the last; a close may remove several entries.
    /// A page destroyed behind the manager's back is only taken off the lists.
    /// </summary>
    void CloseAllIn(List<UIView> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i > list.Count - 1) i = list.Count - 1;
            if (i < 0) break;
            var page = list[i];
            if (!page.IsAlive() || !page.gameObject.IsAlive()) RemoveFromLists(page);
            else if (page.gameObject.name != LOADING_NAME) CloseUIPanel(page, true);
        }
    }

    /// <summary>Releases every kept page (taking any still open off the lists first) and forgets them.</summary>
    public void ClearNotClosePanel()
    {
        foreach (var rect in openedPanelDic.Values)
        {
            if (!rect.IsAlive()) continue;
            if (rect.gameObject.GetComponent<UIView>() is { } view) RemoveFromLists(view);
            Destroy(rect.gameObject);
        }
        openedPanelDic.Clear();
    }

    public void InitNoClosedList(NLua.LuaTable? luaTable)
    {
        if (luaTable is null) return;
        for (int i = 1; luaTable[i] is { } value; i++) needNoCloseList.Add(value.ToString() ?? "");
    }

    /// <summary>
    /// Closes the oldest normal pages until at most <see cref="MAX_LIST_NUM"/> remain. A page whose close leaves it in
    /// the list (a script that never calls <c>DestroyUIView</c>) ends the walk, which would otherwise never end.
    /// </summary>
    public void KeepNormalListNumLimit()
    {
        while (normalPanelList.Count > MAX_LIST_NUM)
        {
            int before = normalPanelList.Count;
            var first = normalPanelList[0];
            ResetPanelRelation(first);
            CloseUIPanel(first, false);
            if (normalPanelList.Count < before) continue;
            GameLog.LogWarning($"{TAG}.KeepNormalListNumLimit: \"{(first.IsAlive() ? first.gameObject.name : "?")}\" stayed in the list when closed; the limit stops");
            return;
        }
    }

    public void AdjustUIPanelDepth(string name)
    {
        if (!name2NormalPanel.TryGetValue(name, out var view) || !view.IsAlive() || view.gameObject.GetComponent<Canvas>() is not { } canvas) return;
        canvas.overrideSorting = true;
        canvas.sortingOrder = panelDepth;
        panelDepth += PanelDepthStep;
        if (panelDepth > MaxPanelDepth) ResetUIPanelDepth();
    }

    public void ResetUIPanelDepth()
    {
        if (panelDepth <= MaxPanelDepth) return;
        panelDepth = FirstPanelDepth;
        foreach (var view in normalPanelList)
        {
            if (!view.IsAlive() || view.gameObject.GetComponent<Canvas>() is not { } canvas) continue;
            canvas.sortingOrder = panelDepth;
            panelDepth += PanelDepthStep;
        }
    }

    public void SetFixedPanelDepth(string name, int depth)
    {
        if (!name2FixedPanel.TryGetValue(name, out var view) || !view.IsAlive() || view.gameObject.GetComponent<Canvas>() is not { } canvas) return;
        canvas.overrideSorting = true;
        canvas.sortingOrder = depth;
    }

    /// <summary>The Escape (back) key goes to the last fixed page, else to the last normal page.</summary>
    void OnEscapeKey()
    {
        var target = fixedPanelList.Count > 0 ? fixedPanelList[^1] : GetNormalListLast();
        if (target.IsAlive()) target!.OnEscape();
    }

    public string GetUIPanelAssetBundleName(string name) =>
        AppFacade.resManager?.handler?.GetPanelBundleName(name) ?? string.Format("GUI/prefabs/{0}.prefab", name);

    public string? GetUIPanelAssetBundleName(UIView? view) => view.IsAlive() ? GetUIPanelAssetBundleName(view!.gameObject.name) : null;

    bool OpenTimeCheck() => AppFacade.gameManager?.gameConfig?[OpenTimeCheckKey] is true;

    static double GameTime() => AppFacade.gameManager?.GameTime ?? Time.realtimeSinceStartup;
}
