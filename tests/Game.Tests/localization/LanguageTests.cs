/*
 * Checks how LanguageManager picks a language, looks up strings, sprites and fonts, and how
 * LanguageComponent puts them on texts, images and buttons. The helpers build small in-memory
 * containers and a manager, so no shipped table is involved. A test opens a HostScope first, then
 * creates the manager, then the components, and steps the host once so that the components apply
 * their content. Lookups go through static members of LanguageManager, which is why each test
 * works inside a scope of its own.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Language;

namespace Game.Tests.Localization;

public class LanguageTests
{
    /// <summary>
    /// Distinct objects, so that Assert.Same can tell which font or picture was actually applied.
    /// </summary>
    static readonly Font Arial = Font.Create("arial"), Indie = Font.Create("indie"), Marker = Font.Create("marker");
    static readonly Sprite Flag = Sprite.Create("flag", 4, 4), Pressed = Sprite.Create("pressed", 4, 4), Off = Sprite.Create("off", 4, 4);

    /// <summary>
    /// The asset is named after the language, and the tests look for that name, such as
    /// Russian.xml, in log lines and exception messages. Leaving out the fonts gives an empty list.
    /// </summary>
    static LanguageContainer Container(SystemLanguage id, string xml, params FontClass[] fonts) => new()
    {
        Name = id.ToString(),
        LanguageId = id,
        TranslateXml = new TextAsset($"{id}.xml", xml),
        m_Fonts = fonts,
    };

    static readonly string EnglishXml = """
        <strings>
          <string id="hello">Hello</string>
          <string id="score">Score {0} of {1}</string>
        </strings>
        """;

    static readonly string RussianXml = """
        <strings>
          <string id="hello">Привет</string>
          <string id="score">Счёт {0} из {1}</string>
        </strings>
        """;

    /// <summary>
    /// The object stays inactive until the containers are assigned, because the manager reads them
    /// when it is activated. Adding the component to an active object would start it with nothing
    /// to read.
    /// </summary>
    static LanguageManager Manager(params LanguageContainer[] containers)
    {
        var go = new GameObject("MainManager");
        go.SetActive(false);
        var m = go.AddComponent<LanguageManager>();
        m._languagesContainer = containers;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Without arguments the language has Arial alone; fonts that are passed replace that default
    /// and keep their order, which matters because the first is the fallback.
    /// </summary>
    static LanguageContainer English(params FontClass[] fonts)
    {
        var c = Container(SystemLanguage.English, EnglishXml, fonts.Length > 0 ? fonts : new[] { new FontClass(FontType.Arial, Arial) });
        c.Images.Add(new LanguageImage("flag", Flag));
        c.Images.Add(new LanguageImage("pressed", Pressed));
        c.Images.Add(new LanguageImage("off", Off));
        return c;
    }

    [Fact]
    public void Lookups_return_the_text_or_the_id_itself()
    {
        // Strict mode is off because the missing ids below are meant to return a fallback; the
        // next test shows the strict case, which throws.
        using var scope = new HostScope(GameHost.Create(strict: false));
        Manager(English());
        Assert.Equal("Hello", LanguageManager.GetString("hello"));
        Assert.Equal("no_such_id", LanguageManager.GetString("no_such_id"));
        Assert.Same(Flag, LanguageManager.GetSprite("flag"));
        Assert.Null(LanguageManager.GetSprite("nothing"));
    }

    [Fact]
    public void In_strict_content_mode_a_missing_id_fails_loudly()
    {
        using var scope = new HostScope(GameHost.Create(strict: true));
        Manager(English());
        var ex = Assert.Throws<MissingContentException>(() => LanguageManager.GetString("no_such_id"));
        Assert.Equal("string", ex.Kind);
    }

    /// <summary>
    /// The container holds Arial and then IndieFlower. IndieFlower is found although it is second,
    /// while Neucha and Geuerrilla are absent and get the first entry, Arial.
    /// </summary>
    [Theory]
    [InlineData(FontType.Neucha, "arial")]
    [InlineData(FontType.IndieFlower, "indie")]
    [InlineData(FontType.Arial, "arial")]
    [InlineData(FontType.Geuerrilla, "arial")]
    public void A_wanted_font_the_language_lacks_falls_back_to_its_first(FontType wanted, string expected)
    {
        using var scope = new HostScope(GameHost.Create());
        Manager(English(new FontClass(FontType.Arial, Arial), new FontClass(FontType.IndieFlower, Indie)));
        Assert.Equal("Hello", LanguageManager.GetString("hello", wanted, out var font));
        Assert.Equal(expected, font!.name);
    }

    [Fact]
    public void A_device_set_to_Russian_still_gets_English()
    {
        // The culture outlives the host, so it is kept here and put back in the finally block;
        // otherwise later tests could run under the Russian one.
        var culture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("ru-RU");
            using var scope = new HostScope(GameHost.Create());
            // Confirms that the device really reports Russian, without which the English results
            // below would prove nothing.
            Assert.Equal(SystemLanguage.Russian, Application.systemLanguage);
            Manager(English(), Container(SystemLanguage.Russian, RussianXml, new FontClass(FontType.Arial, Arial)));
            Assert.Equal(SystemLanguage.English, LanguageManager.systemLanguage);
            Assert.Equal("Hello", LanguageManager.GetString("hello"));
            // Assigning the property has no effect: it still reads English afterwards, even though
            // a Russian container is present.
            LanguageManager.systemLanguage = SystemLanguage.Russian;
            Assert.Equal(SystemLanguage.English, LanguageManager.systemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
        }
    }

    [Theory]
    [InlineData(SystemLanguage.Russian, "Привет")]
    [InlineData(SystemLanguage.English, "Hello")]
    [InlineData(SystemLanguage.French, "Hello")]   // no container: English, as for any language
    public void A_testing_language_is_shown_from_the_start_and_cleared_with_the_statics(SystemLanguage testing, string hello)
    {
        using (new HostScope(GameHost.Create()))
        {
            // Set before the manager is created, so that the very first lookup already uses the
            // testing language.
            LanguageManager.TestingLanguage = testing;
            Manager(English(), Container(SystemLanguage.Russian, RussianXml, new FontClass(FontType.Arial, Arial)));
            Assert.Equal(hello, LanguageManager.GetString("hello"));
        }
        // Checked after the using block because disposing the scope is what clears the static
        // value.
        Assert.Null(LanguageManager.TestingLanguage);
    }

    [Fact]
    public void Switching_language_replaces_the_tables_and_UpdateAll_refreshes_every_component()
    {
        using var scope = new HostScope(GameHost.Create(strict: false));
        // Both languages list the Arial type but map it to different fonts, so the switch shows in
        // the font as well as in the text. The Russian container has no images, which makes the
        // flag lookup below miss.
        Manager(English(new FontClass(FontType.Arial, Arial)),
            Container(SystemLanguage.Russian, RussianXml, new FontClass(FontType.Arial, Marker)));
        var text = new GameObject("label").AddComponent<Text>();
        LanguageComponent.ForText(text.gameObject, "hello");
        scope.Host.Step();
        Assert.Equal("Hello", text.text);
        Assert.Same(Arial, text.font);

        LanguageManager.UpdateLanguage(SystemLanguage.Russian);
        Assert.Equal("Hello", text.text); // components change only when asked
        Assert.Null(LanguageManager.GetSprite("flag")); // the tables are replaced, not merged
        LanguageComponent.UpdateAll();
        Assert.Equal("Привет", text.text);
        Assert.Same(Marker, text.font);
        // UpdateLanguage changes the tables in use but not systemLanguage, which goes on reading
        // English.
        Assert.Equal(SystemLanguage.English, LanguageManager.systemLanguage);
    }

    [Fact]
    public void A_malformed_table_is_logged_once_and_English_is_shown_instead()
    {
        using var scope = new HostScope(GameHost.Create());
        // The Russian table is well-formed XML but gives the id x twice, which is enough to reject
        // the whole table.
        Manager(English(), Container(SystemLanguage.Russian, "<strings><string id=\"x\">1</string><string id=\"x\">2</string></strings>"));

        LanguageManager.UpdateLanguage(SystemLanguage.Russian);

        Assert.Equal("Hello", LanguageManager.GetString("hello"));
        var lines = scope.Host.Log.Where(l => l.Contains("Russian.xml")).ToList();
        // One line must carry both the fault and its consequence, so a failed table does not fill
        // the log.
        Assert.Single(lines);
        Assert.Contains("duplicate id 'x'", lines[0]);
        Assert.Contains("English is shown instead", lines[0]);
    }

    [Fact]
    public void A_broken_English_table_stops_the_start_with_a_one_line_reason()
    {
        using var scope = new HostScope(GameHost.Create());
        // The steps of Manager are written out so that only the activation sits inside
        // Assert.Throws, which pins the failure to that moment.
        var go = new GameObject("MainManager");
        go.SetActive(false);
        var m = go.AddComponent<LanguageManager>();
        m._languagesContainer = new[] { Container(SystemLanguage.English, "<strings><string>no id</string></strings>") };
        var ex = Assert.Throws<GameStartException>(() => go.SetActive(true));
        Assert.Contains("English.xml", ex.Message);
        Assert.Contains("without \"id\"", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_language_without_a_container_falls_back_to_English_and_a_second_manager_changes_nothing()
    {
        using var scope = new HostScope(GameHost.Create());
        var first = Manager(English());
        // German has no container at all, so the English table stays in use and no exception is
        // thrown.
        LanguageManager.UpdateLanguage(SystemLanguage.German);
        Assert.Equal("Hello", LanguageManager.GetString("hello"));

        // The second manager brings another text for the same id; getting Hello afterwards shows
        // that its containers were not taken over.
        Manager(Container(SystemLanguage.English, "<strings><string id=\"hello\">Other</string></strings>"));
        Assert.Same(first, LanguageManager.Instance);
        Assert.Equal("Hello", LanguageManager.GetString("hello"));
    }

    [Fact]
    public void RemarkText_fills_the_placeholders_in_order_and_a_value_can_feed_a_later_one()
    {
        using var scope = new HostScope(GameHost.Create());
        Manager(English());
        var text = new GameObject("score").AddComponent<Text>();
        var c = LanguageComponent.ForText(text.gameObject, "score");
        scope.Host.Step();

        c.RemarkText("5", "7");
        Assert.Equal("Score 5 of 7", text.text);

        // Overwriting the text by hand shows that RemarkText fills what the element holds now and
        // does not fetch the table entry again.
        text.text = "{0} and {1} and {0}";
        // Filling {0} first gives "<{1}> and {1} and <{1}>"; filling {1} then also replaces the
        // ones that came in with the first value.
        c.RemarkText("<{1}>", "x");
        Assert.Equal("<x> and x and <x>", text.text);

        var image = new GameObject("pic").AddComponent<Image>();
        var pic = LanguageComponent.ForImage(image.gameObject, "flag");
        // Nothing is asserted after this call: the test passes if it does not throw.
        pic.RemarkText("1"); // an image has no text to fill
    }

    [Fact]
    public void Images_and_buttons_take_their_pictures_and_an_unset_state_clears_every_state()
    {
        using var scope = new HostScope(GameHost.Create());
        Manager(English());
        var picture = new GameObject("picture").AddComponent<Image>();
        LanguageComponent.ForImage(picture.gameObject, "flag");

        var buttonGo = new GameObject("button");
        var image = buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<Button>();
        // All four states are filled beforehand, so the nulls checked below show that they were
        // cleared and not merely never set.
        button.spriteState = new SpriteState { highlightedSprite = Flag, pressedSprite = Flag, selectedSprite = Flag, disabledSprite = Flag };
        LanguageComponent.ForButton(buttonGo, "flag");

        var fullGo = new GameObject("full");
        fullGo.AddComponent<Image>();
        var full = fullGo.AddComponent<Button>();
        full.spriteState = new SpriteState { highlightedSprite = Flag, selectedSprite = Flag };
        // Only pressed and disabled get an id; the highlighted and selected pictures set above
        // must still be cleared.
        LanguageComponent.ForButton(fullGo, "flag", pressedId: "pressed", disabledId: "off");
        scope.Host.Step();

        Assert.Same(Flag, picture.sprite);
        Assert.Same(Flag, image.sprite);
        var st = button.spriteState;
        Assert.Null(st.highlightedSprite);
        Assert.Null(st.pressedSprite);
        Assert.Null(st.selectedSprite);
        Assert.Null(st.disabledSprite);
        var fs = full.spriteState;
        Assert.Null(fs.highlightedSprite);
        Assert.Same(Pressed, fs.pressedSprite);
        Assert.Null(fs.selectedSprite);
        Assert.Same(Off, fs.disabledSprite);
    }

    [Fact]
    public void A_component_without_an_id_or_an_element_leaves_things_alone_and_unregisters_when_destroyed()
    {
        using var scope = new HostScope(GameHost.Create());
        Manager(English());
        var text = new GameObject("label").AddComponent<Text>();
        text.text = "as authored";
        var noId = LanguageComponent.ForText(text.gameObject, "");
        // The object has no Image, so the component finds no element to fill and has to get
        // through the step without one.
        var noElement = LanguageComponent.ForImage(new GameObject("bare"), "flag");
        scope.Host.Step();
        Assert.Equal("as authored", text.text);
        Assert.Null(noElement._image);
        // A component with an empty id is still registered; it only leaves its text unchanged.
        Assert.Contains(noId, LanguageComponent.All);

        Object.Destroy(text.gameObject);
        // Destruction takes effect while the host steps, so the list is checked after this call.
        scope.Host.Step();
        Assert.DoesNotContain(noId, LanguageComponent.All);
        // Must not throw now that a registered component has been destroyed.
        LanguageComponent.UpdateAll();
    }
}
