using System.Numerics;
using System.Text;
using Engine;
using Engine.Animation;
using Engine.UI;
using NLua;
using Platform.Lua;
using Quillon.Panel;
using TQ.Core;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// One combat number on the UI canvas: it stands over a world point (projected through the UI manager's world-to-UI
/// matrix each frame), shows "prefix" + "damageStr", scales and mirrors its animated child, and answers its lifetime,
/// the length of its clip. Numbers played with "collision" push the earlier numbers of the same attacker and target
/// upwards (<see cref="DamageNumberManager"/>).
/// </summary>
public class DamageNumberItem : UIPage
{
    public Text? text;
    public Transform? trans;
    public Vector3 holdPos;
    public Transform? animTrans;
    public Animation? animation;
    public Vector3 offset;
    public float time = 1;
    public bool adjustActive;
    public float adjustXAmount = 1;
    public float adjustYAmount = 1;
    public bool adjustScale;
    public float fontScale = 1;
    public float animAdjust = 1;
    public bool collision;
    public float playStartTime;
    public long sourceId;
    public long targetId;
    public LuaTable? tableInfo;
    public string curFontPath = "";

    // The animated child's values before this item's factors: what the clip (or the template) last set. The factors
    // are applied to these, never to the item's own last result, so nothing compounds from frame to frame.
    Vector3 _basePosition, _baseScale, _writtenPosition, _writtenScale;
    bool _hasBase;
    Framework.BaseRequest? _fontRequest;

    public static LuaTable? itemInfo
    {
        get => DamageNumberShared.current.itemInfo;
        set => DamageNumberShared.current.itemInfo = value;
    }

    public static bool luatableInfoInit
    {
        get => DamageNumberShared.current.luatableInfoInit;
        set => DamageNumberShared.current.luatableInfoInit = value;
    }

    /// <summary>The shared description that <see cref="Play()"/> plays.</summary>
    public static void SetItemInfo(LuaTable? info)
    {
        itemInfo = info;
        if (info is not null) luatableInfoInit = true;
    }

    /// <summary>Takes the own transform, the first active text and the first active clip player where they are still empty.</summary>
    public void Init()
    {
        trans ??= transform;
        if (!text.IsAlive()) text = gameObject.GetComponentInChildren<Text>(false);
        if (!animation.IsAlive()) animation = gameObject.GetComponentInChildren<Animation>(false);
    }

    /// <summary>Shows the number <paramref name="info"/> describes; the lifetime in seconds, or 0 when nothing was shown.</summary>
    public float Play(LuaTable? info)
    {
        tableInfo = info;
        Init();
        return PlayWith(info);
    }

    /// <summary>Shows the shared description; 0, with <see cref="luatableInfoInit"/> cleared, when there is none.</summary>
    public float Play()
    {
        var shared = itemInfo;
        tableInfo = shared;
        Init();
        if (shared is null)
        {
            luatableInfoInit = false;
            return 0;
        }
        return PlayWith(shared);
    }

    float PlayWith(LuaTable? info)
    {
        if (info is null || trans is null) return 0;
        holdPos = new Vector3(LuaTables.Get(info, "posX", 0f), LuaTables.Get(info, "posY", 0f), LuaTables.Get(info, "posZ", 0f));
        if (!Project(out var v)) return 0;
        offset = LuaTables.Get(info, "offset", Vector3.Zero);
        Place(v);
        if (text is not null)
        {
            var built = DamageNumberShared.current.text;
            built.Clear();
            built.Append(LuaTables.Get(info, "prefix", "")).Append(LuaTables.Get(info, "damageStr", ""));
            HudText.Set(text, built);
        }
        adjustActive = LuaTables.Get(info, "adjustActive", false);
        if (adjustActive)
        {
            adjustXAmount = LuaTables.Get(info, "adjustXAmount", 1f);
            adjustYAmount = LuaTables.Get(info, "adjustYAmount", 1f);
        }
        animAdjust = LuaTables.Get(info, "animAdjust", 1f);
        if (animation is not null && animation.clip is { } clip) time = clip.length;
        collision = LuaTables.Get(info, "collision", false);
        if (collision)
        {
            playStartTime = Time.realtimeSinceStartup;
            sourceId = LuaTables.Get(info, "sourceId", 0L);
            targetId = LuaTables.Get(info, "targetId", 0L);
            DamageNumberManager.AddItem(this);
        }
        UpdateItem();
        return time;
    }

    public void SetScale(float scale)
    {
        fontScale = scale;
        adjustScale = true;
    }

    /// <summary>Gives the text the font at <paramref name="fontPath"/>; nothing when that font is already set or the path loads no font.</summary>
    public void SetFont(string? fontPath)
    {
        if (text is not null && text.font is not null && (string.IsNullOrEmpty(fontPath) || fontPath == curFontPath)) return;
        if (string.IsNullOrEmpty(fontPath) || AppFacade.resManager is not { } resources) return;
        var request = resources.LoadAsset(fontPath, typeof(Engine.Assets.Font), -1);
        if (request.asset is not Engine.Assets.Font font || text is null)
        {
            request.Dispose();
            return;
        }
        text.font = GlyphAtlas.Of(font);
        curFontPath = fontPath;
        _fontRequest?.Dispose();
        _fontRequest = request;
    }

    /// <summary>
    /// Lets go of the description and leaves collision avoidance. A description of its own is released; the shared
    /// one is only dropped here, since every later <see cref="Play()"/> still reads it.
    /// </summary>
    public void ClearItem()
    {
        if (tableInfo is not null)
        {
            if (!ReferenceEquals(tableInfo, itemInfo)) tableInfo.Dispose();
            tableInfo = null;
        }
        if (collision) DamageNumberManager.RmItem(this);
    }

    /// <summary>The UI x of a world point, without division by w.</summary>
    public float GetScreenX(float x, float y, float z) =>
        AppFacade.uiManager is { } ui ? PUtil.WorldToUI(new Vector3(x, y, z), ui.World2UI).X : 0;

    protected override void OnLateUpdate() => UpdateItem();

    /// <summary>The per-frame step, after the clip has posed the child: placement, then the factors on the clip's values.</summary>
    internal void UpdateItem()
    {
        if (Project(out var v)) Place(v);
        if (animTrans is null) return;
        var position = animTrans.localPosition;
        var scale = animTrans.localScale;
        if (!_hasBase || position != _writtenPosition) _basePosition = position;
        if (!_hasBase || scale != _writtenScale) _baseScale = scale;
        _hasBase = true;
        var p = _basePosition;
        if (adjustActive) p = new Vector3(p.X * adjustXAmount, p.Y * adjustYAmount, p.Z);
        if (animAdjust != 1) p.X *= animAdjust;
        var s = adjustScale ? _baseScale * fontScale : _baseScale;
        animTrans.localPosition = _writtenPosition = p;
        animTrans.localScale = _writtenScale = s;
    }

    bool Project(out Vector4 v)
    {
        v = AppFacade.uiManager is { } ui ? PUtil.WorldToUI(holdPos, ui.World2UI) : default;
        return v.W > 0;
    }

    void Place(Vector4 v)
    {
        var t = trans ?? transform;
        t.position = new Vector3(v.X / v.W, v.Y / v.W, 0);
        t.localPosition += offset;
    }

    protected override void OnDestroyed()
    {
        _fontRequest?.Dispose();
        _fontRequest = null;
        base.OnDestroyed();
    }
}

/// <summary>What the damage numbers of a running world share: the scripts' shared description and the text builder.</summary>
public sealed class DamageNumberShared
{
    public LuaTable? itemInfo;
    public bool luatableInfoInit;
    public readonly StringBuilder text = new(50);

    public static DamageNumberShared current => World.Current.GetSystem<DamageNumberShared>();
}
