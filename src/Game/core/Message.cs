namespace TQ.Core;

/// <summary>
/// A bus message. An ordinary message carries a body; a network payload carries a pointer into the network
/// manager's receive buffer, its size and command id instead, valid only while the message is dispatched.
/// </summary>
public class Message : IMessage
{
    readonly string _name;
    object? _body;
    bool _handled;
    bool _callFromLua;
    IntPtr _pBody;
    int _size;
    int _cmdId;

    public Message(string name) : this(name, null, false, IntPtr.Zero, -1, -1) { }

    public Message(string name, object? body) : this(name, body, false, IntPtr.Zero, -1, -1) { }

    public Message(string name, int bodysize, int cmdid, IntPtr pbody) : this(name, null, false, pbody, bodysize, cmdid) { }

    public Message(string name, object? body, bool callFromLua, IntPtr ptr, int bodysize, int cmdid)
    {
        _name = name;
        _body = body;
        _callFromLua = callFromLua;
        _pBody = ptr;
        _size = bodysize;
        _cmdId = cmdid;
    }

    public string name => _name;
    public object? body { get => _body; set => _body = value; }
    public bool handled { get => _handled; set => _handled = value; }
    public bool callFromLua { get => _callFromLua; set => _callFromLua = value; }
    public IntPtr pbody { get => _pBody; set => _pBody = value; }

    /// <summary>-1 for an ordinary message; any other size marks a network payload.</summary>
    public int bodySize { get => _size; set => _size = value; }
    public int cmdId { get => _cmdId; set => _cmdId = value; }

    public override string ToString() => _size == -1 ? $"Message({_name})" : $"Message({_name}, {_size} bytes, cmd {_cmdId})";
}
