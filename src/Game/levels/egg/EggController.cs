using System.Globalization;
using Components.Sound;
using Engine.Rendering;

namespace Levels.LvlEgg;

/// <summary>One egg: started on a ramp, caught back into the pool, or broken.</summary>
public class EggController : Behaviour
{
    public const string ResourceFormat = "Objects/Eggs/{0}";
    public const int Kinds = 9;
    public const string CaughtSound = "VaseCaught";
    public const string BrokenSound = "VaseBroken";

    /// <summary>The ramp the egg was started on; Null while it waits in the pool.</summary>
    public PosType type;
    /// <summary>The picture of the broken egg shown where it fell; optional.</summary>
    public Sprite? broken;

    public bool isActive => gameObject.activeSelf;

    public static string ResourcePath(int kind) => string.Format(CultureInfo.InvariantCulture, ResourceFormat, kind);

    public void Enable(PosType type)
    {
        this.type = type;
        gameObject.SetActive(true);
    }

    /// <summary>Caught: back to the pool, and one more on the counter.</summary>
    public void Disable()
    {
        SoundManager_Base.Instance?.Play(CaughtSound);
        type = PosType.Null;
        gameObject.SetActive(false);
        LevelEggManager.Instance?.AddCaught();
    }

    /// <summary>Broken: the game is over; the egg stays where it was drawn.</summary>
    public void Destroy()
    {
        if (!gameObject.activeInHierarchy) return;
        if (broken != null && GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.sprite = broken;
            transform.localEulerAngles = Vector3.Zero;
        }
        SoundManager_Base.Instance?.Play(BrokenSound);
        LevelEggManager.Instance?.ShowResult();
    }

    /// <summary>A new egg of a random kind, next to the pool's first egg, added to the pool.</summary>
    public static EggController? Create()
    {
        var manager = LevelEggManager.Instance;
        if (manager == null) return null;
        int kind = Random.Range(1, Kinds + 1);
        var template = Resources.Load<Template>(ResourcePath(kind));
        if (template == null)
        {
            Debug.LogFormat("Egg template {0} is missing", ResourcePath(kind));
            return null;
        }
        var parent = manager.Eggs.Count > 0 && manager.Eggs[0] ? manager.Eggs[0].transform.parent : null;
        var go = Instantiate(template, parent);
        var egg = go.GetComponent<EggController>();
        if (egg == null)
        {
            Debug.LogFormat("Egg template {0} has no egg", ResourcePath(kind));
            Object.Destroy(go);
            return null;
        }
        manager.Eggs.Add(egg);
        return egg;
    }
}
