using NLua;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The full-screen effects of the local player: a basic layer (priority −1, taken only when free) and an additive
/// layer that a higher priority replaces. This form keeps which effect holds each layer.
/// </summary>
public class ScreenEffectView : UIPage
{
    public string? basicKey { get; private set; }
    public string? additiveKey { get; private set; }
    int _additivePriority = int.MinValue;

    public virtual void Initialize() => (basicKey, additiveKey, _additivePriority) = (null, null, int.MinValue);

    public void PlayEffect(string key, LuaTable effect)
    {
        int priority = Platform.Lua.LuaTables.Get(effect, "priority", 0);
        if (priority == -1)
        {
            basicKey ??= key;
            return;
        }
        if (additiveKey is null || priority >= _additivePriority) (additiveKey, _additivePriority) = (key, priority);
    }

    public void StopEffect(string key) => KillEffect(key);

    public void KillEffect(string key)
    {
        if (basicKey == key) basicKey = null;
        if (additiveKey == key) (additiveKey, _additivePriority) = (null, int.MinValue);
    }
}
