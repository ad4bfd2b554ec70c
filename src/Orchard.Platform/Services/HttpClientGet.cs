using System.Net;
using System.Text;

namespace Orchard.Platform.Services;

/// <summary>
/// Real GETs with <see cref="HttpClient"/> on a worker: a new client per GET, no redirects, no
/// decompression, the time-out and body cap of <see cref="HttpLimits"/>.
/// </summary>
public sealed class HttpClientGet : IHttpGet
{
    private readonly TimeSpan _timeout;

    /// <summary>GETs that end after <paramref name="timeout"/> (<see cref="HttpLimits.TimeoutSeconds"/> unless told).</summary>
    public HttpClientGet(TimeSpan? timeout = null)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(HttpLimits.TimeoutSeconds);
    }

    public HttpGetRequest Get(string url)
    {
        var request = new HttpGetRequest();
        if (!HttpAddress.TryParse(url, out var uri))
        {
            request.Fail(HttpLimits.NotFetchableMessage);
            return request;
        }

        // Even the connection set-up stays off the caller's thread.
        _ = Task.Run(() => FetchAsync(uri, request));
        return request;
    }

    private async Task FetchAsync(Uri uri, HttpGetRequest request)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.GivenUp);
        deadline.CancelAfter(_timeout);
        try
        {
            using var handler = new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                AutomaticDecompression = DecompressionMethods.None,
            };
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }

            if (response.Content.Headers.ContentLength > HttpLimits.MaxBodyBytes)
            {
                request.Fail(HttpLimits.TooLongMessage);
                return;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            string? body = await ReadCappedAsync(stream, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail(HttpLimits.TooLongMessage);
            }
            else
            {
                request.Succeed(body);
            }
        }
        catch (OperationCanceledException)
        {
            request.Fail(HttpLimits.TimeoutMessage);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            // The message names the failure; the address and its query stay out of it.
            request.Fail(e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal) ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (Exception e)
        {
            request.Fail(e.GetType().Name);
        }
    }

    /// <summary>The body as UTF-8 text, or none when it goes past the cap; reading stops there.</summary>
    private static async Task<string?> ReadCappedAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[HttpLimits.MaxBodyBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return Encoding.UTF8.GetString(buffer, 0, length);
            }

            length += read;
        }

        return null;
    }
}
