namespace MainMenu;

/// <summary>The main menu's scene, panel templates and statics.</summary>
public static class MenuContent
{
    public static void Register() => MenuPanels.Register();

    public static void ResetStatics()
    {
        MainMenuPanelsController.ResetStatics();
        MainMenuButtonsController.ResetStatics();
        LvlChooseController.ResetStatics();
        GDPRController.ResetStatics();
    }
}
