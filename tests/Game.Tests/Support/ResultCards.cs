using Levels.Buttons;
using Levels.Panels;

namespace Game.Tests.Support;

public static class ResultCards
{
    /// <summary>The title and text ids a shown result panel says.</summary>
    public static ResultText Says(this LevelButtonsControl.Resourse panel) =>
        Assert.IsType<ResultCard>(panel.panel!.GetComponent<ResultCard>()).Says;
}
