using Engine;
using Engine.UI;
using NLua;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace Quillon.Panel;

/// <summary>
/// A consumable-item button of the battle HUD with a cool-down shared by its item group (times in milliseconds of game
/// time): the latest end time of the item or its group wins, the mask fills by the share left, the text counts the
/// seconds, and the button is disabled while the cool-down runs.
/// </summary>
public class ItemSlot : UIPage
{
    public const string ITEM_CD_UPDATED = "ITEM_CD_UPDATED";
    public const string GameManagerMissing = "gameManager became null!";

    public bool enableCD;
    bool _showCd;
    public long itemNt;
    public long itemCD;
    public int groupId;
    public int itemId;
    public bool autoState = true;
    public Image? mask;
    public Text? cdTime;
    public UIButton? btn;
    readonly string[] msgList = [ITEM_CD_UPDATED];
    readonly System.Text.StringBuilder _text = new(8);

    public override string[]? messages => msgList;

    public bool showCD { get => _showCd; set => _showCd = value; }

    protected override void OnWake()
    {
        base.OnWake();
        itemNt = 0;
        if (!enableCD) return;
        mask = transform.Find("Mask")?.gameObject.GetComponent<Image>();
        if (mask is not null && mask.type == Image.Type.Filled) mask.fillAmount = 0;
        cdTime = transform.Find("CDTime")?.gameObject.GetComponent<Text>();
        if (cdTime is not null) cdTime.text = "";
        btn = GetComponentInChildren<UIButton>(true);
    }

    public void InitItemInfo(int groupId, int itemId, bool autoState)
    {
        this.groupId = groupId;
        this.itemId = itemId;
        this.autoState = autoState;
        itemNt = 0;
    }

    public void SetButtonState(bool enabled)
    {
        if (autoState && btn is not null) btn.interactable = enabled;
    }

    public void UpdateNtAndCD(LuaTable? body)
    {
        if (body is null) return;
        if (HudBody.Get(body, "groupId", 0) != groupId) return;
        long groupNt = HudBody.Get(body, "groupNt", 0L), groupCd = HudBody.Get(body, "groupCD", 0L);
        if (HudBody.Get(body, "itemId", 0) == itemId)
        {
            long nt = Math.Max(HudBody.Get(body, "itemNt", 0L), groupNt);
            if (itemNt >= nt) return;
            itemNt = nt;
            itemCD = Math.Max(HudBody.Get(body, "itemCD", 0L), groupCd);
        }
        else if (itemNt < groupNt)
        {
            itemNt = groupNt;
            itemCD = groupCd;
        }
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name == ITEM_CD_UPDATED) UpdateNtAndCD(HudBody.Table(message.body, message.name, nameof(ItemSlot)));
    }

    protected override void OnUpdate()
    {
        if (!enableCD) return;
        if (!HudContext.current.TryGameTime(out double now)) GameLog.LogError(GameManagerMissing);
        else
        {
            long r = itemNt - (long)(now * 1000);
            if (r >= 1)
            {
                if (mask is not null && mask.type == Image.Type.Filled && itemCD > 0) mask.fillAmount = (float)r / itemCD;
                if (cdTime is not null) HudText.Set(cdTime, Seconds(r));
                if (!_showCd) SetButtonState(false);
                _showCd = true;
                return;
            }
        }
        if (!_showCd) return;
        if (mask is not null && mask.type == Image.Type.Filled) mask.fillAmount = 0;
        HudText.Set(cdTime, "");
        SetButtonState(true);
        _showCd = false;
    }

    // Whole seconds, rounded half away from zero as "F0" formats: the last half second reads "0" while the button
    // is still off, which is how the scripts' item bar has always looked.
    System.Text.StringBuilder Seconds(long ms)
    {
        _text.Clear();
        _text.Append((long)Math.Round(ms / 1000.0, MidpointRounding.AwayFromZero));
        return _text;
    }
}
