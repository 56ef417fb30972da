using System.Globalization;
using Engine.Animation;
using Engine.UI;
using Game;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.LvlEgg;

/// <summary>
/// The endless egg level: every tick rolls the eggs one step down their ramps and starts a new one;
/// the tick speeds up; the first egg the guard misses ends the game and the player goes back to the menu.
/// </summary>
public sealed class LevelEggManager : LevelManagerBase<LevelEggManager>
{
    public const string Music = "Main";
    public const string GameOverSound = "Noise";
    public const float FirstSpawn = 2f;
    public const float FastestSpawn = 0.35f;
    public const float SpawnStep = 0.01f;
    public const float ChargeEvery = 60f;
    public const float ThiefFirst = 3f;
    public const float ThiefEvery = 4f;
    public const float GameOverStands = 1f;

    public ClipAnimation? main_anim;
    public List<EggController> Eggs = new();
    public PlatformController[] Platforms = Array.Empty<PlatformController>();
    public Security_Egg? security;
    public uint counter;
    public Text? t_counter;
    public Image? charge;
    public GameObject[] deactivates = Array.Empty<GameObject>();
    public GameObject? fail;
    public float time_spawn = FirstSpawn;
    /// <summary>Plays a little burst over the basket and a bump of the counter on every catch; optional.</summary>
    public ClipAnimation? catchFx;
    /// <summary>Where the burst shows, per guard position, in scene units.</summary>
    public readonly Dictionary<PosType, Vector2> catchPoints = new();
    public const string CatchClip = "egg_catch";
    /// <summary>Bumps the counter badge on every catch; optional.</summary>
    public ClipAnimation? counterFx;

    public override short n_level => LvlManager.EggLevel;
    protected override ColorStatus InitialStatus => ColorStatus.Black;

    /// <summary>True once an egg broke.</summary>
    public bool isOver { get; private set; }

    protected override void Created() => level_complete = false;

    protected override void StartLevel()
    {
        InvokeRepeating(nameof(InvCharge), 0f, ChargeEvery);
        Sound?.Play(Music);
        InvCreate();
        InvokeRepeating(nameof(InvThiefAppear), ThiefFirst, ThiefEvery);
    }

    /// <summary>The tick: roll every egg one step, then start a new egg on a ramp with a free top.</summary>
    public void InvCreate()
    {
        Invoke(nameof(InvCreate), time_spawn);
        if (time_spawn > FastestSpawn) time_spawn -= SpawnStep;
        // After the game is over the ticks run on, but the eggs stay where they were drawn.
        if (isOver) return;

        if (security)
        {
            foreach (var ramp in Platforms)
            {
                if (ramp == null) continue;
                // End first, so that no egg moves twice in one tick.
                for (int k = Math.Min(ramp.capacity, ramp.states.Length - 1); k >= 0; k--)
                {
                    var step = ramp.states[k];
                    var egg = step.egg;
                    if (egg == null) continue;
                    step.egg = null;
                    var next = step.Next;
                    if (next != null) next.SetItem(egg, PosType.Null);
                    else security!.Check(egg);
                }
            }
        }

        var free = PlatformExtansion.GetEmpty(Platforms);
        if (free == null) return;
        free.Push();
        var fresh = FirstFree() ?? EggController.Create();
        if (fresh != null) free.states[0].SetItem(fresh, free.type);
    }

    EggController? FirstFree()
    {
        foreach (var egg in Eggs)
            if (egg && !egg.isActive) return egg;
        return null;
    }

    /// <summary>A caught egg: one more on the counter.</summary>
    public void AddCaught()
    {
        counter++;
        if (t_counter) t_counter!.text = counter.ToString(CultureInfo.InvariantCulture);
        if (counterFx) counterFx!.Play();
        if (!catchFx || !security) return;
        if (catchPoints.TryGetValue(security!.Type, out var at)) catchFx!.transform.position = new Vector3(at.X, at.Y, 0f);
        catchFx!.Play(CatchClip);
    }

    /// <summary>The battery gauge follows the device; a machine that does not tell shows it full.</summary>
    public void InvCharge()
    {
        if (!charge) return;
        float level = SystemInfo.batteryLevel;
        charge!.fillAmount = level < 0f ? 1f : Math.Clamp(level, 0f, 1f);
    }

    /// <summary>Now and then the thief peeks in from a corner.</summary>
    public void InvThiefAppear()
    {
        switch (Random.Range(0, 8))
        {
            case 0: Peek("Egg_TL", "ThiefAppear"); break;
            case 1: Peek("Egg_TR", "ThiefAppear"); break;
            case 2: Peek("Egg_BL", "ThiefLaugh"); break;
            case 3: Peek("Egg_BR", "ThiefLaugh"); break;
        }
    }

    void Peek(string clip, string sound)
    {
        if (main_anim) main_anim!.Play(clip);
        Sound?.Play(sound);
    }

    /// <summary>Game over: hide the play, show the broken-egg picture, back to the menu after a moment.</summary>
    public override void ShowResult()
    {
        if (isOver) return;
        isOver = true;
        foreach (var go in deactivates)
            if (go) go.SetActive(false);
        Sound?.Play(GameOverSound);
        if (fail) fail!.SetActive(true);
        Invoke(nameof(LoadMainMenu), GameOverStands);
    }

    /// <summary>Retry: the egg level again (the menu only after a win, which this level never has).</summary>
    protected override void LoadAfterFade()
    {
        if (level_complete) LvlManager.LoadMainMenu();
        else LvlManager.LoadEggLevel();
    }

    public override void OnManagerDestroy() => Time.timeScale = 1f;

    // Keys for the desktop: Q / A / P / L for the four positions; the arrows switch row or side.
    protected override void OnUpdate()
    {
        if (!security || isOver || isPaused) return;
        var at = security!.Type;
        bool left = at == PosType.TopLeft || at == PosType.BotLeft;
        bool top = at == PosType.TopLeft || at == PosType.TopRight;
        if (Input.GetKeyDown(KeyCode.Q)) security.Type = PosType.TopLeft;
        else if (Input.GetKeyDown(KeyCode.A)) security.Type = PosType.BotLeft;
        else if (Input.GetKeyDown(KeyCode.P)) security.Type = PosType.TopRight;
        else if (Input.GetKeyDown(KeyCode.L)) security.Type = PosType.BotRight;
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) security.Type = top ? PosType.TopLeft : PosType.BotLeft;
        else if (Input.GetKeyDown(KeyCode.RightArrow)) security.Type = top ? PosType.TopRight : PosType.BotRight;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) security.Type = left ? PosType.TopLeft : PosType.TopRight;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) security.Type = left ? PosType.BotLeft : PosType.BotRight;
    }
}
