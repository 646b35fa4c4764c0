using System.Text;
using DevServer.Http;

namespace DevServer.Tests;

/// <summary>What a request may cost the server: a head of at most the limit, a body paid for only as it arrives.</summary>
public sealed class RequestLimitTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>A GET whose head (request line, headers and blank line) is <paramref name="headBytes"/> long.</summary>
    static string HeadOf(int headBytes)
    {
        const string start = "GET /Lua/Main/Version.txt HTTP/1.1\r\nHost: x\r\nX-Pad: ";
        return start + new string('a', headBytes - start.Length - 4) + "\r\n\r\n";
    }

    [Theory]
    [InlineData(RequestReader.MaxHeaderBytes - 1000, "200")]
    [InlineData(RequestReader.MaxHeaderBytes, "200")]
    [InlineData(RequestReader.MaxHeaderBytes + 1, "431")]
    [InlineData(RequestReader.MaxHeaderBytes + 2000, "431")]
    [InlineData(RequestReader.MaxHeaderBytes + 50_000, "431")]
    public async Task Head_IsRefusedOnTheReadThatCrossesTheLimit(int headBytes, string status)
    {
        var head = HeadOf(headBytes);
        Assert.Equal(headBytes, head.Length);

        var answer = await server.SendRaw(head[..^2].Replace("\r\n", "\n"));

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
    }

    public static TheoryData<string, int, int, int, string?> Bodies => new()
    {
        // declared length, bytes sent, bytes per read, the refusal (null: read whole)
        { "a declared 32 MB with 10 bytes sent", 32 << 20, 10, 4096, "400" },
        { "a declared 60 MB with nothing sent", 60 << 20, 0, 4096, "400" },
        { "more than the cap declared", (int)RequestReader.MaxBodyBytes + 1, 0, 4096, "413" },
        { "a body sent one byte a read", 3000, 3000, 1, null },
        { "a body of several chunks", 200_000, 200_000, 8192, null },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Body_IsReadInChunksAsItArrives_UpToTheCap(string @case, int declared, int sent, int perRead, string? refusal)
    {
        var body = new byte[sent];
        new Random(sent).NextBytes(body);
        var bytes = Encoding.ASCII.GetBytes($"POST /uploadLog.php HTTP/1.1\r\nHost: x\r\nContent-Length: {declared}\r\n\r\n").Concat(body).ToArray();
        using var stream = new TrickleStream(bytes, perRead);

        // The reads complete at once, so the whole read runs on this thread and its allocations are counted here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var read = RequestReader.ReadAsync(stream, CancellationToken.None);
        Assert.True(read.IsCompleted, @case);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (refusal is null)
        {
            Assert.Equal(body, (await read)!.Body);
            Assert.True(allocated < 4L * sent + (1 << 20), $"{@case}: {allocated} bytes allocated");
        }
        else
        {
            var e = await Assert.ThrowsAsync<BadRequestException>(() => read);
            Assert.Equal(refusal, e.Status.ToString());
            Assert.True(allocated < 1 << 20, $"{@case}: {allocated} bytes allocated for {sent} sent");
        }
    }

    /// <summary>A connection that delivers its bytes a few at a time and then ends.</summary>
    sealed class TrickleStream(byte[] bytes, int perRead) : Stream
    {
        int _at;

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(Math.Min(count, perRead), bytes.Length - _at);
            Array.Copy(bytes, _at, buffer, offset, n);
            _at += n;
            return n;
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            int n = Math.Min(Math.Min(buffer.Length, perRead), bytes.Length - _at);
            bytes.AsSpan(_at, n).CopyTo(buffer.Span);
            _at += n;
            return ValueTask.FromResult(n);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => bytes.Length;
        public override long Position { get => _at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
