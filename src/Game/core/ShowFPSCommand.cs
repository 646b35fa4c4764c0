using System.Globalization;
using Engine;
using TQ.Core;
using TQ.Mgr;

namespace TQ;

/// <summary>"showFPS": 0 switches the frame-rate overlay off, 1 shows frame rate and memory, 2 adds device information.</summary>
public class ShowFPSCommand : ICommand
{
    /// <summary>The "count" request of Lua's collector: the heap in KB.</summary>
    const int LuaHeapKb = 3;

    static FpsCounter? counter;

    internal static FpsCounter? Counter => counter;

    public void Execute(IMessage message)
    {
        int v = ToInt(message.body);
        if (!counter.IsAlive())
        {
            if (v == 0) return;
            var go = new GameObject("FPSCounter");
            EngineObject.KeepAcrossScenes(go);
            counter = go.AddComponent<FpsCounter>();
            counter.warningLevel = 26;
            counter.criticalLevel = 20;
            counter.showManagedHeap = true;
        }
        if (v == 0)
        {
            counter.enabled = false;
            return;
        }
        counter.enabled = true;
        counter.showFps = true;
        counter.showMemory = true;
        counter.luaMemorySource = static () => AppFacade.luaManager?.LuaGC(LuaHeapKb, 0) ?? 0;
        counter.showDevice = v != 1;
    }

    /// <summary>The body as an integer: a number, or text holding one; anything else counts as 0.</summary>
    static int ToInt(object? body) => body switch
    {
        int i => i,
        long l => (int)l,
        double d => (int)d,
        float f => (int)f,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    internal static void Reset() => counter = null;
}
