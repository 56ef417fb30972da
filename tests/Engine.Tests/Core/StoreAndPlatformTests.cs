/*
 * Covers the services that connect the game with the machine: the settings file and its lock,
 * PlayerPrefs, the opening of addresses, the data folder, battery, language and random numbers.
 * The store tests work in a temporary folder of their own, and often open a second store on the
 * same path to see what really reached the disk. Environment variables, the URL opener and, in one
 * test, the file reader are passed in or replaced, so the outcome does not hang on the machine's
 * own settings. Messages are read from the headless host's log.
 */
namespace Engine.Tests.Core;

public class StoreAndPlatformTests : IDisposable
{
    /// <summary>
    /// Only a path: the random part keeps tests apart, and the folder appears when a test or a
    /// store creates it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mn-store-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Tests that never touch the disk leave no folder, so a missing one is expected here.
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

        // Opened while the first store is still alive and without a Flush, so the values can be
        // read only if each Set and Delete wrote the file at once.
        var reread = new FileKeyValueStore(StorePath);
        Assert.False(reread.Has("sound"));
        Assert.True(reread.TryGet("lastLevel", out var v));
        Assert.Equal(8, v);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// The cases include JSON cut off midway, text that is no JSON, a foreign format mark, and a
    /// word where a number belongs. Well-formed JSON is therefore not enough for a file to be
    /// accepted.
    /// </summary>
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
        // The damaged text must survive unchanged under its new name, so that a player's progress
        // could still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.True(_host.LogContains("damaged"));
        // Moving the bad file aside frees the path, so the new store saves as usual.
        store.Set("a", 2);
        Assert.True(new FileKeyValueStore(StorePath).TryGet("a", out var a) && a == 2);
    }

    const string GoodStore = "{\"format\":\"museum-night-store\",\"version\":1,\"values\":{\"lastLevel\":9,\"sound\":1}}";

    [Fact]
    public void AFileSavedWithAByteOrderMarkIsReadAsItIs()
    {
        Directory.CreateDirectory(_dir);
        // The three bytes of the UTF-8 mark are written by hand in front of a good file. If they
        // reached the JSON parser as content, a healthy file could be taken for a damaged one and
        // moved aside.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(GoodStore)]);
        using var store = new FileKeyValueStore(StorePath);
        Assert.Null(store.QuarantinedPath);
        Assert.True(store.Saves);
        Assert.True(store.TryGet("lastLevel", out var level) && level == 9);
        Assert.False(_host.LogContains("damaged"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftInPlaceAndNeverSavedOver()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, GoodStore);
        // The second argument takes the place of the file reader, so access is refused whatever
        // rights the tests run with.
        using var store = new FileKeyValueStore(StorePath, _ => throw new UnauthorizedAccessException($"Access to the path '{StorePath}' is denied."));
        Assert.Null(store.QuarantinedPath);
        Assert.False(store.Saves);
        Assert.Contains("cannot be read", store.NotSavingReason);
        Assert.True(_host.LogContains("cannot be read"));
        // Neither the Set nor the explicit Flush may reach the disk. The file could hold good
        // progress that just cannot be read now, and writing from an empty store would wipe it.
        store.Set("lastLevel", 1);
        store.Flush();
        Assert.True(store.TryGet("lastLevel", out var level) && level == 1); // the run goes on in memory
        Assert.Equal(GoodStore, File.ReadAllText(StorePath));
        // Besides the lock, settings.json must stand alone, with no moved copy and no temporary
        // file beside it.
        Assert.Single(Directory.GetFiles(_dir, "settings.json*"), f => !f.EndsWith(".lock", StringComparison.Ordinal));
    }

    /// <summary>
    /// These texts also select the switch branches in the test below, so a changed name must be
    /// changed in both places.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => new() { "named pipe", "link to /dev/zero", "folder", "too big" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void AFileThatIsNoPlainSettingsFileIsRefusedAtOnceAndLeftAsItIs(string what)
    {
        Directory.CreateDirectory(_dir);
        switch (what)
        {
            case "named pipe":
                // mkfifo and /dev/zero belong to Unix-like systems, so this theory needs one to
                // run.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", StorePath)) mk.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(StorePath); break;
            // A valid store padded with as many spaces as the limit allows bytes, so it is over
            // the limit by the length of GoodStore. Its content would parse, which leaves size as
            // the only reason to refuse it.
            case "too big": File.WriteAllText(StorePath, GoodStore + new string(' ', FileKeyValueStore.MaxFileBytes)); break;
        }
        var before = Describe(StorePath);

        // A pipe would block the start and the device would read for ever: both must come back at once.
        FileKeyValueStore? opened = null;
        // Opening runs on a thread of its own so that a blocked open fails the Join after five
        // seconds instead of stopping the run. As a background thread it does not keep the process
        // alive either.
        var opening = new Thread(() => opened = new FileKeyValueStore(StorePath)) { IsBackground = true };
        opening.Start();
        Assert.True(opening.Join(TimeSpan.FromSeconds(5)), $"opening a store on a {what} did not return");
        using var store = opened!;
        Assert.False(store.Saves);
        Assert.False(store.Has("lastLevel"));
        Assert.Null(store.QuarantinedPath);
        // One message is enough to tell the player; a refusal logged twice fails as well.
        Assert.Single(_host.Log, l => l.Contains("Settings:"));

        store.Set("lastLevel", 3);
        // The Set must not replace the pipe, link, folder or large file with a settings file.
        Assert.Equal(before, Describe(StorePath));
    }

    /// <summary>
    /// Sums up what stands at a path without opening it, because reading a pipe or the endless
    /// device would hang the test itself.
    /// </summary>
    static string Describe(string path)
    {
        var info = new FileInfo(path);
        // Links are asked about first, since the checks below could describe the target instead of
        // the link.
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder of " + Directory.GetFileSystemEntries(path).Length;
        return $"{FileKinds.Of(path)} of {info.Length} bytes";
    }

    [Fact]
    public void ASecondStoreOnOneFileSaysAnotherCopyRunsAndOnlyTheFirstSaves()
    {
        using var first = new FileKeyValueStore(StorePath);
        first.Set("lastLevel", 4);
        // A second store in the same process is enough to meet the lock held by the first. This
        // inner scope closes it before the file is read again.
        using (var second = new FileKeyValueStore(StorePath))
        {
            Assert.True(first.Saves);
            Assert.False(second.Saves);
            Assert.Contains("another copy of the game", second.NotSavingReason);
            Assert.True(second.TryGet("lastLevel", out var seen) && seen == 4); // it still plays from the saved progress
            // The value 11 stays in the second store's memory. The first store then saves "sound",
            // and the file must still hold level 4, not 11.
            second.Set("lastLevel", 11);
            first.Set("sound", 1);
        }
        // The first store still holds the lock here, so this one can only read, which is all the
        // checks need.
        var reread = new FileKeyValueStore(StorePath, null);
        Assert.True(reread.TryGet("lastLevel", out var level) && level == 4);
        Assert.True(reread.Has("sound"));
        reread.Dispose();
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // Once the first lets go, the next one saves, and clears what a killed write left behind.
        first.Dispose();
        // Planted after the first store has let go, in the form of a half-written temporary file.
        // The next store to take the lock must remove it.
        File.WriteAllText(StorePath + ".4242-7.tmp", "{\"format\"");
        using var next = new FileKeyValueStore(StorePath);
        Assert.True(next.Saves);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    // Lock files that cannot be taken for reasons of their own, which a test can make even as root.
    public static TheoryData<string> BrokenLockFiles => new() { "link to itself", "link into a missing folder", "folder" };

    /// <summary>
    /// In each case nobody holds the lock, yet it cannot be taken. Blaming another running copy
    /// would send the player looking for a program that does not exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLockFiles))]
    public void ALockFileThatCannotBeTakenIsToldAsItIsNotAsAnotherCopy(string what)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, GoodStore);
        var lockPath = StorePath + ".lock";
        switch (what)
        {
            // A link to itself cannot be resolved, a link into a missing folder has nowhere to
            // create its target, and a folder cannot be opened as a file. File permissions play no
            // part in any of them.
            case "link to itself": File.CreateSymbolicLink(lockPath, lockPath); break;
            case "link into a missing folder": File.CreateSymbolicLink(lockPath, Path.Combine(_dir, "gone", "settings.json.lock")); break;
            case "folder": Directory.CreateDirectory(lockPath); break;
        }

        using var store = new FileKeyValueStore(StorePath);
        Assert.False(store.Saves);
        Assert.DoesNotContain("another copy", store.NotSavingReason);
        Assert.Contains($"cannot take the lock file '{lockPath}'", store.NotSavingReason);
        Assert.Single(_host.Log, l => l.Contains("Settings:"));
        // Losing the lock costs only the saving: level 9 is still read from the file, and the Set
        // below stays in memory.
        Assert.True(store.TryGet("lastLevel", out var level) && level == 9); // it plays from the saved progress
        store.Set("lastLevel", 2);
        Assert.Equal(GoodStore, File.ReadAllText(StorePath));
    }

    [Fact]
    public void PlayerPrefsReadsMissingKeysAsTheDefault()
    {
        // The store behind PlayerPrefs is static, so a memory store is put in before the first
        // call, which keeps the test off the disk.
        PlayerPrefs.Store = new MemoryKeyValueStore();
        Assert.Equal(0, PlayerPrefs.GetInt("nothing"));
        Assert.Equal(5, PlayerPrefs.GetInt("nothing", 5));
        PlayerPrefs.SetInt("k", 3);
        Assert.True(PlayerPrefs.HasKey("k"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("k"));
    }

    /// <summary>
    /// Accepted addresses start with http, https or mailto. The refused ones include other schemes,
    /// an address without a scheme, a space or line break inside the address, and text that a
    /// command line could read as an option.
    /// </summary>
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
        // This opener only notes what it is given and always reports success, so a false from
        // OpenURL must come from the address check. The static opener is put back in the finally
        // block for the code that runs later.
        Application.UrlOpener = u => { handed.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
            // The address must arrive unchanged and once, and a refused one must not reach the
            // opener at all.
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), handed);
        }
        finally { Application.UrlOpener = old; }
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins, even without a HOME; a relative one is passed over,
    /// so "relative/data" falls back to /home/ann/.local/share. A relative HOME gives no folder.
    /// macOS looks at HOME only and Windows at APPDATA only, so there a HOME does not help when
    /// APPDATA is missing. The folder is "museum-night" on Linux and "Museum Night" on the other
    /// two.
    /// </summary>
    public static TheoryData<Application.Os, string?, string?, string?, string?> DataFolders => new()
    {
        // os, HOME, XDG_DATA_HOME, APPDATA -> the folder
        { Application.Os.Linux, "/home/ann", null, null, "/home/ann/.local/share/museum-night" },
        { Application.Os.Linux, "/home/ann", "/srv/data", null, "/srv/data/museum-night" },
        { Application.Os.Linux, "/home/ann", "relative/data", null, "/home/ann/.local/share/museum-night" },
        { Application.Os.Linux, null, "/srv/data", null, "/srv/data/museum-night" },
        { Application.Os.Linux, null, null, null, null },
        { Application.Os.Linux, "", null, null, null },
        { Application.Os.Linux, "home/ann", null, null, null },
        { Application.Os.MacOS, "/Users/ann", "/srv/data", null, "/Users/ann/Library/Application Support/Museum Night" },
        { Application.Os.MacOS, null, null, null, null },
        { Application.Os.Windows, "/home/ann", "/srv/data", "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Museum Night" },
        { Application.Os.Windows, "/home/ann", null, null, null },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void TheDataFolderIsThePlatformsUserDataFolderAndNoneWithoutAHome(Application.Os os, string? home, string? xdg, string? appData, string? expected)
    {
        // The lookup is handed over as a function, so each system's rules can be tested on any
        // machine without touching the real environment.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, Application.DefaultDataPath(name => env.GetValueOrDefault(name), os));
    }

    [Fact]
    public void BatteryIsReadFromThePowerSupplyAndIsFullWithoutOne()
    {
        // Without a power supply folder the battery reads as full, so a desktop machine does not
        // look like one running low.
        Assert.Equal(1f, SystemInfo.ReadBattery(Path.Combine(_dir, "none")));
        var bat = Path.Combine(_dir, "ps", "BAT0");
        // The mains entry has a type but no capacity, so the reader must choose by type and not
        // take the first folder it meets.
        var ac = Path.Combine(_dir, "ps", "AC");
        Directory.CreateDirectory(bat);
        Directory.CreateDirectory(ac);
        File.WriteAllText(Path.Combine(ac, "type"), "Mains\n");
        File.WriteAllText(Path.Combine(bat, "type"), "Battery\n");
        // The text ends with a line break, which must not upset the parsing; 42 percent becomes
        // 0.42.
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
        // The number itself is fixed here, so renumbering the enum fails this test even if the
        // names still match.
        Assert.Equal(10, (int)SystemLanguage.English);
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG, so fr_FR beats both de_DE and ru_RU in
    /// the third row. The region matters for Chinese, where TW means traditional and CN simplified.
    /// C and POSIX count as English, as does having no variable set, while a name that is set but
    /// not known, such as xx_YY, gives Unknown.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, SystemLanguage> Locales => new()
    {
        // culture (its name; "" without culture data), LC_ALL, LC_MESSAGES, LANG -> the language
        { "", null, null, "ru_RU.UTF-8", SystemLanguage.Russian },
        { "", null, "de_DE.UTF-8", "ru_RU.UTF-8", SystemLanguage.German },
        { "", "fr_FR", "de_DE.UTF-8", "ru_RU.UTF-8", SystemLanguage.French },
        { "", "", "", "pt_BR.UTF-8", SystemLanguage.Portuguese },
        { "", null, null, "sr_RS@latin", SystemLanguage.SerboCroatian },
        { "", null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional },
        { "", null, null, "zh_CN.GB18030", SystemLanguage.ChineseSimplified },
        { "", null, null, "nb_NO", SystemLanguage.Norwegian },
        { "", null, null, "C.UTF-8", SystemLanguage.English },
        { "", "POSIX", null, "ru_RU.UTF-8", SystemLanguage.English },
        { "", null, null, "xx_YY", SystemLanguage.Unknown },
        { "", null, null, null, SystemLanguage.English },
        // With culture data the culture speaks for the desktop.
        { "uk-UA", null, null, "ru_RU.UTF-8", SystemLanguage.Ukrainian },
        { "zh-Hant-HK", null, null, null, SystemLanguage.ChineseTraditional },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void WithoutCultureDataTheLanguageComesFromTheLocaleVariables(string culture, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The invariant culture names no language, so it stands for a system without culture data
        // and sends the lookup to the variables.
        var info = culture.Length == 0 ? System.Globalization.CultureInfo.InvariantCulture : new System.Globalization.CultureInfo(culture);
        Assert.Equal(expected, Application.SystemLanguageOf(info, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void RandomRangesAreHalfOpenAndSeedable()
    {
        // The generator's state is static, so setting the same seed again must replay the same 50
        // numbers.
        Random.InitState(7);
        var first = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 4)).ToArray();
        Random.InitState(7);
        var again = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 4)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, 0, 3));
        // Together with the range check this shows that 0 and 3 both occur and 4 does not. It
        // relies on seed 7 giving all four values within 50 draws, so a change of generator may
        // call for another seed.
        Assert.Equal(new[] { 0, 1, 2, 3 }, first.Distinct().OrderBy(x => x));
        // Equal bounds leave no number in a half-open range, and the lower bound is returned
        // instead of an error.
        Assert.Equal(5, Random.Range(5, 5));
    }
}
