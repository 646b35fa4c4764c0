using Engine;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// Lives for the run with one font: calls its own callbacks when that font's atlas is rebuilt, and offers the clearing
/// of the labels' shared buffers.
/// </summary>
public sealed class CSTempMgr : Script
{
    public delegate void OnTextureRebuildCallback();

    [NonSerialized] static CSTempMgr? mInstance;
    [NonSerialized] public List<OnTextureRebuildCallback> fontRebuildCallBackList = new();
    public GlyphAtlas? font;
    public Engine.Assets.Font? fontAsset;
    [NonSerialized] Action<GlyphAtlas>? _handler;

    public static CSTempMgr? Instance => mInstance.IsAlive() ? mInstance : null;

    protected override void OnWake()
    {
        GameLog.LogError("RegForRebuild0Awake");
        mInstance = this;
        KeepAcrossScenes(gameObject);
        if (font is null && fontAsset.IsAlive()) font = LabelFonts.AtlasOf(fontAsset);
        if (font is null) return;
        _handler ??= OnFontRebuildCallBack;
        GlyphAtlas.atlasRebuilt -= _handler;
        GlyphAtlas.atlasRebuilt += _handler;
    }

    public void RegFontRebuild(OnTextureRebuildCallback callback)
    {
        GameLog.Log("RegFontRebuild--------------------------------------------------------------------");
        fontRebuildCallBackList.Add(callback);
    }

    public void UnRegFontRebuild(OnTextureRebuildCallback callback)
    {
        int i = fontRebuildCallBackList.IndexOf(callback);
        if (i >= 0) fontRebuildCallBackList.RemoveAt(i);
    }

    public void OnFontRebuildCallBack(GlyphAtlas rebuilt)
    {
        if (rebuilt != font) return;
        GameLog.Log(rebuilt.name + "2 OnFontRebuildCallBack-------------------------------------------------------------------- Count = " + fontRebuildCallBackList.Count);
        foreach (var callback in fontRebuildCallBackList.ToArray()) callback?.Invoke();
    }

    public void Clear() => CSOutlineLabel.Clear();

    protected override void OnDestroyed()
    {
        if (_handler is not null) GlyphAtlas.atlasRebuilt -= _handler;
        if (mInstance == this) mInstance = null;
    }
}
