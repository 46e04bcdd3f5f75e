/*
 * Turns a web address into the text of one small document, or into a sentence saying why there is
 * none. Start puts FetchAsync on the thread pool, and a token cancelled beforehand still yields a
 * FetchResult because Task.Run itself gets no token. FetchAsync checks the address, follows
 * redirects itself, and hands a 200 answer to ReadCapped, which reads and decodes the body.
 * Cancellation, timeouts, and request and read errors come back as an Error text rather than as
 * exceptions. Requests share the one static Client.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Hopscape.Game.Services;

/// <summary>The end of one fetch: the document's text, or why there is none.</summary>
public sealed record FetchResult(string? Text, string? Error)
{
    public static FetchResult Fail(string error) => new(null, error);
}

/// <summary>
/// Fetches one small document over http or https, away from the frame loop: one client for the process,
/// a short timeout, a cap on what is read, redirects followed only to http or https addresses.
/// </summary>
public static class NoticeFetcher
{
    /// <summary>
    /// Must stay declared above Client: static fields are initialised in text order, and Client's
    /// initialiser reads this value.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    public const int MaxBytes = 64 * 1024;
    public const int MaxRedirects = 5;

    /// <summary>The process's one client. Redirects are followed by hand, so each target's scheme is checked.</summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = Timeout,
        UseCookies = false,
    })
    {
        Timeout = Timeout,
        MaxResponseContentBufferSize = MaxBytes,
    };

    public static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Starts the fetch on the thread pool; the frame loop only looks at the finished task.</summary>
    public static Task<FetchResult> Start(string url, CancellationToken cancel) => Task.Run(() => FetchAsync(url, cancel), CancellationToken.None);

    public static async Task<FetchResult> FetchAsync(string url, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsHttp(uri) || uri.Host.Length == 0)
            return FetchResult.Fail($"\"{url}\" is not an http or https address");
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                // Returns once the headers are in, so status and declared length are judged before
                // the body is read; ReadCapped then enforces the cap on the stream.
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                // A 3xx without a Location header, such as 304, falls through to the status check
                // and fails there.
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    // hop counts the redirects already followed: five are followed, and a sixth
                    // arrives with hop at 5 and fails.
                    if (hop >= MaxRedirects) return FetchResult.Fail($"more than {MaxRedirects} redirects");
                    // A relative target resolves against the current address: "c" from "/a/b"
                    // gives "/a/c".
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsHttp(next)) return FetchResult.Fail($"redirect to a {next.Scheme}: address refused ({next})");
                    uri = next;
                    continue;
                }
                if (response.StatusCode != HttpStatusCode.OK)
                    return FetchResult.Fail($"the server answered {status} {response.ReasonPhrase}");
                // The declared length may be absent, as with a chunked answer; ReadCapped then
                // catches an oversized body.
                if (response.Content.Headers.ContentLength is long length && length > MaxBytes)
                    return FetchResult.Fail($"the document is {length} bytes, over the {MaxBytes}-byte cap");
                return await ReadCapped(response, cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // A timeout raises the same exception type as a cancel, so the caller's token tells
            // them apart.
            return FetchResult.Fail(cancel.IsCancellationRequested ? "the fetch was cancelled" : $"no answer within {Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException ex)
        {
            return FetchResult.Fail("the request failed: " + ex.Message);
        }
        catch (IOException ex)
        {
            return FetchResult.Fail("the answer could not be read: " + ex.Message);
        }
    }

    private static async Task<FetchResult> ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The spare byte separates a body of exactly 65536 bytes, which is accepted, from a longer
        // one, which fills all 65537.
        var buffer = new byte[MaxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            // One read may return only part of the body, so reading goes on until the end or a
            // full buffer.
            int n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) return FetchResult.Fail($"the document is over the {MaxBytes}-byte cap");
        // The strict decoder throws on invalid bytes instead of substituting characters; an empty
        // body gives empty text, not an error.
        try { return new FetchResult(new UTF8Encoding(false, true).GetString(buffer, 0, total), null); }
        catch (DecoderFallbackException) { return FetchResult.Fail("the document is not UTF-8 text"); }
    }
}
