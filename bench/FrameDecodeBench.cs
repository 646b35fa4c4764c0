using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine;
using Snappier;
using TQ;
using TQ.Core;
using TQ.Network;

namespace Bench;

/// <summary>
/// Decoding 4 KB game-server frames sealed with AES and Snappy: the network manager's decode and delivery against
/// raw Snappier and AES over the same bytes into reused buffers.
/// </summary>
[MemoryDiagnoser]
public class FrameDecodeBench
{
    const string Key = "0123456789abcdef";
    const int Batch = 64;

    EngineLoop _engine = null!;
    NetworkManager _manager = null!;
    Wire _wire = null!;
    byte[] _frame = null!;
    byte[] _plain = null!, _payload = null!;
    Aes _aes = null!;

    sealed class Wire : INetworkConnection
    {
        public void ConnectServer(string ip, int port) { }
        public void SendDataReliable(byte[] buffer, int length) { }
        public void SendDataUnreliable(byte[] buffer) { }
        public void OnUpdate() { }
        public void Close() { }
        public void SetTimeout(uint min, uint max) { }
        public uint GetNetworkDelay() => 0;
        public bool HasConnected() => true;
    }

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "frame-bench-" + Guid.NewGuid().ToString("N"));
        _engine = BenchEngine.Create(root);
        Facade.instance = new AppFacade();
        var holder = new GameObject("GameManager");
        _manager = holder.AddComponent<NetworkManager>();
        _wire = new Wire();
        _manager.connectionFactory = (_, _) => _wire;
        _manager.ConnectServer("127.0.0.1", 1, true);
        _manager.SetAesPriviteKey(Key);

        var payload = new byte[4 + 4096];
        var random = new System.Random(5);
        for (int i = 4; i < payload.Length; i++) payload[i] = (byte)('a' + random.Next(8));
        _aes = Aes.Create();
        _aes.Key = System.Text.Encoding.UTF8.GetBytes(Key);
        var body = _aes.EncryptEcb(Snappy.CompressToArray(payload), PaddingMode.PKCS7);
        _frame = new byte[7 + body.Length];
        NetworkManager.WriteInt(_frame, 0, _frame.Length);
        _frame[4] = 0x05;
        body.CopyTo(_frame, 7);
        _plain = new byte[_frame.Length];
        _payload = new byte[payload.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int RawSnappierAndAes()
    {
        int total = 0;
        for (int i = 0; i < Batch; i++)
        {
            int plain = _aes.DecryptEcb(_frame.AsSpan(7), _plain, PaddingMode.PKCS7);
            total += Snappy.Decompress(_plain.AsSpan(0, plain), _payload);
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ManagerDecodeAndDeliver()
    {
        for (int i = 0; i < Batch; i++) _manager.OnData(_wire, _frame, _frame.Length);
        _engine.Step(1f / 60f);
    }
}
