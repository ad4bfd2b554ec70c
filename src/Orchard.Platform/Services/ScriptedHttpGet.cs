namespace Orchard.Platform.Services;

/// <summary>
/// The HTTP client of tests: answers GETs from a script, in order, and keeps every request.
/// A held request answers only when the test completes it; one without a script line fails.
/// </summary>
public sealed class ScriptedHttpGet : IHttpGet
{
    /// <summary>The failure text of a GET beyond the script.</summary>
    public const string UnscriptedMessage = "no scripted answer";

    private readonly Queue<Action<HttpGetRequest>> _script = new();
    private readonly List<(string Url, HttpGetRequest Request)> _requests = [];

    /// <summary>The GETs so far, oldest first.</summary>
    public IReadOnlyList<(string Url, HttpGetRequest Request)> Requests => _requests;

    /// <summary>The next GET answers <paramref name="body"/> at once.</summary>
    public ScriptedHttpGet Answer(string body) => Then(r => r.Succeed(body));

    /// <summary>The next GET fails at once with <paramref name="message"/>.</summary>
    public ScriptedHttpGet Fail(string message) => Then(r => r.Fail(message));

    /// <summary>The next GET answers <paramref name="body"/> from a worker thread, at some later moment.</summary>
    public ScriptedHttpGet AnswerFromWorker(string body) => Then(r => Task.Run(() => r.Succeed(body)));

    /// <summary>The next GET stays open until the test completes it (or never).</summary>
    public ScriptedHttpGet Hold() => Then(static _ => { });

    public HttpGetRequest Get(string url)
    {
        var request = new HttpGetRequest();
        _requests.Add((url, request));
        if (!HttpAddress.TryParse(url, out _))
        {
            request.Fail(HttpLimits.NotFetchableMessage);
        }
        else if (_script.TryDequeue(out var answer))
        {
            answer(request);
        }
        else
        {
            request.Fail(UnscriptedMessage);
        }

        return request;
    }

    private ScriptedHttpGet Then(Action<HttpGetRequest> answer)
    {
        _script.Enqueue(answer);
        return this;
    }
}
