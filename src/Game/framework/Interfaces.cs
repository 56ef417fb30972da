namespace Levels.Interfaces;

/// <summary>What every level manager offers: help, result and the ways out of the level.</summary>
public interface ILevel
{
    short num_help { get; set; }
    short n_HelpShown { get; set; }
    void SetInterfaceData();
    void ShowResult();
    void LoadLevel();
    void LoadMainMenu();
    /// <summary>Runs when the manager goes with its scene.</summary>
    void OnManagerDestroy();
}

/// <summary>The level's light state and its change notice.</summary>
public interface IColorChange
{
    ColorStatus Status { get; set; }
    event Action<ColorStatus> OnStatusChange;
}

/// <summary>Pause and resume through the HUD's pause and help buttons.</summary>
public interface IPausable
{
    event Action<bool, PauseType> OnPause;
    bool isPaused { get; }
}

/// <summary>Levels with a countdown.</summary>
public interface ITimer
{
    void TimerStart();
    void TimerEnd();
}

/// <summary>Levels with the idle hint: the help button pulses when the player does nothing.</summary>
public interface IStandStill
{
    /// <summary>The per-physics-step poll.</summary>
    void StandStillStep();
    bool invokeStandstill { get; set; }
    float t_input { get; }
    void CheckKeyDown();
    void IStandstillCheck();
}
