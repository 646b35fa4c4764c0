using NLua;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>The facial expressions of an avatar model.</summary>
public class FacialView : UIPage
{
    public void SetFacialInfo(LuaTable? facialInfo) { }
}
