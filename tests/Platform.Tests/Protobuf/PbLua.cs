using Platform.Protobuf;

namespace Platform.Tests.Protobuf;

/// <summary>A fresh Lua state with the pb module opened and required as the globals "pb" and "unsafe".</summary>
sealed class PbLua : IDisposable
{
    public KeraLua.Lua State { get; } = new();

    public PbLua(params byte[][] schemas)
    {
        PbModule.Open(State);
        Run("pb = require 'pb'; unsafe = require 'pb.unsafe'");
        foreach (var schema in schemas)
        {
            SetBytes("schema", schema);
            Run("local ok, problem = pb.load(schema); assert(ok, problem)");
        }
    }

    public void SetBytes(string global, byte[] bytes)
    {
        State.PushBuffer(bytes);
        State.SetGlobal(global);
    }

    public byte[] GetBytes(string global)
    {
        State.GetGlobal(global);
        var bytes = State.ToBuffer(-1);
        State.Pop(1);
        return bytes;
    }

    public void Run(string chunk)
    {
        var top = State.GetTop();
        if (State.DoString(chunk))
        {
            var message = State.ToString(-1);
            State.SetTop(top);
            throw new Xunit.Sdk.XunitException($"Lua failed: {message}");
        }
        State.SetTop(top);
    }

    /// <summary>The value of a Lua expression through tostring.</summary>
    public string Eval(string expression)
    {
        var top = State.GetTop();
        if (State.DoString($"return tostring({expression})"))
            throw new Xunit.Sdk.XunitException($"Lua failed: {State.ToString(-1)}");
        var text = State.ToString(-1);
        State.SetTop(top);
        return text;
    }

    /// <summary>Runs a chunk that must raise an error, and gives the error text.</summary>
    public string Fails(string chunk)
    {
        var top = State.GetTop();
        Assert.True(State.DoString(chunk), $"expected an error from: {chunk}");
        var message = State.ToString(-1);
        State.SetTop(top);
        return message;
    }

    public void Dispose() => State.Dispose();
}
