using System.Collections;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The local player's full-screen effects in two layers: a basic layer (priority −1, taken only while free) and an
/// additive layer that an equal or higher priority takes over. Each fades in, holds for "lastTime" and fades out;
/// killing a layer cancels its hold timer, so a later effect of the same key runs its own full time.
/// </summary>
public class ScreenEffectView : UIPage
{
    public const string TAG = "ScreenEffectView";
    public const int BasicPriority = -1;

    public sealed class ScreenEffectData
    {
        public string key = "";
        public EffectFade? fadeCtrl;
        public int priority;
        public float fadeInTime, fadeOutTime, lastTime;
        public Routine? wait;
    }

    public EffectView? effectView;
    public ScreenEffectData? basicLayer;
    public ScreenEffectData? additiveLayer;

    public virtual void Initialize() => effectView = gameObject.GetOrAddComponent<EffectView>();

    public bool PlayEffect(string key, LuaTable effect)
    {
        int priority = LuaTables.Get(effect, "priority", 0);
        bool played;
        if (priority == BasicPriority)
        {
            if (basicLayer is not null) return false;
            played = (basicLayer = PlayInto(key, effect, priority)) is not null;
        }
        else
        {
            if (additiveLayer is not null)
            {
                if (priority < additiveLayer.priority) return false;
                KillLayer(ref additiveLayer);
            }
            played = (additiveLayer = PlayInto(key, effect, priority)) is not null;
        }
        if (!played) GameLog.LogError(TAG, "Invalid screen effect! " + key);
        return played;
    }

    ScreenEffectData? PlayInto(string key, LuaTable effect, int priority)
    {
        if (effectView is null) Initialize();
        var root = effectView!.PlayEffect(key, effect, null);
        if (!root.IsAlive()) return null;
        var data = new ScreenEffectData
        {
            key = key,
            fadeCtrl = root!.gameObject.GetOrAddComponent<EffectFade>(),
            priority = priority,
            fadeInTime = LuaTables.Get(effect, "fadeinTime", 0f),
            fadeOutTime = LuaTables.Get(effect, "fadeoutTime", 0f),
            lastTime = LuaTables.Get(effect, "lastTime", 0f),
        };
        data.fadeCtrl.Play(0, 1, data.fadeInTime, null);
        if (data.lastTime > 0 && gameObject.activeInHierarchy) data.wait = StartRoutine(Hold(data));
        return data;
    }

    IEnumerator Hold(ScreenEffectData data)
    {
        yield return new WaitSeconds(data.fadeInTime + data.lastTime);
        data.wait = null;
        StopEffect(data.key);
    }

    /// <summary>Fades the layer of that key out and then kills it; without a fade (or with no fade-out time) it goes at once.</summary>
    public void StopEffect(string key)
    {
        if (basicLayer?.key == key) FadeOut(basicLayer, isBasic: true);
        if (additiveLayer?.key == key) FadeOut(additiveLayer, isBasic: false);
    }

    void FadeOut(ScreenEffectData data, bool isBasic)
    {
        void Kill()
        {
            if (isBasic && basicLayer == data) KillLayer(ref basicLayer);
            else if (!isBasic && additiveLayer == data) KillLayer(ref additiveLayer);
        }
        if (data.fadeCtrl.IsAlive()) data.fadeCtrl!.Play(1, 0, data.fadeOutTime, Kill);
        else Kill();
    }

    public void KillEffect(string key)
    {
        if (basicLayer?.key == key) KillLayer(ref basicLayer);
        if (additiveLayer?.key == key) KillLayer(ref additiveLayer);
    }

    public void KillAllEffect()
    {
        if (basicLayer is not null) KillEffect(basicLayer.key);
        if (additiveLayer is not null) KillEffect(additiveLayer.key);
    }

    void KillLayer(ref ScreenEffectData? layer)
    {
        var data = layer;
        if (data is null) return;
        layer = null;
        if (data.wait is not null) StopRoutine(data.wait);
        data.wait = null;
        if (data.fadeCtrl.IsAlive()) data.fadeCtrl!.ResetFade();
        effectView?.StopEffect(data.key);
    }
}
