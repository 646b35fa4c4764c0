namespace Platform.Lua;

/// <summary>A Lua chunk or function failed; the message holds Lua's error text and traceback.</summary>
public sealed class LuaCallException : Exception
{
    public LuaCallException(string where, string message, Exception? inner = null)
        : base($"{where}: {message}", inner)
    {
        Where = where;
    }

    /// <summary>The function path or chunk name that failed.</summary>
    public string Where { get; }
}
