/*
 * Checks the string tables and fonts that ship with the game, and what happens at start when a
 * table is damaged or missing. LanguageContent.Containers supplies the languages for the first two
 * tests, English first and Russian second, and the indexes rely on that order. The last test
 * points AssetFolder.Root at a temporary copy, and Use clears the caches at every change of root
 * so that nothing loaded earlier is reused.
 */
using System.Text.RegularExpressions;
using Engine.Rendering;
using Game.Tests.Support;
using Language;

namespace Game.Tests.Localization;

public class ShippedLanguagesTests
{
    [Fact]
    public void English_and_Russian_tables_parse_and_hold_the_same_ids()
    {
        using var scope = new HostScope(GameHost.Create());
        var containers = LanguageContent.Containers();
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.Russian }, containers.Select(c => c.LanguageId));
        var en = containers[0].GetTexts();
        var ru = containers[1].GetTexts();
        // Both key lists are sorted the same way first, so the tables may order their entries
        // differently but must hold the same ids.
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), ru.Keys.Order(StringComparer.Ordinal));
        Assert.All(en, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        Assert.All(ru, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        // Same placeholders in both languages, or a translation would drop a number.
        foreach (var (id, text) in en)
            Assert.Equal(Placeholders(text), Placeholders(ru[id]));
    }

    /// <summary>
    /// Sorted with repeats kept: a translation may move {0} and {1} around, but it may not drop one
    /// or use it a different number of times.
    /// </summary>
    static string[] Placeholders(string s) => Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order().ToArray();

    [Fact]
    public void Each_language_uses_the_font_files_the_fonts_readme_names()
    {
        using var scope = new HostScope(GameHost.Create());
        var readme = File.ReadAllText(AssetFolder.PathOf("fonts", "README.md")!);
        // Matches table rows whose first three cells are in backticks: font type, English file,
        // Russian file. Headings and separators have no backticks and are skipped.
        var rows = Regex.Matches(readme, @"^\|\s*`(\w+)`\s*\|\s*`([^`]+)`\s*\|\s*`([^`]+)`\s*\|", RegexOptions.Multiline);
        // Guards the loop below, which would pass without checking anything if the pattern matched
        // no rows.
        Assert.Equal(4, rows.Count);
        var containers = LanguageContent.Containers();
        foreach (Match row in rows)
        {
            var type = Enum.Parse<FontType>(row.Groups[1].Value);
            Assert.Equal(row.Groups[2].Value, FontOf(containers[0], type));
            Assert.Equal(row.Groups[3].Value, FontOf(containers[1], type));
        }
        // The first font is the one used when a wanted type is missing, so it has to be Arial in
        // both languages.
        Assert.All(containers, c => Assert.Equal(FontType.Arial, c.m_Fonts[0].m_type));
    }

    /// <summary>
    /// Throws when the language has no entry for the type; gives null when the entry has no font.
    /// </summary>
    static string? FontOf(LanguageContainer c, FontType type) => c.m_Fonts.First(f => f.m_type == type).m_font?.path;

    [Fact]
    public void A_broken_shipped_table_stops_the_start_for_English_and_falls_back_for_Russian()
    {
        var dir = Directory.CreateTempSubdirectory("mn-strings-");
        var realRoot = AssetFolder.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "strings"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "fonts"));
            // The fonts are copied unchanged, so that the string tables are the only thing wrong
            // in the temporary folder.
            foreach (var f in Directory.GetFiles(Path.Combine(realRoot!, "fonts")))
                File.Copy(f, Path.Combine(dir.FullName, "fonts", Path.GetFileName(f)));
            var en = Path.Combine(dir.FullName, "strings", "en.xml");
            var ru = Path.Combine(dir.FullName, "strings", "ru.xml");
            // The closing tag lacks its final bracket, which makes the XML ill-formed.
            File.WriteAllText(ru, "<strings><string id=\"a\">a</string></strings");
            File.Copy(Path.Combine(realRoot!, "strings", "en.xml"), en);

            // The host is created without registering content, because registration has to read
            // from the temporary root that is set inside the block.
            using (var scope = new HostScope(GameHost.Create(register: false)))
            {
                Use(dir.FullName);
                GameContent.RegisterAll();
                var line = Assert.Single(scope.Host.Log, l => l.Contains("ru.xml"));
                Assert.Contains("not well-formed XML", line);
                Assert.Contains("Russian falls back to English", line);
            }

            File.WriteAllText(en, "<strings><string id=\"a\">a</string><string id=\"a\">b</string></strings>");
            using (new HostScope(GameHost.Create(register: false)))
            {
                Use(dir.FullName);
                var ex = Assert.Throws<GameStartException>(() => GameBoot.Start(null));
                Assert.Equal("String table 'assets/strings/en.xml' is malformed: duplicate id 'a' at line 1, first given at line 1. "
                    + "English is the required language, so the game cannot start.", ex.Message);
            }

            File.Delete(en);
            using (new HostScope(GameHost.Create(register: false)))
            {
                Use(dir.FullName);
                var ex = Assert.Throws<GameStartException>(GameContent.RegisterAll);
                Assert.Contains("English string table was not found", ex.Message);
            }
        }
        finally
        {
            // The real root returns before the folder is deleted, so later tests do not read from
            // a path that is gone.
            Use(realRoot);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Changing the root alone is not enough: fonts and tables cached from the previous root would
    /// still be served.
    /// </summary>
    static void Use(string? assetsRoot)
    {
        AssetFolder.Root = assetsRoot;
        Font.ClearCache();
        LanguageContent.ClearCache();
    }
}
