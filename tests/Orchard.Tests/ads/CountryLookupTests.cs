/*
 * Checks the ads controller's country lookup: parsing and validating the three services' answers,
 * the retries, and what is logged and sent to analytics. LookupHost supplies a headless game with
 * a scripted network, and a test starts the lookup as a routine and runs frames until it ends. The
 * results are then read from the controller's ParamLocation, IsLocationDetected and
 * IsLocationDetecting, and from the recorded requests, log and analytics. An attempt that yields
 * no country text is retried up to three times, while a text that is read but rejected ends the
 * lookup at once.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Tests.Ads;

public class CountryLookupTests
{
    private const string Url1 = "http://one.example/";
    private const string Url2 = "http://two.example/country";
    private const string Url3 = "http://three.example/check";

    /// <summary>
    /// Shared by the tests of this class, so a test that needs a setting removed works on a copy.
    /// </summary>
    private static readonly Dictionary<string, string> AllServices = new()
    {
        ["LocationService1Url"] = Url1,
        ["LocationService2Url"] = Url2,
        ["LocationService3Url"] = Url3,
        ["LocationServiceAccessKey"] = LookupHost.Key,
    };

    /// <summary>One scripted answer: the country left, whether it counts as found, the attempts made and the reported error.</summary>
    public static TheoryData<int, string, string, bool, int, string> Answers => new()
    {
        { 1, "1.2.3.4<br>DE", "DE", true, 1, "*NoError*" },
        { 1, "1.2.3.4<br>DE<br>Berlin", "DE", true, 1, "*NoError*" },
        { 2, "DE\n", "DE", true, 1, "*NoError*" },
        { 2, "de", "de", true, 1, "*NoError*" },
        { 3, "<result><country_code>DE</country_code></result>", "DE", true, 1, "*NoError*" },
        { 2, "DE\r\n", "DE\r", false, 1, "*ErrorCountryNo2Chars*" },
        { 1, "1.2.3.4<br> DE", " DE", false, 1, "*ErrorCountryNo2Chars*" },
        { 2, "XX", "XX", false, 1, "*ErrorCountryXX*" },
        { 2, "", "*ErrorCountryIsEmpty*", false, 1, "*ErrorCountryIsEmpty*" },
        { 3, "<result><country_code/></result>", "*ErrorCountryIsEmpty*", false, 1, "*ErrorCountryIsEmpty*" },
        { 1, "1.2.3.4", "*InitialValue*", false, 3, "the answer has no second field" },
        { 3, "<answer><country_code>DE</country_code></answer>", "*InitialValue*", false, 3, "the answer has no result element" },
        { 3, "<result><country>DE</country></result>", "*InitialValue*", false, 3, "the answer has no country_code element" },
        { 3, "<result><country_code>DE</country_code>", "*InitialValue*", false, 3, "the answer is not valid XML (line " },
    };

    /// <summary>
    /// The rows fall into three groups. Two characters other than "XX" are accepted after one
    /// attempt, in either case. A text that was read but is invalid also ends after one attempt and
    /// stays in the location: "DE\r\n" loses just its "\n", leaving three characters. An answer
    /// whose structure cannot be read is tried three times and leaves "*InitialValue*".
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_parsed_validated_and_reported(int service, string body, string location, bool detected, int attempts, string error)
    {
        // The same body is scripted three times because the rows with an unreadable structure use
        // up one answer per attempt.
        var http = new ScriptedHttpGet().Answer(body).Answer(body).Answer(body);
        var host = new LookupHost(http, AllServices);

        host.RunToEnd(host.Lookup(service));

        Assert.Equal(location, host.Ads.ParamLocation);
        Assert.Equal(detected, host.Ads.IsLocationDetected);
        Assert.False(host.Ads.IsLocationDetecting);
        Assert.Equal(attempts, http.Requests.Count);
        Assert.Equal(attempts, host.AdsLines(LogLevel.Info).Count(l => l.StartsWith(" Connecting to location service ", StringComparison.Ordinal)));
        Assert.Equal(attempts, host.AdsLines(LogLevel.Info).Count(l => l == " Raw location response: " + NetworkText.Shown(body)));
        // A rejected answer logs an exception too, even though it is not retried: "XX" gives one
        // attempt and one exception.
        Assert.Equal(detected ? 0 : attempts, host.Log.Lines.Count(l => l.Level == LogLevel.Exception));
        // The length is that of the location itself, not of its shown form. The check is on the
        // start of the line because the XML error goes on with a position after "(line ".
        Assert.StartsWith($" Country{service}={NetworkText.Shown(location)}; chars={location.Length}; CountryError{service}={error}", host.Report, StringComparison.Ordinal);
        // One event goes out per lookup, not per attempt, so three failed attempts still give a
        // single event.
        var (name, values) = Assert.Single(host.Analytics.Events);
        Assert.Equal("{Korvan.App.MyAds}", name);
        Assert.Equal([$"Country{service}", $"CountryError{service}"], values.Select(v => v.Name));
        Assert.Equal(NetworkText.Shown(location), values[0].Value);
        Assert.StartsWith(error, values[1].Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Failed_attempts_follow_waits_of_1_3_and_10_seconds_and_the_last_failure_is_reported()
    {
        var http = new ScriptedHttpGet().Fail("refused 1").Fail("refused 2").Fail("refused 3");
        var host = new LookupHost(http, AllServices);
        // Building the host has already run a frame, so times are taken relative to this moment.
        double start = host.Now;
        var routine = host.Lookup(2);

        var asked = new List<double>();
        while (!routine.IsDone)
        {
            // A request count that grew during the frame marks the frame in which an attempt was
            // made.
            int before = http.Requests.Count;
            host.Host.RunFrame();
            if (http.Requests.Count > before)
            {
                asked.Add(host.Now - start);
            }
        }

        // The waits come before the attempts and add up: 1, then 1 + 3 = 4, then 4 + 10 = 14.
        // Exact equality works because a step of 1/16 second has no rounding error in binary.
        Assert.Equal([1.0, 4.0, 14.0], asked);
        Assert.All(http.Requests, r => Assert.Equal(Url2, r.Url));
        // The location still holds its initial marker, which is 14 characters long, and of the
        // three errors just the last is reported.
        Assert.Equal(" Country2=*InitialValue*; chars=14; CountryError2=refused 3", host.Report);
        Assert.Equal(3, host.Log.Lines.Count(l => l.Level == LogLevel.Exception));
    }

    [Fact]
    public void A_request_without_an_answer_is_given_up_after_5_seconds_and_retried()
    {
        var http = new ScriptedHttpGet().Hold().Hold().Answer("DE\n");
        var host = new LookupHost(http, AllServices);
        double start = host.Now;
        var routine = host.Lookup(2);

        var asked = new List<double>();
        while (!routine.IsDone)
        {
            int before = http.Requests.Count;
            host.Host.RunFrame();
            if (http.Requests.Count > before)
            {
                asked.Add(host.Now - start);
            }
        }

        // 1 s, 5 s given up, 3 s, 5 s given up, 10 s.
        Assert.Equal([1.0, 9.0, 24.0], asked);
        // Giving up also cancels the request's token, so the network side can tell that nobody
        // waits for it any more.
        Assert.True(http.Requests[0].Request.GivenUp.IsCancellationRequested);
        Assert.Equal("DE", host.Ads.ParamLocation);
        Assert.True(host.Ads.IsLocationDetected);
        // Each of the two held requests logs its own timeout, although the lookup succeeds in the
        // end.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains(HttpLimits.TimeoutMessage, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_answer_from_a_worker_thread_is_taken_on_a_later_frame()
    {
        var http = new ScriptedHttpGet().AnswerFromWorker("1.2.3.4<br>FR");
        var host = new LookupHost(http, AllServices);

        // Before each frame the test waits up to 1000 ms for the worker's answer, so frames do not
        // race ahead through the 5-second limit in game time. Before the first request the list is
        // empty, All is true and there is no wait.
        host.RunToEnd(host.Lookup(1), () => SpinWait.SpinUntil(() => http.Requests.All(r => r.Request.IsDone), 1000));

        Assert.Equal("FR", host.Ads.ParamLocation);
        Assert.True(host.Ads.IsLocationDetected);
        Assert.Single(http.Requests);
    }

    /// <summary>
    /// Service 3 needs both its address and the access key, so it fails when either is removed.
    /// Services 4 and 0 match none of the three configured addresses.
    /// </summary>
    [Theory]
    [InlineData(1, "LocationService1Url")]
    [InlineData(2, "LocationService2Url")]
    [InlineData(3, "LocationService3Url")]
    [InlineData(3, "LocationServiceAccessKey")]
    [InlineData(4, "")]
    [InlineData(0, "")]
    public void Without_a_usable_address_no_request_is_made_and_every_attempt_fails(int service, string unset)
    {
        // Removing from the shared dictionary itself would take the setting away from the other
        // tests too.
        var config = new Dictionary<string, string>(AllServices);
        config.Remove(unset);
        var http = new ScriptedHttpGet();
        var host = new LookupHost(http, config);

        host.RunToEnd(host.Lookup(service));

        Assert.Empty(http.Requests);
        // The error is logged once per lookup, while each of the three attempts still logs its own
        // "Connecting" line, with no address after it, and its own exception.
        Assert.Equal([" no server !!!"], host.AdsLines(LogLevel.Error));
        Assert.Equal(3, host.AdsLines(LogLevel.Info).Count(l => l == " Connecting to location service "));
        Assert.Equal(3, host.Log.Lines.Count(l => l.Level == LogLevel.Exception));
        Assert.Equal("*InitialValue*", host.Ads.ParamLocation);
        Assert.False(host.Ads.IsLocationDetected);
    }

    /// <summary>
    /// The last row has no scheme at all, so it is not an absolute address. It is turned down in
    /// the same way as the ftp and file ones.
    /// </summary>
    [Theory]
    [InlineData("ftp://one.example/")]
    [InlineData("file:///etc/hostname")]
    [InlineData("one.example/")]
    public void An_address_other_than_http_or_https_is_no_server(string address)
    {
        var http = new ScriptedHttpGet();
        var host = new LookupHost(http, new Dictionary<string, string> { ["LocationService1Url"] = address });

        host.RunToEnd(host.Lookup(1));

        Assert.Empty(http.Requests);
        Assert.Equal([" no server !!!"], host.AdsLines(LogLevel.Error));
    }

    [Fact]
    public void Service_3_carries_the_key_in_its_query_and_the_key_is_published_nowhere()
    {
        // The key is brought in by two routes, an error text that quotes the request address and a
        // body that returns the key as the country, so that both outputs have to mask it.
        var http = new ScriptedHttpGet()
            .Fail($"refused http://three.example/check?access_key={LookupHost.Key}")
            .Answer($"<result><country_code>{LookupHost.Key}</country_code></result>");
        var host = new LookupHost(http, AllServices);

        host.RunToEnd(host.Lookup(3));

        // The request itself must carry the real key, whereas the "Connecting" line shows the
        // address without its query.
        Assert.Equal($"{Url3}?access_key={LookupHost.Key}&output=xml&fields=country_code", http.Requests[0].Url);
        Assert.Equal(2, host.AdsLines(LogLevel.Info).Count(l => l == " Connecting to location service " + Url3));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("refused http://three.example/check?access_key=***", StringComparison.Ordinal));
        // The masked country still reports its real length of 32. As that is not two characters it
        // is rejected without a third attempt.
        Assert.Equal(" Country3=***; chars=32; CountryError3=*ErrorCountryNo2Chars*", host.Report);
        Assert.DoesNotContain(host.Published(), t => t.Contains(LookupHost.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_lookup_while_one_runs_warns_and_touches_nothing()
    {
        // The held request keeps the first lookup running while the second is started.
        var http = new ScriptedHttpGet().Hold();
        var host = new LookupHost(http, AllServices);
        var first = host.Lookup(1);

        var second = host.Lookup(2);

        // The second routine ends as it is started, without a frame being run.
        Assert.True(second.IsDone);
        Assert.Equal([" already getting ip country"], host.AdsLines(LogLevel.Warning));
        Assert.True(host.Ads.IsLocationDetecting);
        host.RunToEnd(first);
        Assert.Equal(3, http.Requests.Count);
        // All three requests go to service 1, so the refused lookup changed neither the service
        // nor the retries of the running one. It also sends no analytics event of its own.
        Assert.All(http.Requests, r => Assert.Equal(Url1, r.Url));
        Assert.False(host.Ads.IsLocationDetecting);
        Assert.Single(host.Analytics.Events);
    }

    [Fact]
    public void Once_a_country_is_found_a_later_lookup_makes_no_attempt_and_reports_again()
    {
        var http = new ScriptedHttpGet().Answer("1.2.3.4<br>DE");
        var host = new LookupHost(http, AllServices);
        host.RunToEnd(host.Lookup(1));

        host.RunToEnd(host.Lookup(2));

        Assert.Single(http.Requests);
        Assert.Equal("DE", host.Ads.ParamLocation);
        // The report names service 2, although the country came from service 1. Last() is used
        // because two lookups leave two report lines here, and host.Report accepts just one.
        Assert.Equal(" Country2=DE; chars=2; CountryError2=*NoError*", host.AdsLines(LogLevel.Info).Last());
        Assert.Equal(2, host.Analytics.Events.Count);
    }

    [Fact]
    public void When_the_application_quits_no_further_attempt_is_made_and_the_outcome_so_far_is_reported()
    {
        // The second answer would succeed if another attempt were made, so a lookup that went on
        // after quitting would show up as a second request and a found country.
        var http = new ScriptedHttpGet().Hold().Answer("DE\n");
        var host = new LookupHost(http, AllServices);
        var routine = host.Lookup(2);
        // Quitting has to come while the first request is under way, so frames run until it has
        // been sent.
        while (http.Requests.Count == 0)
        {
            host.Host.RunFrame();
        }

        host.Host.Quit();
        http.Requests[0].Request.Fail("refused 1");
        // The routine still has to be run to its end after quitting, since that is when it reports
        // and clears IsLocationDetecting.
        host.RunToEnd(routine);

        Assert.Single(http.Requests);
        Assert.Equal(" Country2=*InitialValue*; chars=14; CountryError2=refused 1", host.Report);
        Assert.False(host.Ads.IsLocationDetecting);
    }
}
