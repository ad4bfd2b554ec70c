using System.Xml;
using System.Xml.Linq;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Routines;
using Orchard.Platform.Services;

namespace Korvan.App;

/// <summary>The country lookup: the user's country from the public IP address, asked of a web service.</summary>
public partial class MyAds
{
    private const string NoServerMessage = "no location service is configured for this number";

    // The wait before each attempt, by the attempts already made; the last one repeats.
    private static readonly Wait[] RetryWaits =
    [
        Wait.ForSeconds(1f),
        Wait.ForSeconds(3f),
        Wait.ForSeconds(10f),
        Wait.ForSeconds(30f),
        Wait.ForSeconds(60f),
    ];

    private static readonly XmlReaderSettings LocationXmlSettings = new()
    {
        // Answers are plain documents: a DTD is refused, so no entity can reach a file, a server or the memory.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = HttpLimits.MaxBodyBytes,
    };

    /// <summary>The country code found, or what the failed lookups left.</summary>
    internal string ParamLocation => _paramLocation;

    /// <summary>A valid country code was found in this run.</summary>
    internal bool IsLocationDetected => _isLocationDetected;

    /// <summary>A lookup is running.</summary>
    internal bool IsLocationDetecting => _isLocationDetecting;

    private bool IsCanConnectToLocationService => !_isLocationDetected && !_isLocationDetecting && MyApp.IsActive;

    /// <summary>
    /// The lookup routine: up to <paramref name="maxRetries"/> attempts at service
    /// <paramref name="serviceNumber"/>, each after its wait and within the time-out; then the report.
    /// </summary>
    internal IEnumerator<Wait?> GetIpCountry(int serviceNumber, int maxRetries)
    {
        var services = Scene.Services;
        if (_isLocationDetecting)
        {
            services.Log.Warning(Tag + " already getting ip country");
            yield break;
        }

        _isLocationDetecting = true;
        Exception? debugException = null;
        string? secret = services.Config.Value(nameof(MySource.LocationServiceAccessKey));
        var (locationServiceUrl, shownUrl) = LocationServiceAddress(serviceNumber, services.Config);
        bool hasServer = HttpAddress.TryParse(locationServiceUrl, out _);
        if (!hasServer)
        {
            services.Log.Error(Tag + " no server !!!");
        }

        int connectionRetries = 0;
        while (MyApp.IsActive && !_isLocationDetected && connectionRetries < maxRetries)
        {
            services.Log.Info(Tag + " Connecting to location service " + NetworkText.Shown(shownUrl, secret));
            var sec = RetryWaits[Math.Min(connectionRetries, RetryWaits.Length - 1)];
            connectionRetries++;
            yield return sec;

            string? failure = NoServerMessage;
            if (hasServer)
            {
                var request = services.Http.Get(locationServiceUrl);
                float giveUpAt = Time.Time + HttpLimits.TimeoutSeconds;
                while (!request.IsDone && Time.Time < giveUpAt)
                {
                    yield return null;
                }

                request.GiveUp();
                failure = request.Body is { } locationResponse
                    ? TakeCountry(serviceNumber, locationResponse, secret, ref connectionRetries, maxRetries)
                    : request.Failure;
            }

            if (failure is null)
            {
                _isLocationDetected = true;
                debugException = null;
            }
            else
            {
                debugException = new LocationLookupException(NetworkText.Shown(failure, secret));
                services.Log.Exception(debugException);
            }
        }

        string message = debugException?.Message ?? _paramLocationErrorNoError;
        if (message.Length == 0)
        {
            message = _paramLocationErrorIsEmpty;
        }

        string shownLocation = NetworkText.Shown(_paramLocation, secret);
        services.Log.Info($"{Tag} Country{serviceNumber}={shownLocation}; chars={_paramLocation.Length}; CountryError{serviceNumber}={message}");
        services.Analytics.Event(Tag, ($"Country{serviceNumber}", shownLocation), ($"CountryError{serviceNumber}", message));
        _isLocationDetecting = false;
    }

    /// <summary>The request address and the address as logged (service 3's without its query, which holds the key).</summary>
    private static (string Url, string Shown) LocationServiceAddress(int serviceNumber, DeploymentConfig config)
    {
        switch (serviceNumber)
        {
            case 3 when config.Value(nameof(MySource.LocationService3Url)) is { } url && config.Value(nameof(MySource.LocationServiceAccessKey)) is { } key:
                return ($"{url}?access_key={Uri.EscapeDataString(key)}&output=xml&fields=country_code", url);
            case 2 when config.Value(nameof(MySource.LocationService2Url)) is { } url:
                return (url, url);
            case 1 when config.Value(nameof(MySource.LocationService1Url)) is { } url:
                return (url, url);
            default:
                return (string.Empty, string.Empty);
        }
    }

    /// <summary>Parses the answer of service <paramref name="serviceNumber"/> into <see cref="_paramLocation"/> and validates it; the failure text, or none.</summary>
    private string? TakeCountry(int serviceNumber, string locationResponse, string? secret, ref int connectionRetries, int maxRetries)
    {
        Scene.Services.Log.Info(Tag + " Raw location response: " + NetworkText.Shown(locationResponse, secret));
        string? part;
        switch (serviceNumber)
        {
            case 1:
                string[] fields = locationResponse.Replace("<br>", "~", StringComparison.Ordinal).Split('~');
                if (fields.Length < 2)
                {
                    return "the answer has no second field";
                }

                part = fields[1];
                break;
            case 2:
                part = locationResponse.Split('\n')[0];
                break;
            case 3:
                if (!TryReadXmlCountry(locationResponse, out part, out string? xmlFailure))
                {
                    return xmlFailure;
                }

                break;
            default:
                return NoServerMessage;
        }

        _paramLocation = part switch
        {
            null => _paramLocationErrorIsNull,
            "" => _paramLocationErrorIsEmpty,
            _ => part,
        };
        string? invalid = part switch
        {
            null => _paramLocationErrorIsNull,
            "" => _paramLocationErrorIsEmpty,
            { Length: not 2 } => _paramLocationErrorIsNo2Chars,
            "XX" => _paramLocationErrorIsXX,
            _ => null,
        };
        if (invalid is not null)
        {
            // The service answered, but with no usable code: asking again would give the same.
            connectionRetries = maxRetries;
        }

        return invalid;
    }

    /// <summary>The text of <c>country_code</c> under the root <c>result</c>; a DTD, bad XML or a missing element is a failure.</summary>
    private static bool TryReadXmlCountry(string locationResponse, out string? code, out string? failure)
    {
        code = null;
        XDocument document;
        try
        {
            using var reader = XmlReader.Create(new StringReader(locationResponse), LocationXmlSettings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            // A DTD lands here too; the position says enough without quoting the answer.
            failure = $"the answer is not valid XML (line {e.LineNumber}, position {e.LinePosition})";
            return false;
        }

        if (document.Root is not { } root || root.Name != "result")
        {
            failure = "the answer has no result element";
            return false;
        }

        if (root.Element("country_code") is not { } countryCode)
        {
            failure = "the answer has no country_code element";
            return false;
        }

        code = countryCode.Value;
        failure = null;
        return true;
    }

    /// <summary>A failed lookup attempt, as logged and reported; its text holds no secret.</summary>
    private sealed class LocationLookupException(string message) : Exception(message);
}
