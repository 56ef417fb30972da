namespace Engine.Tests.Core;

public class StoreAndPlatformTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mn-store-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    string StorePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void FileStoreRoundTripsEveryWriteAtOnce()
    {
        var store = new FileKeyValueStore(StorePath);
        store.Set("sound", 1);
        store.Set("lastLevel", 7);
        store.Set("lastLevel", 8);
        store.Delete("sound");

        var reread = new FileKeyValueStore(StorePath);
        Assert.False(reread.Has("sound"));
        Assert.True(reread.TryGet("lastLevel", out var v));
        Assert.Equal(8, v);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"format\":\"museum-night-store\",\"values\":{\"a\":")]
    [InlineData("not json at all")]
    [InlineData("{\"format\":\"something-else\",\"values\":{}}")]
    [InlineData("{\"format\":\"museum-night-store\",\"values\":{\"a\":\"one\"}}")]
    [InlineData("")]
    public void ADamagedFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, content);
        var store = new FileKeyValueStore(StorePath);
        Assert.False(store.Has("a"));
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.True(_host.LogContains("damaged"));
        store.Set("a", 2);
        Assert.True(new FileKeyValueStore(StorePath).TryGet("a", out var a) && a == 2);
    }

    [Fact]
    public void PlayerPrefsReadsMissingKeysAsTheDefault()
    {
        PlayerPrefs.Store = new MemoryKeyValueStore();
        Assert.Equal(0, PlayerPrefs.GetInt("nothing"));
        Assert.Equal(5, PlayerPrefs.GetInt("nothing", 5));
        PlayerPrefs.SetInt("k", 3);
        Assert.True(PlayerPrefs.HasKey("k"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("k"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("", false)]
    [InlineData("example.org", false)]
    public void OnlyWebAndMailAddressesAreHandedToTheOpener(string url, bool opened)
    {
        var handed = new List<string>();
        var old = Application.UrlOpener;
        Application.UrlOpener = u => { handed.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), handed);
        }
        finally { Application.UrlOpener = old; }
    }

    [Fact]
    public void BatteryIsReadFromThePowerSupplyAndIsFullWithoutOne()
    {
        Assert.Equal(1f, SystemInfo.ReadBattery(Path.Combine(_dir, "none")));
        var bat = Path.Combine(_dir, "ps", "BAT0");
        var ac = Path.Combine(_dir, "ps", "AC");
        Directory.CreateDirectory(bat);
        Directory.CreateDirectory(ac);
        File.WriteAllText(Path.Combine(ac, "type"), "Mains\n");
        File.WriteAllText(Path.Combine(bat, "type"), "Battery\n");
        File.WriteAllText(Path.Combine(bat, "capacity"), "42\n");
        Assert.Equal(0.42f, SystemInfo.ReadBattery(Path.Combine(_dir, "ps")), 3);
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("de-DE", SystemLanguage.German)]
    public void LanguagesFollowTheGameNumbering(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Application.LanguageOf(new System.Globalization.CultureInfo(culture)));
        Assert.Equal(10, (int)SystemLanguage.English);
    }

    [Fact]
    public void RandomRangesAreHalfOpenAndSeedable()
    {
        Random.InitState(7);
        var first = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 4)).ToArray();
        Random.InitState(7);
        var again = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 4)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, 0, 3));
        Assert.Equal(new[] { 0, 1, 2, 3 }, first.Distinct().OrderBy(x => x));
        Assert.Equal(5, Random.Range(5, 5));
    }
}
