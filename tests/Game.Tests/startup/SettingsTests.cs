/*
 * Checks how the game's settings are loaded, read, changed and cleared, with an in-memory
 * key-value store in place of a saved one. A test seeds the store if it needs to, hands it to a
 * host, loads through Settings.Load or a LoadController, and compares Settings.player with the raw
 * keys. Settings.player is static, so each test opens its own HostScope; the last one reads it
 * without loading, to see the failure. Clearing the write log after seeding leaves just the writes
 * under test.
 */
using Game.Tests.Support;
using Levels.Interfaces;
using Load;

namespace Game.Tests.Startup;

public class SettingsTests
{
    /// <summary>
    /// The order matters here, not just the set: the version must be written last. A run that stops
    /// halfway then leaves no version, and the next load takes the store for another layout and
    /// rewrites it.
    /// </summary>
    static readonly string[] StartKeys =
    {
        "sound", "gdpr_isShown", "gdpr_personalized", "lastLevel", "doorChoosen",
        "levelActive_0", "levelActive_1", "levelActive_2", "levelActive_3", "levelActive_4", "levelActive_5",
        "levelActive_6", "levelActive_7", "levelActive_8", "levelActive_9", "levelActive_10", "levelActive_11",
        "versionSettings",
    };

    /// <summary>
    /// Call it with a write log that holds only the writes of the load or clear under test;
    /// leftover seeding entries would fail the order check. The store is compared as a whole, so
    /// one stray key fails it too.
    /// </summary>
    static void AssertStartValues(MemoryKeyValueStore store)
    {
        var expected = new Dictionary<string, int>
        {
            ["versionSettings"] = 1, ["sound"] = 1, ["lastLevel"] = 1, ["doorChoosen"] = 0,
            ["gdpr_isShown"] = 0, ["gdpr_personalized"] = 1,
        };
        for (int i = 0; i < 12; i++) expected[$"levelActive_{i}"] = 1;
        Assert.Equal(expected.OrderBy(k => k.Key), store.Values.OrderBy(k => k.Key));
        Assert.Equal("versionSettings", store.WriteLog[^1]);
        Assert.Equal(StartKeys, store.WriteLog);

        var p = Settings.player;
        Assert.True(p.sound);
        Assert.Equal(1, p.lastLevel);
        Assert.Equal(ColorStatus.Null, p.doorChoosen);
        Assert.Equal(Enumerable.Repeat(true, 12), p.levelActive);
        Assert.False(p.gdpr.isShown);
        Assert.True(p.gdpr.personalized);
    }

    [Fact]
    public void First_start_writes_start_settings_with_the_version_last_and_fixes_landscape()
    {
        var store = new MemoryKeyValueStore();
        using var _ = new HostScope(GameHost.Create(store));
        // No frame is stepped afterwards, so adding the component has to load the settings and set
        // the rotation flags by itself.
        new GameObject("Boot").AddComponent<LoadController>();

        AssertStartValues(store);
        Assert.True(Screen.autorotateToLandscapeLeft);
        Assert.True(Screen.autorotateToLandscapeRight);
        Assert.False(Screen.autorotateToPortrait);
        Assert.False(Screen.autorotateToPortraitUpsideDown);
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_store_of_another_layout_is_wiped_and_rewritten(int version)
    {
        var store = new MemoryKeyValueStore();
        // A version of 0 stands for a store with no version key at all, which has to be treated
        // like a wrong one.
        if (version != 0) store.Set("versionSettings", version);
        // A first run cut short leaves everything but the version; a stray key must go too.
        store.Set("lastLevel", 9);
        store.Set("sound", 0);
        store.Set("levelActive_20", 1);
        store.Set("something_else", 42);
        store.WriteLog.Clear();
        using var _ = new HostScope(GameHost.Create(store));

        Settings.Load();

        AssertStartValues(store);
    }

    [Fact]
    public void A_store_of_the_current_layout_is_kept_as_it_stands_even_when_keys_are_missing()
    {
        var store = new MemoryKeyValueStore();
        store.Set("versionSettings", 1);
        store.Set("lastLevel", 7);
        store.Set("extra", 3);
        store.WriteLog.Clear();
        using var _ = new HostScope(GameHost.Create(store));

        Settings.Load();

        // An empty log proves that Load filled in nothing: with version 1 in place, absent keys
        // stay absent and read as false or as an empty list.
        Assert.Empty(store.WriteLog);
        var p = Settings.player;
        Assert.Equal(7, p.lastLevel);
        Assert.False(p.sound);
        Assert.Empty(p.levelActive);
        Assert.False(p.gdpr.isShown);
        Assert.False(p.gdpr.personalized);
        Assert.Equal(3, store.Values["extra"]);
    }

    /// <summary>
    /// A flag is true for a stored 1 and not for "anything but zero", so 2, 5 and -1 read as false.
    /// </summary>
    [Theory]
    [InlineData("sound", 1, true)]
    [InlineData("sound", 0, false)]
    [InlineData("sound", 2, false)]
    [InlineData("sound", -1, false)]
    [InlineData("gdpr_isShown", 1, true)]
    [InlineData("gdpr_isShown", 5, false)]
    [InlineData("gdpr_personalized", 1, true)]
    [InlineData("gdpr_personalized", 3, false)]
    public void Flags_read_true_only_for_one(string key, int stored, bool expected)
    {
        var store = new MemoryKeyValueStore();
        store.Set("versionSettings", 1);
        store.Set(key, stored);
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();
        var p = Settings.player;
        bool actual = key switch
        {
            "sound" => p.sound,
            "gdpr_isShown" => p.gdpr.isShown,
            _ => p.gdpr.personalized,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Assignments_write_the_store_at_once()
    {
        var store = new MemoryKeyValueStore();
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();
        var p = Settings.player;

        p.sound = false;
        p.doorChoosen = ColorStatus.Black;
        p.gdpr.isShown = true;
        p.gdpr.personalized = false;
        p.lastLevel = 4;

        Assert.Equal(0, store.Values["sound"]);
        Assert.Equal(1, store.Values["doorChoosen"]);
        Assert.Equal(1, store.Values["gdpr_isShown"]);
        Assert.Equal(0, store.Values["gdpr_personalized"]);
        Assert.Equal(4, store.Values["lastLevel"]);
        // A second object over the same store sees the same values: nothing is cached.
        var other = new PlayerSettings();
        Assert.Equal(ColorStatus.Black, other.doorChoosen);
        Assert.Equal(4, other.lastLevel);
    }

    /// <summary>
    /// Progress moves when the level won equals lastLevel: 11 and 11 give 12, while 12 and 12 wrap
    /// to 1. An earlier level (2 and 1) or one beyond the twelve (3 and 14) leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(11, 11, 12)]
    [InlineData(12, 12, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 14, 3)]
    public void LevelComplete_moves_progress_only_for_the_next_level_and_wraps_after_twelve(int lastLevel, int won, int expected)
    {
        var store = new MemoryKeyValueStore();
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();
        Settings.player.lastLevel = lastLevel;
        store.WriteLog.Clear();

        Settings.player.LevelComplete(won);

        Assert.Equal(expected, Settings.player.lastLevel);
        // This also passes on an empty log, so the cases without progress may write nothing; what
        // it forbids is a write to another key.
        Assert.All(store.WriteLog, k => Assert.Equal("lastLevel", k));
    }

    [Fact]
    public void Winning_every_level_in_turn_runs_one_to_twelve_and_back_and_level_13_never_counts()
    {
        using var _ = new HostScope(GameHost.Create());
        Settings.Load();
        var seen = new List<int>();
        // Twelve rounds reach level 12 and the thirteenth sees the wrap to 1.
        for (int round = 0; round < 13; round++)
        {
            int lvl = Settings.player.lastLevel;
            seen.Add(lvl);
            Settings.player.LevelComplete(13);
            Assert.Equal(lvl, Settings.player.lastLevel);
            Settings.player.LevelComplete(lvl);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 1 }, seen);
    }

    [Fact]
    public void LevelComplete_wraps_on_the_count_of_icons_that_are_stored()
    {
        var store = new MemoryKeyValueStore();
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();
        // Keys 0 to 2 remain before the gap, so the count is 3 and winning level 3 wraps to 1
        // instead of moving to 4.
        store.Delete("levelActive_3");
        Settings.player.lastLevel = 3;

        Settings.player.LevelComplete(3);

        Assert.Equal(1, Settings.player.lastLevel);
    }

    [Fact]
    public void LevelActive_reads_up_to_the_first_missing_key_and_is_never_cached()
    {
        var store = new MemoryKeyValueStore();
        store.Set("versionSettings", 1);
        // A stored 0 at index 2 is a false entry, not the end. The missing index 5 ends the list,
        // so 6 and 7 stay out of it for now.
        for (int i = 0; i < 5; i++) store.Set($"levelActive_{i}", i == 2 ? 0 : 1);
        store.Set("levelActive_6", 1);
        store.Set("levelActive_7", 1);
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();

        var first = Settings.player.levelActive;
        Assert.Equal(new[] { true, true, false, true, true }, first);

        // Changing the returned list must not reach the store or a later read.
        first[0] = false;
        first.Add(true);
        // Filling the gap joins 6 and 7 to the list, making eight entries; the 7 stored here reads
        // as false because it is not 1.
        store.Set("levelActive_5", 7);
        var second = Settings.player.levelActive;
        Assert.NotSame(first, second);
        Assert.Equal(new[] { true, true, false, true, true, false, true, true }, second);
    }

    [Fact]
    public void Clear_writes_fresh_start_settings_and_replaces_the_object()
    {
        var store = new MemoryKeyValueStore();
        using var _ = new HostScope(GameHost.Create(store));
        Settings.Load();
        var before = Settings.player;
        before.gdpr.isShown = true;
        before.gdpr.personalized = false;
        before.lastLevel = 8;
        before.sound = false;
        store.Set("stray", 1);
        store.WriteLog.Clear();

        Settings.Clear();

        Assert.NotSame(before, Settings.player);
        AssertStartValues(store);
    }

    [Fact]
    public void Reading_the_settings_before_start_up_names_the_fault()
    {
        using var _ = new HostScope(GameHost.Create());
        var ex = Assert.Throws<InvalidOperationException>(() => Settings.player);
        Assert.Contains("LoadController", ex.Message);
    }
}
