/*
 * Runs country lookups with the real HTTP client against loopback servers and checks what the game
 * ends up with. Each row of the case table gives a service number, a server behaviour and the
 * expected attempts, location and error. The theory builds a server from the row, points the
 * matching service URL at it and runs the lookup to its end while WatchedHttpGet holds back frames
 * until the answers are in. A second server, the bystander, is the target of redirects and
 * external entities and must receive no request.
 */
using System.Text;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;
using Orchard.Tests.Support;
using static Orchard.Tests.Support.LoopbackServer;

namespace Orchard.Tests.Ads;

/// <summary>Lookups with the real HTTP client against servers on 127.0.0.1 that these tests own.</summary>
public sealed class LoopbackLookupTests : IDisposable
{
    private const string NoError = "*NoError*";
    private const string Initial = "*InitialValue*";
    private const string NotXml = "the answer is not valid XML (line ";
    /// <summary>
    /// The query as the server receives it, key included. One case sends it back as the country, so
    /// the key ends up in the location and the published texts have to mask it.
    /// </summary>
    private const string Echoed = "/check?access_key=" + LookupHost.Key + "&output=xml&fields=country_code";

    // A file an external entity could reach: if it were read, the country would be found.
    private static readonly string CountryFile = WriteCountryFile();

    /// <summary>
    /// Rows are keyed by the test name. An answer that can be read but is rejected, such as XX,
    /// ends after 1 attempt with its own error, while a failed request or unreadable answer takes 3
    /// attempts and leaves the initial location. The two bodies around the cap differ by one
    /// character: "DE\n" is 3, so MaxBodyBytes - 3 fillers give exactly the cap and MaxBodyBytes -
    /// 2 give one more.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["address and country"] = new(1, _ => Answer("1.2.3.4<br>DE"), 1, "DE", true, NoError),
        ["code and line feed"] = new(2, _ => Answer("DE\n"), 1, "DE", true, NoError),
        ["xml"] = new(3, _ => Answer("<result><country_code>DE</country_code></result>"), 1, "DE", true, NoError),
        ["a body of exactly the cap"] = new(2, _ => Answer("DE\n" + new string('x', HttpLimits.MaxBodyBytes - 3)), 1, "DE", true, NoError),
        ["refused"] = new(3, _ => Answer("unused"), 3, Initial, false, "Connection refused", Refused: true),
        ["500"] = new(3, _ => e => e.WriteAsync(Head($"500 Broken {e.Target}", "Content-Length: 0")), 3, Initial, false, "HTTP 500 Broken /check?access_key=***&output=xml"),
        ["held past the time-out"] = new(3, _ => e => Task.Delay(Timeout.Infinite, e.Stopped), 3, Initial, false, HttpLimits.TimeoutMessage, TimesOut: true),
        ["drip-fed"] = new(3, _ => DripAsync, 3, Initial, false, HttpLimits.TimeoutMessage, TimesOut: true),
        ["over the cap"] = new(2, _ => Answer("DE\n" + new string('x', HttpLimits.MaxBodyBytes - 2)), 3, Initial, false, HttpLimits.TooLongMessage),
        ["over the cap without a length"] = new(2, _ => e => e.WriteAsync(Head("200 OK") + "DE\n" + new string('x', 3 * HttpLimits.MaxBodyBytes)), 3, Initial, false, HttpLimits.TooLongMessage),
        ["an endless chunked body"] = new(3, _ => EndlessChunksAsync, 3, Initial, false, HttpLimits.TooLongMessage),
        ["a redirect"] = new(2, other => e => e.WriteAsync(Head("302 Found", $"Location: {other}", "Content-Length: 0")), 3, Initial, false, "HTTP 302 Found"),
        ["a carriage return"] = new(2, _ => Answer("DE\r\n"), 1, "DE\r", false, "*ErrorCountryNo2Chars*"),
        ["XX"] = new(2, _ => Answer("XX"), 1, "XX", false, "*ErrorCountryXX*"),
        ["empty"] = new(2, _ => Answer(""), 1, "*ErrorCountryIsEmpty*", false, "*ErrorCountryIsEmpty*"),
        ["no <br>"] = new(1, _ => Answer("1.2.3.4"), 3, Initial, false, "the answer has no second field"),
        ["the query echoed"] = new(3, _ => e => Answer($"<result><country_code>{e.Target.Replace("&", "&amp;", StringComparison.Ordinal)}</country_code></result>")(e), 1, Echoed, false, "*ErrorCountryNo2Chars*"),
        ["XXE at a server"] = new(3, other => Answer($"""<?xml version="1.0"?><!DOCTYPE result [<!ENTITY c SYSTEM "{other}">]><result><country_code>&c;</country_code></result>"""), 3, Initial, false, NotXml),
        ["XXE at a file"] = new(3, _ => Answer($"""<?xml version="1.0"?><!DOCTYPE result [<!ENTITY c SYSTEM "file://{CountryFile}">]><result><country_code>&c;</country_code></result>"""), 3, Initial, false, NotXml),
        ["billion laughs"] = new(3, _ => Answer(BillionLaughs()), 3, Initial, false, NotXml),
    };

    // Answers "DE" to anything: a request reaching it would be a fault.
    private readonly LoopbackServer _bystander = new(Answer("1.2.3.4<br>DE"));

    /// <summary>
    /// Only the names are handed to the theory: Case is private and holds delegates, so it can't
    /// appear in this public signature. The test looks the row up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    public void Dispose() => _bystander.Dispose();

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_lookup_over_loopback(string name)
    {
        var c = Cases[name];
        // The server is started in the refused case too, though the lookup is sent elsewhere; its
        // request count must then stay 0.
        using var server = new LoopbackServer(c.Respond(_bystander.Url()));
        // Each service has its own path: 1 asks "/", 2 "/country" and 3 "/check", which is the
        // path the echoed query and the HTTP 500 text expect.
        string url = c.Refused ? RefusingUrl("/check") : server.Url(c.Service switch { 2 => "/country", 3 => "/check", _ => "/" });
        // Only cases that must time out get the 1 second limit, which keeps them short without
        // making the others depend on a fast machine.
        var http = new WatchedHttpGet(new HttpClientGet(c.TimesOut ? TimeSpan.FromSeconds(1) : null));
        var host = new LookupHost(http, new Dictionary<string, string>
        {
            [$"LocationService{c.Service}Url"] = url,
            ["LocationServiceAccessKey"] = LookupHost.Key,
        });

        host.RunToEnd(host.Lookup(c.Service), http.AwaitAnswers);

        Assert.Equal(c.Attempts, http.Requests.Count);
        // The client's count and the server's agree except on refusal, where 3 requests are made
        // and none arrives.
        Assert.Equal(c.Refused ? 0 : c.Attempts, server.Requests);
        // Proves that neither the redirect nor the external entity was followed.
        Assert.Equal(0, _bystander.Requests);
        Assert.Equal(c.Location, host.Ads.ParamLocation);
        Assert.Equal(c.Detected, host.Ads.IsLocationDetected);
        Assert.False(host.Ads.IsLocationDetecting);
        // The report shows the masked location but gives the length of the unmasked one, so the
        // two are worked out separately here.
        string shown = NetworkText.Shown(c.Location, LookupHost.Key);
        Assert.StartsWith($" Country{c.Service}={shown}; chars={c.Location.Length}; CountryError{c.Service}={c.Error}", host.Report, StringComparison.Ordinal);
        // Each attempt of an undetected country logs one exception, including the single attempt
        // of an answer that was read and rejected.
        Assert.Equal(c.Detected ? 0 : c.Attempts, host.Log.Lines.Count(l => l.Level == LogLevel.Exception));
        Assert.DoesNotContain(host.Published(), t => t.Contains(LookupHost.Key, StringComparison.Ordinal));
        Assert.All(host.Published(), t => Assert.True(t.Length <= 400, $"a published text of {t.Length} characters"));
    }

    private static async Task DripAsync(Exchange e)
    {
        // The promised 100 bytes match the 100 writes below, so the answer is valid and merely
        // slow.
        await e.WriteAsync(Head("200 OK", "Content-Length: 100"));
        for (int i = 0; i < 100; i++)
        {
            await e.WriteAsync("D");
            // At 200 ms a byte the body takes about 20 seconds. Each gap is far below the 1 second
            // limit, so a limit on the silence between bytes would not stop it; only one on the
            // whole answer does.
            await Task.Delay(200, e.Stopped);
        }
    }

    private static async Task EndlessChunksAsync(Exchange e)
    {
        await e.WriteAsync(Head("200 OK", "Transfer-Encoding: chunked"));
        // Chunk sizes are written in hexadecimal, so "400" announces the 0x400 = 1024 characters
        // that follow.
        string chunk = $"400\r\n{new string('x', 0x400)}\r\n";
        // The closing zero-length chunk is never sent. The loop has no exit of its own and ends
        // only when a write throws.
        while (true)
        {
            await e.WriteAsync(chunk);
        }
    }

    /// <summary>
    /// Builds nested entities: l0 is "lol" and each of l1 to l9 names the one before it ten times.
    /// Expanding &amp;l9; would give 10^9 copies, or 3 billion characters, from a document of well
    /// under a thousand.
    /// </summary>
    private static string BillionLaughs()
    {
        var dtd = new StringBuilder("<!ENTITY l0 \"lol\">");
        for (int i = 1; i <= 9; i++)
        {
            dtd.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        }

        return $"<?xml version=\"1.0\"?><!DOCTYPE result [{dtd}]><result><country_code>&l9;</country_code></result>";
    }

    private static string WriteCountryFile()
    {
        // The unique name keeps test runs that share the temporary folder from writing the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), "orchard-tests", $"country-{Guid.NewGuid():N}.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "DE");
        return path;
    }

    /// <summary>One server behaviour (given the bystander's address) and what the lookup must end with.</summary>
    private sealed record Case(int Service, Func<string, Func<Exchange, Task>> Respond, int Attempts, string Location, bool Detected, string Error, bool TimesOut = false, bool Refused = false);

    /// <summary>The real client, with the requests kept so a test can wait for their answers between frames.</summary>
    private sealed class WatchedHttpGet(IHttpGet inner) : IHttpGet
    {
        /// <summary>
        /// Holds every request made through this client, retries included, so its count is the
        /// number of attempts.
        /// </summary>
        private readonly List<HttpGetRequest> _requests = [];

        public IReadOnlyList<HttpGetRequest> Requests => _requests;

        public HttpGetRequest Get(string url)
        {
            var request = inner.Get(url);
            _requests.Add(request);
            return request;
        }

        /// <summary>Waits (bounded) until every request has its answer, so game time does not run past a slow loopback.</summary>
        public void AwaitAnswers() => SpinWait.SpinUntil(() => _requests.TrueForAll(r => r.IsDone), TimeSpan.FromSeconds(15));
    }
}
