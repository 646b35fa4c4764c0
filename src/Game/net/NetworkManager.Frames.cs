using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine;
using Snappier;
using TQ.Core;
using TQ.Utility;

namespace TQ.Network;

public partial class NetworkManager
{
    /// <summary>
    /// Builds the frame of <paramref name="msgContent"/> in the reused frame buffer: the body is the packet after its
    /// two sequence bytes, RSA-encrypted without an AES key, AES-encrypted (flag 1) or plain (flag 0) with one.
    /// </summary>
    public byte[] EncryptAndHandleLength(byte[] msgContent, ref int length, bool encrpty)
    {
        int p = length;
        if (p < NEWPKG_HEADER_SEQ) throw new ArgumentException($"a packet starts with its {NEWPKG_HEADER_SEQ} sequence bytes; this one has {p}");
        sendB += p + 5;
        string key = aesPriviteKey;
        byte flag;
        int n;
        if (key.Length > 0 && encrpty)
        {
            byte[]? buffer = m_EncryptBuffer;
            n = AES.Encrypt(msgContent, NEWPKG_HEADER_SEQ, p - NEWPKG_HEADER_SEQ, ref buffer, HeaderLength, key);
            m_EncryptBuffer = buffer!;
            flag = 1;
        }
        else if (key.Length > 0)
        {
            n = p - NEWPKG_HEADER_SEQ;
            EnsureFrameBuffer(HeaderLength + n);
            Buffer.BlockCopy(msgContent, NEWPKG_HEADER_SEQ, m_EncryptBuffer, HeaderLength, n);
            flag = 0;
        }
        else
        {
            var cipher = Utils.RsaEncrypt(msgContent, rsaServerPublicKey, NEWPKG_HEADER_SEQ);
            n = cipher.Length;
            EnsureFrameBuffer(HeaderLength + n);
            Buffer.BlockCopy(cipher, 0, m_EncryptBuffer, HeaderLength, n);
            flag = 1;
        }
        WriteInt(m_EncryptBuffer, 0, n + HeaderLength);
        WriteByte(m_EncryptBuffer, 4, flag);
        m_EncryptBuffer[5] = msgContent[0];
        m_EncryptBuffer[6] = msgContent[1];
        sendA += n + HeaderLength;
        length = n + HeaderLength;
        if (isShowLog)
            Log.Info("send socket origin " + (p + 5) + " after " + (n + HeaderLength) + "  total origin " + sendB + " total after " + sendA + " encrpty " + (encrpty ? "True" : "False"));
        return m_EncryptBuffer;
    }

    void EnsureFrameBuffer(int size)
    {
        if (m_EncryptBuffer.Length < size) m_EncryptBuffer = new byte[size];
    }

    public void OnConnected(INetworkConnection conn)
    {
        if (conn != connection) return;
        lock (netCmdList) netCmdList.Add(new CommandData(NET_CONNECTED, 0) { source = conn });
    }

    public void OnDisconnected(INetworkConnection conn, int error)
    {
        if (conn != connection) return;
        lock (netCmdList) netCmdList.Add(new CommandData(NET_DISCONNECTED, error) { source = conn });
        aesPriviteKey = "";
    }

    /// <summary>
    /// Decodes one frame (network thread): version and encryption checked, the body decrypted and decompressed,
    /// and the payload queued. A frame that fails any step is dropped with a log line; the connection stays up.
    /// The decode runs outside the queue's lock, which is held only to append, so the main thread taking the
    /// queue never waits for a decryption.
    /// </summary>
    public void OnData(INetworkConnection conn, byte[] buffer, int length)
    {
        if (conn != connection)
        {
            Log.Warning("由于conn ！= connection,拒绝了收到的消息");
            return;
        }
        if (length < HeaderLength)
        {
            Log.Error("game-server frame of " + length + " bytes is shorter than its header; dropped");
            return;
        }
        byte flagByte = buffer[4];
        int version = flagByte >> 3;
        if (version != 0)
        {
            Log.Warning("搜到无法解析的协议 " + version);
            return;
        }
        int compress = (flagByte >> 2) & 3;
        int encrypt = flagByte & 3;
        try
        {
            ReadOnlySpan<byte> body;
            switch (encrypt)
            {
                case 0:
                    body = buffer.AsSpan(HeaderLength, length - HeaderLength);
                    break;
                case 1 when aesPriviteKey is { Length: > 0 } key:
                    if ((length - HeaderLength) % 16 != 0 || length == HeaderLength)
                    {
                        Log.Error("game-server frame of " + length + " bytes is no whole number of AES blocks; dropped");
                        return;
                    }
                    if (_decrypted is null || _decrypted.Length < length) _decrypted = new byte[Math.Max(length, 4096)];
                    int plain = AES.DecryptInto(key, buffer.AsSpan(HeaderLength, length - HeaderLength), _decrypted);
                    body = _decrypted.AsSpan(0, plain);
                    break;
                case 1:
                    body = Utils.RsaDecrypt(buffer.AsSpan(HeaderLength, length - HeaderLength).ToArray(), rsaClientPrivateKey);
                    break;
                default:
                    Log.Warning("未定义协议解析  version " + version + " compress " + compress);
                    return;
            }
            int payloadLength = compress == 1 ? Snappy.GetUncompressedLength(body) : body.Length;
            if (payloadLength > MaxPayloadLength)
            {
                Log.Error("game-server frame inflates to " + payloadLength + " bytes, above " + MaxPayloadLength + "; dropped");
                return;
            }
            var entry = ArrayPool<byte>.Shared.Rent(payloadLength + NEWPKG_HEADER_LENGTH);
            try
            {
                if (compress == 1) Snappy.Decompress(body, entry.AsSpan(NEWPKG_HEADER_LENGTH, payloadLength));
                else body.CopyTo(entry.AsSpan(NEWPKG_HEADER_LENGTH));
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(entry);
                throw;
            }
            WriteInt(entry, 0, payloadLength + NEWPKG_HEADER_LENGTH);
            lock (netDataList)
            {
                netDataList.Add(new QueuedPayload(conn, entry));
                Interlocked.Add(ref _queuedBytes, payloadLength);
            }
            receiveB += length;
            receiveA += payloadLength + HeaderLength;
            if (isShowLog)
                Log.Info("receive socket origin " + length + " after " + (payloadLength + HeaderLength) + "  total origin " + receiveB + " total after " + receiveA + " compress " + compress + " encrypty " + encrypt);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidDataException or ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Log.Error("game-server frame (compress " + compress + ", encrypt " + encrypt + ", " + length + " bytes) could not be decoded: " + e.Message);
        }
    }

    /// <summary>
    /// The main-thread delivery: every queued event, then every queued payload, then the probe's step. Each
    /// queue is taken whole and delivered outside its lock; an entry whose connection is no longer the current
    /// one (a handler closed or replaced it) is dropped, and what the handlers cause is delivered next frame.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var bus = facade;
        if (bus is null)
        {
            Log.Error("Facade.instance 没初始化");
            return;
        }
        lock (netCmdList)
        {
            _deliveringCommands.AddRange(netCmdList);
            netCmdList.Clear();
        }
        try
        {
            foreach (var command in _deliveringCommands)
            {
                if (command.source != connection) continue;
                if (command.cmd == NET_CONNECTED) pingConnection?.ResetPing(MIN_NETWORK_DELAY);
                else if (command.cmd == NET_DISCONNECTED)
                {
                    pingConnection?.Close();
                    pingConnection?.ResetPing(MAX_NETWORK_DELAY);
                }
                bus.SendMessageCommand(command.cmd, command.obj);
            }
        }
        finally { _deliveringCommands.Clear(); }
        lock (netDataList)
        {
            _deliveringPayloads.AddRange(netDataList);
            netDataList.Clear();
            Interlocked.Exchange(ref _queuedBytes, 0);
        }
        try
        {
            foreach (var (source, entry) in _deliveringPayloads)
            {
                if (source == connection) Deliver(bus, entry);
                ArrayPool<byte>.Shared.Return(entry);
            }
        }
        finally
        {
            // A handler that threw leaves the rest of the batch undelivered; its buffers still go back.
            _deliveringPayloads.Clear();
        }
        pingTime += Time.unscaledDeltaTime;
        if (pingTime > 5f)
        {
            pingTime = 0;
            pingConnection?.Step();
        }
    }

    void Deliver(Facade bus, byte[] entry)
    {
        int total = BinaryPrimitives.ReadInt32BigEndian(entry);
        int code = BinaryPrimitives.ReadInt32BigEndian(entry.AsSpan(4));
        int bodySize = total - 8;
        if (total < 8)
            Log.Error("game-server payload of " + (total - 4) + " bytes has no command code; dropped");
        else if (bodySize > m_RecvBuffer.Length)
            Log.Error("game-server payload " + code + " of " + bodySize + " bytes passes the delivery buffer of " + m_RecvBuffer.Length + "; dropped");
        else
        {
            Buffer.BlockCopy(entry, 8, m_RecvBuffer, 0, bodySize);
            bus.SendMessageCommand(NET_SERVER_DATA, Marshal.UnsafeAddrOfPinnedArrayElement(m_RecvBuffer, 0), bodySize, code);
        }
    }

    public static void WriteInt(byte[] buffer, int index, int value) => BinaryPrimitives.WriteInt32BigEndian(buffer.AsSpan(index), value);

    public static void WriteUShort(byte[] buffer, int index, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(buffer.AsSpan(index), value);

    public static void WriteByte(byte[] buffer, int index, byte value) => buffer[index] = value;

    public static int ReverseBytes(int value) => BinaryPrimitives.ReverseEndianness(value);

    public static byte[] AddMsgLengthHeader(byte[] content)
    {
        var result = new byte[content.Length + 4];
        WriteInt(result, 0, content.Length + 4);
        Buffer.BlockCopy(content, 0, result, 4, content.Length);
        return result;
    }

    public static byte[] RemoveMsgLengthHeader(byte[] content) => content.AsSpan(4).ToArray();

    public static int GetMsgVersion(byte[] frame) => frame[4] >> 3;

    public static int GetMsgCompress(byte[] frame) => (frame[4] >> 2) & 3;

    public static int GetMsgEncrpty(byte[] frame) => frame[4] & 3;

    public static byte[] AesEncrypt(byte[] data, string key) => Utils.AesEncrypt(data, key);

    public static byte[] AesDecrypt(byte[] data, string key) => Utils.AesDecrypt(data, key);

    public static byte[] RsaEncrypt(byte[] data, string publicKey) => Utils.RsaEncrypt(data, publicKey);

    public static byte[] RsaDecrypt(byte[] data, string privateKey) => Utils.RsaDecrypt(data, privateKey);
}
