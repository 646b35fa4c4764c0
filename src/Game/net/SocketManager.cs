using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The developers' text console into the running game: a TCP listener that one client at a time talks to. Each
/// chunk a receive returns reaches Lua as one "SOCKET_DATA" bus message, at most one per frame; a newer client
/// closes the older one. It listens on the loopback address only, and only when the package settings switch the
/// console on, since whatever arrives drives the scripts. Each text is at most one receive (1,024 bytes; a
/// character cut by a receive's end is finished in the next text), and at most <see cref="MaxQueuedTexts"/> wait
/// for the scripts: a client sending faster than one text a frame loses the rest, said once per client.
/// </summary>
public class SocketManager : UIPage
{
    public const int BUFF_SIZE = 1024;
    public const int SOCKET_PORT = 8890;
    public const string Banner = "Brevant debug socket\r\n>";

    /// <summary>Texts waiting for the main thread (at most 1,024 characters each) above which input is dropped.</summary>
    public const int MaxQueuedTexts = 64;

    Socket? serverSocket;
    Socket? clientSocket;
    byte[] sndBuff = new byte[BUFF_SIZE];
    readonly List<string> msgList = new();
    bool _connectedSinceLastFrame;
    volatile bool _closed;

    /// <summary>The port the console listens on; 0 while it is closed.</summary>
    public int port { get; private set; }

    protected override void OnWake()
    {
        if (!PackageSettings.current.debugSocket) return;
        Listen(SOCKET_PORT);
    }

    void Listen(int firstPort)
    {
        for (int p = firstPort; p <= IPEndPoint.MaxPort; p++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, p));
                socket.Listen(10);
            }
            catch (SocketException)
            {
                socket.Dispose();
                continue;
            }
            serverSocket = socket;
            port = p;
            Log.Info(">>>>Debug Socket connected!!!<<<< : " + p);
            _ = AcceptLoop(socket);
            return;
        }
        Log.Warning("debug socket: no port from " + firstPort + " could be bound; the console stays closed");
    }

    async Task AcceptLoop(Socket listener)
    {
        while (!_closed)
        {
            Socket accepted;
            try { accepted = await listener.AcceptAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            Socket? previous;
            lock (msgList)
            {
                previous = clientSocket;
                clientSocket = accepted;
                _connectedSinceLastFrame = true;
            }
            Close(previous);
            try { accepted.Send(Encoding.UTF8.GetBytes(Banner)); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { continue; }
            _ = ReceiveLoop(accepted);
        }
    }

    async Task ReceiveLoop(Socket client)
    {
        // Each client has its own buffer: a replaced client's last receive may still be completing.
        var rcvBuff = new byte[BUFF_SIZE];
        var chars = new char[Encoding.UTF8.GetMaxCharCount(BUFF_SIZE)];
        var decoder = Encoding.UTF8.GetDecoder();
        bool dropping = false;
        while (!_closed)
        {
            int n;
            try { n = await client.ReceiveAsync(rcvBuff, SocketFlags.None).ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            if (n <= 0) return;
            lock (msgList)
            {
                // A replaced client's last texts are no one's: the console talks to one client at a time.
                if (clientSocket != client) return;
                if (msgList.Count >= MaxQueuedTexts)
                {
                    if (!dropping) Log.Warning("debug socket: " + MaxQueuedTexts + " texts wait for the scripts (one is taken a frame); this client's input is dropped while they do");
                    dropping = true;
                    // What follows a gap is not the rest of a cut character.
                    decoder.Reset();
                    continue;
                }
            }
            int count = decoder.GetChars(rcvBuff, 0, n, chars, 0);
            if (count == 0) continue;
            var text = new string(chars, 0, count);
            lock (msgList)
            {
                if (clientSocket == client) msgList.Add(text);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (serverSocket is null) return;
        bool connected;
        string? text = null;
        lock (msgList)
        {
            connected = _connectedSinceLastFrame;
            _connectedSinceLastFrame = false;
            if (msgList.Count > 0)
            {
                text = msgList[0];
                msgList.RemoveAt(0);
            }
        }
        if (connected) facade?.SendMessageCommand("SOCKET_CONNECT");
        if (text is not null) facade?.SendMessageCommand("SOCKET_DATA", text);
    }

    /// <summary>The longest text one call sends; a longer one is cut there.</summary>
    public const int MaxSentChars = 16 * 1024;

    /// <summary>Bytes that may wait for a client to read them; a client that lets more pile up is closed.</summary>
    public const int MaxUnsentBytes = 1024 * 1024;

    readonly Queue<byte[]> _unsent = new();
    Socket? _unsentFor;
    int _unsentBytes;
    bool _sending, _sendTroubleSaid;

    /// <summary>
    /// Queues <paramref name="str"/> for the connected client as UTF-8 and returns at once; nothing without a client.
    /// The bytes go out on a worker, so a client that does not read never holds up the frame: once more than
    /// <see cref="MaxUnsentBytes"/> wait for it, it is closed. Trouble with a client is said once.
    /// </summary>
    public void SendString(string str)
    {
        Socket? client;
        lock (msgList) client = clientSocket;
        if (client is null) return;
        sndBuff = Encoding.UTF8.GetBytes(str.Length > MaxSentChars ? str[..MaxSentChars] : str);
        bool start;
        lock (_unsent)
        {
            if (_unsentFor != client)
            {
                _unsent.Clear();
                (_unsentFor, _unsentBytes, _sending, _sendTroubleSaid) = (client, 0, false, false);
            }
            if (_unsentBytes + sndBuff.Length > MaxUnsentBytes)
            {
                SayTrouble("the client does not read what the game sends; closed");
                _unsent.Clear();
                _unsentBytes = 0;
                Drop(client);
                return;
            }
            _unsent.Enqueue(sndBuff);
            _unsentBytes += sndBuff.Length;
            start = !_sending;
            _sending = true;
        }
        if (start) _ = SendLoop(client);
    }

    async Task SendLoop(Socket client)
    {
        while (true)
        {
            byte[] next;
            lock (_unsent)
            {
                if (_unsentFor != client || _unsent.Count == 0)
                {
                    if (_unsentFor == client) _sending = false;
                    return;
                }
                next = _unsent.Peek();
            }
            try
            {
                for (int sent = 0; sent < next.Length;)
                    sent += await client.SendAsync(next.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                lock (_unsent)
                {
                    if (_unsentFor != client) return;
                    _unsent.Clear();
                    (_unsentBytes, _sending) = (0, false);
                    SayTrouble("the client went away (" + e.Message + ")");
                }
                return;
            }
            lock (_unsent)
            {
                if (_unsentFor != client) return;
                _unsent.Dequeue();
                _unsentBytes -= next.Length;
            }
        }
    }

    /// <summary>Says a client's trouble once (called under the send lock).</summary>
    void SayTrouble(string what)
    {
        if (_sendTroubleSaid) return;
        _sendTroubleSaid = true;
        Log.Warning("debug socket: " + what);
    }

    /// <summary>Closes the client if it is still the console's.</summary>
    void Drop(Socket client)
    {
        lock (msgList)
        {
            if (clientSocket != client) return;
            clientSocket = null;
        }
        Close(client);
    }

    static void Close(Socket? socket)
    {
        if (socket is null) return;
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        socket.Dispose();
    }

    protected override void OnDestroyed()
    {
        _closed = true;
        Socket? client;
        lock (msgList)
        {
            client = clientSocket;
            clientSocket = null;
        }
        Close(client);
        serverSocket?.Dispose();
        serverSocket = null;
        port = 0;
    }
}
