namespace Load;

/// <summary>The first object of the game: loads the settings and keeps the screen in landscape.</summary>
public sealed class LoadController : Behaviour
{
    protected override void Awake()
    {
        Settings.Start();
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        Screen.orientation = ScreenOrientation.AutoRotation;
    }
}
