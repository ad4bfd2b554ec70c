namespace Orchard.Platform.Services;

/// <summary>The answer to an advertising-identifier request: the identifier, whether ad tracking is allowed, and an error text that may be absent or empty.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string? error);

/// <summary>
/// The phone's asynchronous advertising-identifier request. The answer may come later and on
/// any thread; <see cref="PlatformServices.RequestAdvertisingIdentifier"/> hands it to the main thread.
/// </summary>
public interface IAdvertisingIdentifier
{
    /// <summary>Issues the request; false when it cannot be issued, and then no answer comes.</summary>
    bool Request(AdvertisingIdentifierCallback callback);
}

/// <summary>
/// The desktop's request: a desktop has no ad-tracking setting of its own, so it can be issued
/// only when config.json's <c>AdTrackingSetting</c> is "allowed" or "refused"; it then answers
/// that at once, with an all-zero identifier and no error text (the game gets it at the next frame).
/// </summary>
public sealed class ConfiguredAdvertisingIdentifier(DeploymentConfig config) : IAdvertisingIdentifier
{
    /// <summary>The identifier of a device that gives none.</summary>
    public const string NoIdentifier = "00000000-0000-0000-0000-000000000000";

    /// <summary>The configuration key of the answer: <see cref="Allowed"/>, <see cref="Refused"/>, or none (the request cannot be issued).</summary>
    public const string SettingKey = "AdTrackingSetting";

    /// <summary>The setting that allows ad tracking.</summary>
    public const string Allowed = "allowed";

    /// <summary>The setting that refuses ad tracking.</summary>
    public const string Refused = "refused";

    /// <summary>Answers the configured setting; false without one.</summary>
    public bool Request(AdvertisingIdentifierCallback callback)
    {
        bool? enabled = config.Value(SettingKey) switch
        {
            Allowed => true,
            Refused => false,
            _ => null,
        };
        if (enabled is not bool answer)
        {
            return false;
        }

        callback(NoIdentifier, answer, null);
        return true;
    }
}

/// <summary>
/// The request of tests: issuable or not, and answered only when the test says so, at once or
/// from a worker thread; it may also never be answered.
/// </summary>
public sealed class ScriptedAdvertisingIdentifier : IAdvertisingIdentifier
{
    private AdvertisingIdentifierCallback? _pending;

    /// <summary>Whether requests can be issued.</summary>
    public bool Issuable { get; init; } = true;

    /// <summary>Requests issued so far.</summary>
    public int Requests { get; private set; }

    /// <summary>A request waits for its answer.</summary>
    public bool IsPending => _pending is not null;

    /// <summary>Keeps the callback when issuable.</summary>
    public bool Request(AdvertisingIdentifierCallback callback)
    {
        if (!Issuable)
        {
            return false;
        }

        Requests++;
        _pending = callback;
        return true;
    }

    /// <summary>Answers the pending request from a new worker thread and waits for that thread to end.</summary>
    public void AnswerFromWorker(bool trackingEnabled, string? error)
    {
        var callback = _pending ?? throw new InvalidOperationException("no request is pending");
        _pending = null;
        var worker = new Thread(() => callback("test-id", trackingEnabled, error)) { IsBackground = true };
        worker.Start();
        worker.Join();
    }
}
