/*
 * Connects the four sets present at Start to the inherited Play, then initializes Static alone; a
 * set assigned later gets no handler here.
 */
namespace Game.Objects;

/// <summary>The thief: four animation sets.</summary>
public class Thief : PuppetHero
{
    public Animations Static = new();
    public Animations Run = new();
    public Animations By = new();
    public Animations Surprise = new();

    protected override void Start()
    {
        var sa = Resolve();
        Static.Play += Play;
        Run.Play += Play;
        By.Play += Play;
        Surprise.Play += Play;
        if (sa != null) Static.Initialize(sa);
    }
}
