using Engine.UI;

namespace MainMenu;

/// <summary>
/// The menu's keyboard, for whichever panel or dialog is on top: Esc goes back, Tab and Shift+Tab
/// move the focus between its buttons, Enter presses the focused button or else its default one.
/// A key acts once per frame, so the dialog that closes on it does not hand it to the panel below.
/// </summary>
public static class MenuKeys
{
    static Runtime? _runtime;
    static int _frame = -1;

    /// <summary>Claims this frame's keys; false when a panel already acted on them.</summary>
    static bool Claim()
    {
        if (ReferenceEquals(_runtime, Runtime.Current) && _frame == Time.frameCount) return false;
        _runtime = Runtime.Current;
        _frame = Time.frameCount;
        return true;
    }

    /// <summary>Esc (or a gamepad's B) went down and no one took it yet this frame.</summary>
    public static bool Back() => Input.GetKeyDown(KeyCode.Escape) && Claim();

    /// <summary>A key went down this frame and no one took it yet.</summary>
    public static bool Pressed(KeyCode key) => Input.GetKeyDown(key) && Claim();

    /// <summary>Tab and Enter on the buttons under <paramref name="root"/>; true when a key did something.</summary>
    public static bool Navigate(Transform root, Button? fallback)
    {
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            if (!Claim()) return false;
            bool backwards = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            return EventSystem.MoveFocus(root, backwards) is not null;
        }
        // Alt+Enter is the window's fullscreen key.
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (!enter || Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt) || !Claim()) return false;
        if (EventSystem.FocusedUnder(root) is not null && EventSystem.SubmitFocused()) return true;
        return fallback is not null && fallback && fallback.Press();
    }
}
