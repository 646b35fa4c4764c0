using System.Buffers.Binary;
using System.Net.Sockets;

namespace DevServer.Game;

/// <summary>The dev game server's TCP side: each connection handed to it is one session, read frame by frame.</summary>
public sealed class GameTcpServer
{
    const int MaxFrame = 1 << 20;

    public event Action<GameSession>? SessionStarted;

    public async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            var stream = client.GetStream();
            var sendLock = new object();
            var session = new GameSession(
                frame => { lock (sendLock) stream.Write(frame); },
                () => client.Client.Shutdown(SocketShutdown.Both));
            SessionStarted?.Invoke(session);
            var head = new byte[4];
            try
            {
                while (!token.IsCancellationRequested)
                {
                    if (!await ReadExactly(stream, head, token)) return;
                    int length = BinaryPrimitives.ReadInt32BigEndian(head);
                    if (length < ServerFrames.HeaderLength || length > MaxFrame)
                    {
                        Console.Error.WriteLine($"game server: a client frame length of {length}; closing");
                        return;
                    }
                    var frame = new byte[length];
                    head.CopyTo(frame, 0);
                    if (!await ReadExactly(stream, frame.AsMemory(4), token)) return;
                    session.OnFrame(frame);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    static async Task<bool> ReadExactly(NetworkStream stream, Memory<byte> into, CancellationToken token)
    {
        try
        {
            await stream.ReadExactlyAsync(into, token);
            return true;
        }
        catch (EndOfStreamException) { return false; }
    }
}
