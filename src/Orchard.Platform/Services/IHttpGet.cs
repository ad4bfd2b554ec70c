using System.Diagnostics.CodeAnalysis;

namespace Orchard.Platform.Services;

/// <summary>
/// The HTTP client: one GET whose answer comes later. The game polls the returned request from
/// its frames, so no frame ever waits on the network.
/// </summary>
public interface IHttpGet
{
    /// <summary>Starts a GET of <paramref name="url"/>; anything but an http or https address fails at once without I/O.</summary>
    HttpGetRequest Get(string url);
}

/// <summary>Limits every GET keeps to.</summary>
public static class HttpLimits
{
    /// <summary>A GET that has not fully answered by then is a failure.</summary>
    public const float TimeoutSeconds = 5f;

    /// <summary>Largest body accepted; a longer one is a failure.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>The failure text of a GET that ran out of time.</summary>
    public static readonly string TimeoutMessage = $"no answer within {TimeoutSeconds:0} s";

    /// <summary>The failure text of a GET whose body is too long.</summary>
    public static readonly string TooLongMessage = $"the answer is longer than {MaxBodyBytes / 1024} KiB";

    /// <summary>The failure text of a GET of an address that may not be fetched.</summary>
    public const string NotFetchableMessage = "not an absolute http or https address";
}

/// <summary>The rule for which addresses may be fetched or opened.</summary>
public static class HttpAddress
{
    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool TryParse(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
        {
            return true;
        }

        uri = null;
        return false;
    }
}

/// <summary>
/// One GET in flight. A worker completes it once, with a body or a failure text; the game reads
/// it on its own thread, and may give it up, which ends the transfer.
/// </summary>
public sealed class HttpGetRequest
{
    private readonly CancellationTokenSource _giveUp = new();
    private Answer? _answer;

    /// <summary>Whether the answer (a body or a failure) has arrived.</summary>
    public bool IsDone => Volatile.Read(ref _answer) is not null;

    /// <summary>The body, when the GET succeeded.</summary>
    public string? Body => Volatile.Read(ref _answer)?.Body;

    /// <summary>Why the GET failed, when it did.</summary>
    public string? Failure => Volatile.Read(ref _answer)?.Failure;

    /// <summary>Ended by <see cref="GiveUp"/>; the transfer should stop.</summary>
    public CancellationToken GivenUp => _giveUp.Token;

    /// <summary>Completes with <paramref name="body"/>; false when the request was already complete.</summary>
    public bool Succeed(string body) => Complete(new Answer(body, null));

    /// <summary>Completes with the failure <paramref name="message"/>; false when the request was already complete.</summary>
    public bool Fail(string message) => Complete(new Answer(null, message));

    /// <summary>The game no longer waits: completes as timed out and ends the transfer.</summary>
    public void GiveUp()
    {
        if (Fail(HttpLimits.TimeoutMessage))
        {
            // The transfer's own clean-up runs on a worker, not inside the game's frame.
            _ = _giveUp.CancelAsync();
        }
    }

    private bool Complete(Answer answer) => Interlocked.CompareExchange(ref _answer, answer, null) is null;

    private sealed record Answer(string? Body, string? Failure);
}

/// <summary>Fails every GET at once: the network of headless runs.</summary>
public sealed class OfflineHttpGet : IHttpGet
{
    /// <summary>The failure text of every GET.</summary>
    public const string OfflineMessage = "no network in this run";

    public HttpGetRequest Get(string url)
    {
        var request = new HttpGetRequest();
        request.Fail(OfflineMessage);
        return request;
    }
}
