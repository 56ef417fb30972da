using System.Globalization;
using Language;

namespace Levels.Panels;

/// <summary>The title and text ids a result card shows.</summary>
public readonly record struct ResultText(string Title, string Text)
{
    /// <summary>Every result text id starts with it; the overflow check finds them by it.</summary>
    public const string Prefix = "result_";
    public const string TitleSuffix = "_title";
    public const string TextSuffix = "_text";

    /// <summary>
    /// The texts of one way a level ends: "result_lvl{level}_{outcome}_title" and "..._text"
    /// (level 8, "vase": the vase broke).
    /// </summary>
    public static ResultText Of(int level, string outcome)
    {
        var stem = Prefix + "lvl" + level.ToString(CultureInfo.InvariantCulture) + "_" + outcome;
        return new ResultText(stem + TitleSuffix, stem + TextSuffix);
    }
}

/// <summary>
/// On a result panel: its title and its text. The panel shows its own texts until the level says
/// what happened with <see cref="Say"/>.
/// </summary>
public sealed class ResultCard : Behaviour
{
    public LanguageComponent? title;
    public LanguageComponent? text;

    /// <summary>What the card says now.</summary>
    public ResultText Says => new(title ? title!._id : "", text ? text!._id : "");

    public void Say(ResultText says)
    {
        Set(title, says.Title);
        Set(text, says.Text);
    }

    static void Set(LanguageComponent? component, string id)
    {
        if (!component) return;
        component!._id = id;
        component.UpdateLang();
    }
}
