using System.ComponentModel;
using System.Net;
using System.Security.Cryptography;
using Engine;
using Engine.Web;

namespace TQ.Mgr;

/// <summary>Bytes received so far of a download, with its token.</summary>
public sealed class DownloadProgressChangedEventArgs(long bytesReceived, long totalBytesToReceive, object? userState)
    : ProgressChangedEventArgs(totalBytesToReceive > 0 ? (int)(bytesReceived * 100 / totalBytesToReceive) : 0, userState)
{
    public long BytesReceived { get; } = bytesReceived;
    public long TotalBytesToReceive { get; } = totalBytesToReceive;
}

/// <summary>
/// The HTTP file client of every download straight to disk. Each request has a time-out for the answer and the
/// same window for every read of the body (a transfer that stalls fails), and goes direct, with no proxy. The
/// body goes to a temporary file beside the destination (".download"), which replaces the destination only when
/// the whole body arrived and, when the token is a <see cref="ThreadEvent"/> with an expected entry, its size (and
/// digest, when one is given) match. A transfer that breaks off (a stall, a cut connection, the end of the
/// process) keeps its temporary file, and the next download of the same file asks for the rest only ("Range:
/// bytes=N-" from the file's length); a 206 is taken only when its Content-Range starts at that byte and gives the
/// expected total, a 200 starts over. A body that fails its check, or an answer that does not fit, leaves no file.
/// Progress, counted from byte 0 of the file, and completion are raised on the main thread in a later frame when
/// the download was started there, else on pool threads.
/// </summary>
public class WebClientRe : IDisposable
{
    const int BufferSize = 81920;

    CancellationTokenSource? _cancel;

    public WebClientRe(int timeout) => Timeout = timeout;

    /// <summary>Milliseconds for the answer and for each read of the body.</summary>
    public int Timeout { get; set; }

    public event EventHandler<DownloadProgressChangedEventArgs>? DownloadProgressChanged;
    public event AsyncCompletedEventHandler? DownloadFileCompleted;

    public bool IsBusy => _cancel is not null;

    /// <summary>The request of one address, with the client's time-out; every request goes direct.</summary>
    protected virtual HttpRequestMessage GetWebRequest(Uri address) => new(HttpMethod.Get, address);

    public void DownloadFileAsync(Uri address, string fileName, object? userToken)
    {
        if (_cancel is not null) throw new NotSupportedException("WebClientRe runs one download at a time");
        var cancel = _cancel = new CancellationTokenSource();
        bool onMain = MainThread.IsMainThread;
        _ = Task.Run(async () =>
        {
            Exception? error = null;
            bool cancelled = false;
            try { await DownloadAsync(address, fileName, userToken, onMain, cancel.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested) { cancelled = true; }
            catch (Exception e) { error = e; }
            _cancel = null;
            cancel.Dispose();
            Raise(onMain, () => DownloadFileCompleted?.Invoke(this, new AsyncCompletedEventArgs(error, cancelled, userToken)));
        });
    }

    /// <summary>Stops the download in flight; its completion reports it cancelled and leaves no file.</summary>
    public void CancelAsync() => _cancel?.Cancel();

    async Task DownloadAsync(Uri address, string fileName, object? userToken, bool onMain, CancellationToken cancel)
    {
        var temporary = fileName + ".download";
        long expectedSize = userToken is ThreadEvent { fileKVP.Value: { size: > 0 } expected } ? expected.size : -1;
        long resumeFrom = ResumableLength(temporary, expectedSize);
        // A transfer that breaks off keeps its bytes for the next attempt; an answer that is refused throws them away.
        bool discard = false;
        try
        {
            using var request = GetWebRequest(address);
            if (resumeFrom > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(resumeFrom, null);
            using var answer = new CancellationTokenSource(Timeout);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, answer.Token);
            HttpResponseMessage response;
            try { response = await SharedHttpClient.Instance.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { throw TimedOut(address); }
            using (response)
            {
                discard = true;
                if (!response.IsSuccessStatusCode)
                    throw new WebException($"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.", WebExceptionStatus.ProtocolError);
                bool append = response.StatusCode == HttpStatusCode.PartialContent;
                if (append && Misfit(response, resumeFrom, expectedSize) is { } misfit)
                    throw new WebException($"{address}: {misfit}", WebExceptionStatus.ProtocolError);
                long from = append ? resumeFrom : 0;
                long total = response.Content.Headers.ContentLength is { } length ? from + length : -1;
                if (Path.GetDirectoryName(fileName) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
                long received = from;
                discard = false;
                await using (var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
                await using (var file = new FileStream(temporary, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
                {
                    if (from > 0)
                    {
                        long at = from;
                        Raise(onMain, () => DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(at, total, userToken)));
                    }
                    var buffer = new byte[BufferSize];
                    while (true)
                    {
                        int n;
                        using (var read = CancellationTokenSource.CreateLinkedTokenSource(cancel))
                        {
                            read.CancelAfter(Timeout);
                            try { n = await body.ReadAsync(buffer, read.Token).ConfigureAwait(false); }
                            catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { throw TimedOut(address); }
                        }
                        if (n == 0) break;
                        await file.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                        // Each read reaches the file at once, so the part a killed process leaves is as long as what arrived.
                        await file.FlushAsync(cancel).ConfigureAwait(false);
                        received += n;
                        long at = received;
                        Raise(onMain, () => DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(at, total, userToken)));
                    }
                }
                if (total >= 0 && received != total)
                    throw new WebException($"The download of {address} ended after {received} of {total} bytes.", WebExceptionStatus.ReceiveFailure);
                discard = true;
                Verify(temporary, userToken);
                File.Move(temporary, fileName, overwrite: true);
            }
        }
        finally
        {
            if (discard && File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>The bytes a broken-off transfer left to build on: the temporary file's length, when it is short of the expected size.</summary>
    static long ResumableLength(string temporary, long expectedSize)
    {
        try
        {
            if (!File.Exists(temporary)) return 0;
            long length = new FileInfo(temporary).Length;
            if (length > 0 && (expectedSize < 0 || length < expectedSize)) return length;
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"WebClientRe: {temporary} is not resumed: {e.Message}"); }
        return 0;
    }

    /// <summary>Why a partial answer does not continue the file where it stands, or null when it does.</summary>
    static string? Misfit(HttpResponseMessage response, long from, long expectedSize)
    {
        if (from <= 0) return "a partial answer to a request for the whole file";
        var range = response.Content.Headers.ContentRange;
        if (range is not { HasRange: true, From: { } start }) return "a partial answer without a Content-Range";
        if (start != from) return $"its Content-Range starts at byte {start}, not at byte {from} as asked";
        if (expectedSize >= 0 && range.Length is { } total && total != expectedSize) return $"its Content-Range gives a total of {total} bytes, not {expectedSize}";
        return null;
    }

    /// <summary>The job's expected size, and digest when it has one, against the file received.</summary>
    static void Verify(string temporary, object? userToken)
    {
        if (userToken is not ThreadEvent { fileKVP.Value: { } expected }) return;
        long length = new FileInfo(temporary).Length;
        if (expected.size > 0 && length != expected.size)
            throw new InvalidDataException($"{temporary}: {length} bytes received, the list says {expected.size}");
        if (expected.md5 is { Length: 32 } digest && IsHex(digest))
        {
            using var stream = File.OpenRead(temporary);
            var actual = Convert.ToHexStringLower(MD5.HashData(stream));
            if (!string.Equals(actual, digest, StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"{temporary}: digest {actual}, the list says {digest}");
        }
    }

    static bool IsHex(string text)
    {
        foreach (var c in text) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    static WebException TimedOut(Uri address) => new($"The operation has timed out: {address}", WebExceptionStatus.Timeout);

    static void Raise(bool onMain, Action raise)
    {
        if (onMain) MainThread.Post(raise);
        else raise();
    }

    public void Dispose()
    {
        CancelAsync();
        GC.SuppressFinalize(this);
    }
}
