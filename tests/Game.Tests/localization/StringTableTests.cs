/*
 * Checks StringTable.Parse, which turns XML text into a dictionary of ids and strings and takes a
 * source name for its error messages. Valid input is compared by its entries, and malformed input
 * by the StringTableException it raises.
 */
using Language;

namespace Game.Tests.Localization;

public class StringTableTests
{
    [Fact]
    public void Entries_are_string_elements_under_a_strings_element_at_any_depth()
    {
        var texts = StringTable.Parse("""
            <?xml version="1.0" encoding="utf-8"?>
            <strings>
              <string id="a">Alpha</string>
              <string id="b">Beta</string>
            </strings>
            """, "t.xml");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "Alpha", ["b"] = "Beta" }, texts);

        // Only the direct parent counts: in and deep sit right under a strings element and are
        // kept, while outside has game as its parent and grouped has group.
        var nested = StringTable.Parse("""
            <game>
              <string id="outside">ignored: its parent is not strings</string>
              <strings><string id="in">kept</string></strings>
              <other><strings><string id="deep">deep too</string></strings></other>
              <strings><group><string id="grouped">ignored as well</string></group></strings>
            </game>
            """, "t.xml");
        Assert.Equal(new[] { "deep", "in" }, nested.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_value_is_the_inner_text_with_entities_decoded_and_markup_removed()
    {
        // Covers what can stand inside an entry: entities and character references are decoded,
        // tags go but their text stays, CDATA is taken literally, and an empty element gives an
        // empty string, not a missing id.
        var texts = StringTable.Parse("""
            <strings>
              <string id="amp">Tom &amp; Jerry &lt;3</string>
              <string id="char">&#1046;uk &#x263A;</string>
              <string id="markup">Press <b>pause</b> to go on</string>
              <string id="empty"></string>
              <string id="cdata"><![CDATA[<raw> & text]]></string>
            </strings>
            """, "t.xml");
        Assert.Equal("Tom & Jerry <3", texts["amp"]);
        Assert.Equal("Жuk ☺", texts["char"]);
        Assert.Equal("Press pause to go on", texts["markup"]);
        Assert.Equal("", texts["empty"]);
        Assert.Equal("<raw> & text", texts["cdata"]);
    }

    /// <summary>
    /// The first two rows are well-formed XML that breaks the table's own rules, and their faults
    /// give line numbers. A document type declaration is refused even though the XML is otherwise
    /// valid, and so is empty input.
    /// </summary>
    [Theory]
    [InlineData("<strings><string id=\"a\">1</string>\n<string id=\"a\">2</string></strings>", "duplicate id 'a' at line 2, first given at line 1")]
    [InlineData("<strings><string>no id</string></strings>", "an entry without \"id\" at line 1")]
    [InlineData("<strings><string id=\"a\">x</strin></strings>", "not well-formed XML")]
    [InlineData("", "not well-formed XML")]
    [InlineData("<!DOCTYPE strings [<!ENTITY e \"x\">]><strings/>", "not well-formed XML")]
    public void A_malformed_table_names_the_file_and_the_fault(string xml, string fault)
    {
        var ex = Assert.Throws<StringTableException>(() => StringTable.Parse(xml, "assets/strings/xx.xml"));
        Assert.Equal("assets/strings/xx.xml", ex.TableSource);
        Assert.Contains(fault, ex.Fault);
        Assert.StartsWith("String table 'assets/strings/xx.xml' is malformed: ", ex.Message);
        // The message has to stay on one line, whatever the XML reader reported, because it is
        // shown as a single log or start-up line.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void An_empty_id_is_an_id()
    {
        // An id that is present but empty is accepted as a key; only an entry with no id attribute
        // counts as malformed.
        var texts = StringTable.Parse("<strings><string id=\"\">blank</string></strings>", "t.xml");
        Assert.Equal("blank", texts[""]);
    }
}
