namespace Platform.Lua;

/// <summary>A Lua chunk or function failed; the message holds Lua's error text and traceback.</summary>
public class LuaCallException : Exception
{
    public LuaCallException(string where, string message, Exception? inner = null)
        : base($"{where}: {message}", inner)
    {
        Where = where;
    }

    /// <summary>The function path or chunk name that failed.</summary>
    public string Where { get; }
}

/// <summary>The function a call names by its path is not there (a step of the path is no table, or the end no function).</summary>
public sealed class LuaFunctionMissingException(string path) : LuaCallException(path, "not a function");
