namespace Game.Tests.Support;

/// <summary>Detaches the host's log capture and forgets the game statics when a test ends.</summary>
public sealed class HostScope : IDisposable
{
    public HeadlessHost Host { get; }

    public HostScope(HeadlessHost host) => Host = host;

    public void Dispose()
    {
        Host.Detach();
        global::Game.GameContent.ResetStatics();
    }
}
