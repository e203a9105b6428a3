using System.Net.Http;

namespace Korvane.Engine;

/// <summary>
/// Downloads one file over http or https in the background; its state is read on the main thread. The body
/// streams to a temporary file in the cache folder with its CRC-32 computed on the way; only a complete body
/// whose checksum matches (when one is expected: 0 means none) moves to the destination, so a failed or
/// partial download never leaves a file there. <see cref="Progress"/> is bytes over the announced length,
/// 0 while the length is unknown, and 1 when done. The address and the body come from outside: a body larger
/// than its limit, or a server that sends nothing for a while, fails the download instead of filling the disk
/// or keeping it open for ever.
/// </summary>
public sealed class FileDownload
{
    /// <summary>The largest body a download takes unless its caller sets another limit.</summary>
    public const long DefaultMaxBytes = 512L * 1024 * 1024;

    /// <summary>How long a download waits for the next bytes (or the answer) unless its caller says otherwise.</summary>
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);

    // Its timeout covers the wait for the answer only; reads of the body are guarded by the stall timeout.
    private static readonly HttpClient sharedClient = new() { Timeout = TimeSpan.FromSeconds(60) };

    private readonly object gate = new();
    private long received;
    private long length = -1;
    private bool done;
    private int statusCode;
    private string? error;
    private uint crc;

    private FileDownload(string url, string destination)
    {
        Url = url;
        DestinationPath = destination;
    }

    public string Url { get; }

    public string DestinationPath { get; }

    public bool IsDone
    {
        get
        {
            lock (gate) return done;
        }
    }

    /// <summary>The HTTP status of the response, 0 until one arrives (and when none came).</summary>
    public int StatusCode
    {
        get
        {
            lock (gate) return statusCode;
        }
    }

    /// <summary>Why the download failed, naming the address; null while running and after a success.</summary>
    public string? Error
    {
        get
        {
            lock (gate) return error;
        }
    }

    public bool Succeeded
    {
        get
        {
            lock (gate) return done && error is null;
        }
    }

    public long BytesReceived
    {
        get
        {
            lock (gate) return received;
        }
    }

    /// <summary>The CRC-32 of the bytes received so far.</summary>
    public uint Crc
    {
        get
        {
            lock (gate) return crc;
        }
    }

    public float Progress
    {
        get
        {
            lock (gate)
            {
                if (done) return 1f;
                return length > 0 ? (float)Math.Clamp((double)received / length, 0.0, 1.0) : 0f;
            }
        }
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/> to <paramref name="destination"/> (a full path; its folder is
    /// made). An address that is not http or https fails at once. A body over <paramref name="maxBytes"/>
    /// (default <see cref="DefaultMaxBytes"/>) fails, and so does a wait of <paramref name="stallTimeout"/>
    /// (default <see cref="DefaultStallTimeout"/>) for the answer or for the next bytes of the body.
    /// </summary>
    public static FileDownload Start(string url, string destination, uint expectedCrc, HttpClient? client = null,
        long maxBytes = DefaultMaxBytes, TimeSpan? stallTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var download = new FileDownload(url ?? "", Path.GetFullPath(destination));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            download.Finish(0, "Cannot download '" + url + "': only http and https addresses can be downloaded.");
            return download;
        }
        var partFolder = Path.Combine(Application.TemporaryCachePath, "downloads");
        var part = Path.Combine(partFolder, Guid.NewGuid().ToString("N") + ".part");
        var limits = new Limits(Math.Max(0, maxBytes), stallTimeout is { } t && t > TimeSpan.Zero ? t : DefaultStallTimeout);
        _ = Task.Run(() => download.Run(client ?? sharedClient, uri, partFolder, part, expectedCrc, limits));
        return download;
    }

    private readonly record struct Limits(long MaxBytes, TimeSpan Stall);

    private async Task Run(HttpClient client, Uri uri, string partFolder, string part, uint expectedCrc, Limits limits)
    {
        // Rearmed before every wait, so it fires only when the server has sent nothing for that long.
        using var stall = new CancellationTokenSource();
        try
        {
            Directory.CreateDirectory(partFolder);
            stall.CancelAfter(limits.Stall);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            lock (gate)
            {
                statusCode = (int)response.StatusCode;
                length = response.Content.Headers.ContentLength ?? -1;
            }
            if (!response.IsSuccessStatusCode)
            {
                Finish((int)response.StatusCode, "Cannot download '" + Url + "': the server answered " + (int)response.StatusCode + " " + response.ReasonPhrase + ".");
                return;
            }
            if (response.Content.Headers.ContentLength is { } announcedLength && announcedLength > limits.MaxBytes)
            {
                Fail(part, TooLarge(announcedLength + " bytes", limits));
                return;
            }
            uint sum = 0;
            long total = 0;
            await using (var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                var buffer = new byte[81920];
                while (true)
                {
                    stall.CancelAfter(limits.Stall);
                    var read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    total += read;
                    if (total > limits.MaxBytes)
                    {
                        await file.DisposeAsync().ConfigureAwait(false);
                        Fail(part, TooLarge("more than " + limits.MaxBytes + " bytes", limits));
                        return;
                    }
                    await file.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
                    sum = Crc32.Append(sum, buffer.AsSpan(0, read));
                    lock (gate)
                    {
                        received = total;
                        crc = sum;
                    }
                }
            }
            var announced = response.Content.Headers.ContentLength;
            if (announced is { } expectedLength && expectedLength != total)
            {
                Fail(part, "Cannot download '" + Url + "': the connection ended after " + total + " of " + expectedLength + " bytes.");
                return;
            }
            if (expectedCrc != 0 && sum != expectedCrc)
            {
                Fail(part, "Cannot download '" + Url + "': its checksum is " + sum.ToString("X8") + ", not the expected " + expectedCrc.ToString("X8") + ".");
                return;
            }
            var folder = Path.GetDirectoryName(DestinationPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Move(part, DestinationPath, overwrite: true);
            Finish((int)response.StatusCode, null);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the download must end: a caller polls IsDone every frame.
            var cause = ex is not OperationCanceledException ? ex.Message
                : stall.IsCancellationRequested ? "the server sent nothing for " + limits.Stall.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds."
                : "the request timed out.";
            Fail(part, "Cannot download '" + Url + "': " + cause);
        }
    }

    private string TooLarge(string size, Limits limits) =>
        "Cannot download '" + Url + "': its body is " + size + ", over the limit of " + limits.MaxBytes + " bytes.";

    private void Fail(string part, string message)
    {
        try
        {
            if (File.Exists(part)) File.Delete(part);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover part file in the cache folder is harmless; the failure is what matters.
        }
        Finish(StatusCode, message);
    }

    private void Finish(int status, string? message)
    {
        lock (gate)
        {
            statusCode = status;
            error = message;
            done = true;
        }
    }
}
