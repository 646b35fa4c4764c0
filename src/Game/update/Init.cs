using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Core;

namespace TQ.Utility;

/// <summary>
/// A scene's start as the boot assembly gives it: the scene's map configuration handed to the start-up component it
/// adds, and, for a map that dissolves into view, the dissolve texture and its speed and edge as global shader values.
/// </summary>
public class Init : Script
{
    public DataAsset<TQ.Render.MapCfgData>? mapData;
    public bool IsDissolve;
    public Texture2D? dissolve;
    public float dissolveSpeed = 0.5f;
    public float edgeWidth = 0.05f;

    protected override void OnWake()
    {
        if (!App.isPlaying) return;
        // The start-up component enters the scene as it is added, so the configuration is handed over first.
        GlobalGenerator.pendingMapConfig = mapData;
        gameObject.AddComponent<GlobalGenerator>();
        if (!IsDissolve || dissolve is null) return;
        var globals = ShaderGlobals.current;
        globals.SetTexture("_DissolveTex", dissolve);
        globals.SetFloat("_DissolveSpeed", dissolveSpeed);
        globals.SetFloat("_EdgeWidth", edgeWidth);
        GameLog.Log("该地图开启溶解------");
    }
}
