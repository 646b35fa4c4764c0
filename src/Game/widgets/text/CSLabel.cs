using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// The mesh label that templates carry: it fills in its per-frame update after anything changed (once a frame at
/// most), and keeps every label right when a dynamic font's atlas is rebuilt, through the shared callback list.
/// </summary>
public class CSLabel : CSOutlineLabel
{
    public delegate void OnTextureRebuildCallback(GlyphAtlas font);

    public static List<OnTextureRebuildCallback> fontRebuildCallBackList => LabelBuffers.current.fontRebuildCallBackList;

    public static bool isCallBackInit
    {
        get => LabelBuffers.current.isCallBackInit;
        set => LabelBuffers.current.isCallBackInit = value;
    }

    static readonly Action<GlyphAtlas> AtlasHandler = OnFontRebuildCallBack;

    public static void RegFontRebuild(OnTextureRebuildCallback callback) => fontRebuildCallBackList.Add(callback);

    public static void UnRegFontRebuild(OnTextureRebuildCallback callback)
    {
        var list = fontRebuildCallBackList;
        int i = list.IndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Calls every callback with the rebuilt font; callbacks may unregister themselves meanwhile.</summary>
    public static void OnFontRebuildCallBack(GlyphAtlas font)
    {
        var shared = LabelBuffers.current;
        var calling = shared.callingScratch;
        calling.Clear();
        calling.AddRange(shared.fontRebuildCallBackList);
        try
        {
            foreach (var callback in calling) callback?.Invoke(font);
        }
        finally { calling.Clear(); }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (isCallBackInit) return;
        isCallBackInit = true;
        GlyphAtlas.atlasRebuilt -= AtlasHandler;
        GlyphAtlas.atlasRebuilt += AtlasHandler;
    }

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(mText)) return;
        var keep = mText;
        text = "";
        text = keep;
    }

    protected override void OnUpdate()
    {
        if (mIsApplyFill && enabled) Fill();
    }
}
