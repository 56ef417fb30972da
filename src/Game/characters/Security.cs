/*
 * Connects the Play event of each animation set to the inherited Play, so a set that raises it
 * plays on this guard, then initializes Static alone.
 */
namespace Game.Objects;

/// <summary>The guard (and, in the chase, the monster): eight animation sets.</summary>
public class Security : PuppetHero
{
    public Animations Static = new();
    public Animations Walk = new();
    public Animations Run = new();
    public Animations Jump = new();
    public Animations Stop = new();
    public Animations Argue = new();
    public Animations Sad = new();
    public Animations Surprise = new();

    protected override void Start()
    {
        var sa = Resolve();
        Static.Play += Play;
        Walk.Play += Play;
        Run.Play += Play;
        Jump.Play += Play;
        Stop.Play += Play;
        Argue.Play += Play;
        Sad.Play += Play;
        Surprise.Play += Play;
        // Comes after the subscriptions, so a Play raised during Initialize finds its handler.
        if (sa != null) Static.Initialize(sa);
    }
}
