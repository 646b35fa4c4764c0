using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The bus, the Lua host and the world managers, with a Lua table "events" that the scripts' callbacks append to.</summary>
public abstract class LuaMapFixture : FrameworkFixture
{
    protected LuaMapFixture()
    {
        AddLuaHost();
        App.AddManager(typeof(AreaManager), null);
        App.AddManager(typeof(FootstepsManager), null);
        Lua("""
            events = {}
            function note(text) events[#events + 1] = text end
            """);
    }

    protected static object? Lua(string chunk) => AppFacade.luaManager!.DoString(chunk)?.FirstOrDefault();

    /// <summary>The events the callbacks noted since the last call, and a fresh list.</summary>
    protected static string[] TakeEvents()
    {
        var text = (string)Lua("""
            local s = table.concat(events, "|")
            events = {}
            return s
            """)!;
        return text.Length == 0 ? [] : text.Split('|');
    }
}
