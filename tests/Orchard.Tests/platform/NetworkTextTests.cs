/*
 * Checks how NetworkText.Shown makes text from the network fit to display, by escaping, cutting
 * and hiding a secret, and that HttpClientGet returns an already failed request for an address it
 * may not fetch.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

public class NetworkTextTests
{
    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("DE\r\n", "DE\\r\\n")]
    [InlineData("a\tb\0c\u001bd\u007f", "a\\tb\\u0000c\\u001bd\\u007f")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("Zürich 🍎", "Zürich 🍎")]
    public void Control_characters_are_escaped_and_the_rest_is_kept(string text, string shown) =>
        Assert.Equal(shown, NetworkText.Shown(text));

    /// <summary>
    /// The mark counts towards the 200: 201 characters come back as 199 and the mark, while exactly
    /// 200 stay whole.
    /// </summary>
    [Theory]
    [InlineData(200, 200, false)]
    [InlineData(201, 200, true)]
    [InlineData(16 * 1024, 200, true)]
    public void Long_texts_are_cut_to_200_characters_with_a_mark(int length, int shownLength, bool cut)
    {
        string shown = NetworkText.Shown(new string('x', length));

        Assert.Equal(shownLength, shown.Length);
        Assert.Equal(cut, shown.EndsWith('…'));
    }

    /// <summary>
    /// Before the mark there is room for 199 characters, and 198 are taken. The escaped line break
    /// and the apple each need two more, so they are dropped whole and the result is 199 long with
    /// its mark.
    /// </summary>
    [Fact]
    public void A_cut_never_splits_an_escape_or_a_surrogate_pair()
    {
        Assert.Equal(new string('x', 198) + "…", NetworkText.Shown(new string('x', 198) + "\n" + new string('x', 10)));
        Assert.Equal(new string('x', 198) + "…", NetworkText.Shown(new string('x', 198) + "🍎" + new string('x', 10)));
    }

    [Fact]
    public void The_secret_is_replaced_also_when_escaped_for_a_query()
    {
        const string secret = "k&y=1";

        Assert.Equal("a *** b *** c", NetworkText.Shown("a k&y=1 b k%26y%3D1 c", secret));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/country")]
    public void The_client_fails_an_address_it_may_not_fetch_at_once(string url)
    {
        var request = new HttpClientGet().Get(url);

        Assert.True(request.IsDone);
        Assert.Null(request.Body);
        Assert.Equal(HttpLimits.NotFetchableMessage, request.Failure);
    }
}
