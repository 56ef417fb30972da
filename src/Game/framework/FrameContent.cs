using Levels.Panels;

namespace Game;

/// <summary>The level frame's content: the HUD panel templates and the HUD showcase scenes.</summary>
public static class FrameContent
{
    public static void Register()
    {
        HudPanels.RegisterStandard();
        Levels.Showcase.HudShowcase.Register();
        Levels.Showcase.HelpPicturesShowcase.Register();
    }
}
