/*
 * Checks how ServicesConfig turns JSON into settings, both from the shipped file through Load and
 * from literal text through Parse. The second argument of Parse is a label that turns up in its
 * log lines, so a complaint names its source. Bad input has to end in a log line and a usable
 * object, not an exception. Tests that read the log open a HostScope first, because the log they
 * look at belongs to that host.
 */
namespace Game.Tests.Ads;

public class ServicesConfigTests
{
    [Fact]
    public void The_shipped_file_holds_every_setting()
    {
        using var scope = new Support.HostScope(Support.GameHost.Create());
        var config = ServicesConfig.Load();
        // An empty log matters here because a bad setting falls back to its default, which the
        // checks below could not tell from a good one.
        Assert.Empty(scope.Host.Log);
        Assert.True(Application.IsOpenableUrl(config.privacyPolicyUrl));
        Assert.True(Application.IsOpenableUrl(config.termsOfUseUrl));
        Assert.StartsWith("mailto:", config.supportEmail);
        Assert.True(Application.IsOpenableUrl(config.supportEmail));
        Assert.True(config.interstitials);
        Assert.NotEmpty(config.adUnitId);
    }

    [Fact]
    public void Values_are_read_as_written()
    {
        var config = ServicesConfig.Parse("""
            { "links": { "privacyPolicy": "https://a.example/p", "termsOfUse": "https://a.example/t", "support": "mailto:x@a.example" },
              "ads": { "interstitials": false, "adUnitId": "u-1", "loadSeconds": 0 } }
            """, "test");
        Assert.Equal("https://a.example/p", config.privacyPolicyUrl);
        Assert.Equal("https://a.example/t", config.termsOfUseUrl);
        Assert.Equal("mailto:x@a.example", config.supportEmail);
        Assert.False(config.interstitials);
        Assert.Equal("u-1", config.adUnitId);
        // Zero is a legal load time and is kept as written; the -1 case below shows that refusal
        // starts under zero.
        Assert.Equal(0f, config.interstitialLoadSeconds);
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("""{ "ads": { "interstitials": true, "adUnitId": "u" } }""", "no \"links\" section")]
    [InlineData("""{ "links": { "privacyPolicy": 5, "termsOfUse": "https://a.example/t", "support": "mailto:x@a.example" }, "ads": { "interstitials": true, "adUnitId": "u" } }""", "\"privacyPolicy\" must be a string")]
    [InlineData("""{ "links": { "privacyPolicy": "https://a.example/p", "termsOfUse": "https://a.example/t", "support": "mailto:x@a.example" }, "ads": { "interstitials": "yes", "adUnitId": "u" } }""", "\"interstitials\" must be true or false")]
    [InlineData("""{ "links": { "privacyPolicy": "https://a.example/p", "termsOfUse": "https://a.example/t", "support": "mailto:x@a.example" }, "ads": { "interstitials": true, "adUnitId": "u", "loadSeconds": -1 } }""", "loadSeconds must be 0 or more")]
    public void Bad_values_are_one_log_line_each_and_keep_their_defaults(string json, string message)
    {
        using var scope = new Support.HostScope(Support.GameHost.Create());
        var config = ServicesConfig.Parse(json, "test.json");
        // Single fails on two lines as well as on none, so one fault must not set off others: a
        // file without "links" gives one line, not one for each link.
        var line = Assert.Single(scope.Host.Log);
        Assert.Contains(message, line);
        Assert.Contains("test.json", line);
        Assert.True(config.interstitials);
        Assert.Equal(0.8f, config.interstitialLoadSeconds);
    }
}
