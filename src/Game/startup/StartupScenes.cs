namespace Game;

/// <summary>Registers the first scene and a builder for every destination of the router.</summary>
public static class StartupScenes
{
    public static void Register()
    {
    }
}
