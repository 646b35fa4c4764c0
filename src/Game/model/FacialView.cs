using NLua;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>The facial expressions of an avatar model.</summary>
public class FacialView : UIPage
{
    public long entityId;

    public void Initialize(long entityId) => this.entityId = entityId;

    public void SetFacialInfo(LuaTable? facialInfo) { }
}
