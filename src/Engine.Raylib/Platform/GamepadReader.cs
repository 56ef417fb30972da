using System.Numerics;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine.RaylibBackend.Platform;

/// <summary>Feeds the first connected gamepad into the engine: both sticks every frame, the buttons on change.</summary>
public sealed class GamepadReader
{
    static readonly (RlButton Raylib, Engine.GamepadButton Engine)[] Buttons =
    {
        (RlButton.RightFaceDown, Engine.GamepadButton.A),
        (RlButton.RightFaceRight, Engine.GamepadButton.B),
        (RlButton.RightFaceLeft, Engine.GamepadButton.X),
        (RlButton.RightFaceUp, Engine.GamepadButton.Y),
        (RlButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder),
        (RlButton.RightTrigger1, Engine.GamepadButton.RightShoulder),
        (RlButton.MiddleRight, Engine.GamepadButton.Start),
        (RlButton.MiddleLeft, Engine.GamepadButton.Back),
    };

    bool _connected;

    public void Poll()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            // Unplugged: the sticks rest and held buttons are let go.
            if (_connected)
            {
                InputFeed.GamepadStick(GamepadStick.Left, Vector2.Zero);
                InputFeed.GamepadStick(GamepadStick.Right, Vector2.Zero);
                foreach (var (_, e) in Buttons) InputFeed.GamepadButton(e, false);
            }
            _connected = false;
            return;
        }
        _connected = true;
        // The window library's stick y grows downwards; the game's screen y grows upwards.
        InputFeed.GamepadStick(GamepadStick.Left, new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        InputFeed.GamepadStick(GamepadStick.Right, new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
        foreach (var (r, e) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, r)) InputFeed.GamepadButton(e, true);
            if (Raylib.IsGamepadButtonReleased(pad, r)) InputFeed.GamepadButton(e, false);
        }
    }
}
