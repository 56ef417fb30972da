/*
 * Lays a language's texts out in the boxes TextBoxes gathers from the built game, and fails with a
 * list of those that do not fit or are not shown. The other tests plant bad entries and run them
 * through the same helpers, to show that the sweep would name them. The boxes are collected once
 * and shared through TextBoxes.All.
 */
using Language;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>Every text of both tables fits every box it is shown in, laid out as the renderers lay it out.</summary>
public sealed class TextFitTests
{
    readonly ITestOutputHelper _out;

    public TextFitTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Single throws unless exactly one container has the name, so a renamed or doubled language
    /// fails here.
    /// </summary>
    static LanguageContainer Language(string name) => LanguageContent.Containers().Single(c => c.Name == name);

    [Theory]
    [InlineData("English")]
    [InlineData("Русский")]
    public void Every_text_fits_every_box_it_is_shown_in_and_every_id_is_shown(string name)
    {
        var language = Language(name);
        var texts = language.GetTexts();
        var boxes = TextBoxes.All;
        // A text that fits after shrinking is written to the test output but does not fail the
        // test.
        var overflows = TextBoxes.Overflows(texts, language, boxes,
            (box, size) => _out.WriteLine($"shrunk to {size:F1} of {box.FontSize}: '{box.Id}' in {box.Where}"));
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
        var unshown = TextBoxes.Unshown(texts, boxes);
        Assert.True(unshown.Count == 0, "no box shows: " + string.Join(", ", unshown));
    }

    [Theory]
    [InlineData("result_lvl8_lose_text", "The vase wobbled, tipped and broke.", 12, "lines stand taller")]
    [InlineData("help_lvl8_0", "Tilt", 1, "")]
    [InlineData("panel_help_title", "Howtoplaythisverylevelofthemuseum", 1, "a word is cut")]
    public void A_text_too_long_for_its_box_is_named_with_the_box(string id, string text, int times, string fault)
    {
        var language = Language("English");
        var texts = language.GetTexts();
        // Twelve sentences joined by spaces can wrap but run out of height; one unbroken word of
        // 33 letters runs out of width.
        texts[id] = string.Join(" ", Enumerable.Repeat(text, times));
        var found = TextBoxes.Overflows(texts, language, TextBoxes.All).Where(o => o.Contains($"'{id}'", StringComparison.Ordinal)).ToList();
        // An empty fault marks the control case: a short text must bring no report at all.
        if (fault.Length == 0) Assert.Empty(found);
        else
        {
            Assert.NotEmpty(found);
            Assert.All(found, o => Assert.Contains(fault, o));
        }
    }

    [Fact]
    public void An_id_that_no_box_shows_is_named()
    {
        var texts = Language("English").GetTexts();
        texts["fixture_nowhere"] = "Seen by nobody";
        // Looks at the fixture ids alone, so a real id without a box is left to the sweep above.
        Assert.Equal(new[] { "fixture_nowhere" }, TextBoxes.Unshown(texts, TextBoxes.All).Where(id => id.StartsWith("fixture", StringComparison.Ordinal)));
    }
}
