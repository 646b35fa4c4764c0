using NLua;
using Platform.Lua;
using TQ.Utility;

namespace Quillon.Panel;

/// <summary>Reads the bodies of the HUD's bus messages; a body of the wrong kind is logged with the message's name.</summary>
static class HudBody
{
    public static LuaTable? Table(object? body, string message, string reader)
    {
        if (body is LuaTable table) return table;
        GameLog.LogWarning($"{reader}: the body of {message} is not a table");
        return null;
    }

    public static T Get<T>(LuaTable table, string key, T def) => LuaTables.Get(table, key, def);

    public static bool TryNumber(object? body, out double value)
    {
        switch (body)
        {
            case double d: value = d; return true;
            case long l: value = l; return true;
            case int i: value = i; return true;
            case float f: value = f; return true;
            case string s when double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed):
                value = parsed; return true;
            default: value = 0; return false;
        }
    }
}
