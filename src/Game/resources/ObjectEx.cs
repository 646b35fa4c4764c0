using Engine;

namespace Framework;

/// <summary>Object destruction that works in play mode (at the end of the frame) and outside it (at once).</summary>
public static class ObjectEx
{
    public static void Destroy(EngineObject? obj)
    {
        if (App.isPlaying) EngineObject.Destroy(obj);
        else EngineObject.DestroyNow(obj);
    }
}
