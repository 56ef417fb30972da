using Levels.Lvl4;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

/// <summary>The game played with a gamepad alone, through the input feed: its pointer, A and B.</summary>
public class GamepadRouteTests
{
    /// <summary>Steers the pad's pointer onto a screen point with the left stick, as a player would, and lets go of the stick.</summary>
    static void PointAt(HeadlessHost host, Vector2 target)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            var d = target - Input.gamepadPointer;
            if (d.Length() < 4f && Input.gamepadPointerShown) break;
            // Pushed hard while far, gently near, never inside the dead zone.
            float push = Math.Clamp(d.Length() / 300f, 0.45f, 1f);
            InputFeed.GamepadStick(GamepadStick.Left, Vector2.Normalize(d) * push);
            host.Step();
        }
        InputFeed.GamepadStick(GamepadStick.Left, Vector2.Zero);
        host.Step();
        Assert.True(Vector2.Distance(target, Input.gamepadPointer) < 6f, $"the pointer stopped at {Input.gamepadPointer}, not {target}");
    }

    static void PressA(HeadlessHost host)
    {
        InputFeed.GamepadButton(GamepadButton.A, true);
        host.Step();
        InputFeed.GamepadButton(GamepadButton.A, false);
        host.Step();
    }

    [Fact]
    public void The_pad_opens_the_tablet_backs_out_with_B_starts_level_4_and_wins_it()
    {
        using var rig = new MenuRig();
        var host = rig.Host;
        Assert.False(Input.gamepadPointerShown);

        PointAt(host, host.ScreenPointOf(MenuRig.Obj(MenuRig.MenuUi + "/Levels/Button")));
        PressA(host);
        host.RunSeconds(1.1f);
        var tablet = rig.Panels.Find((int)PanelType.LvlChoose)!.go!;
        Assert.True(tablet.activeSelf);

        InputFeed.GamepadButton(GamepadButton.B, true);
        host.Step();
        InputFeed.GamepadButton(GamepadButton.B, false);
        // The tablet's fade out, then the menu's fade in, which holds taps until it clears.
        host.RunSeconds(1.2f);
        Assert.False(tablet.activeSelf);
        Assert.True(rig.MainMenuPanel.activeSelf);

        PointAt(host, host.ScreenPointOf(MenuRig.Obj(MenuRig.MenuUi + "/Levels/Button")));
        PressA(host);
        host.RunSeconds(1.1f);
        PointAt(host, host.ScreenPointOf(MenuRig.Obj(MenuRig.TabletScreen + "/Page1/Level4/Open")));
        PressA(host);
        Assert.True(host.RunUntil(() => rig.Scene == "Levels/Lvl4/Lvl4", 3f), "level 4 did not start");

        // In the level the pad is the finger too: the crown is the right exhibit.
        var m = Level4Manager.Instance!;
        Assert.True(host.RunUntil(() => m.btns.All(b => b!.interactable), 10f), "the exhibits never became tappable");
        var crown = m.item_controllers.First(i => i!.num == 5)!;
        PointAt(host, host.WorldToScreen(crown.transform.position + new Vector3(0, 100, 0)));
        PressA(host);
        Assert.Equal(5, ItemController.choosen_num);
        Assert.True(host.RunUntil(() => rig.Scene == "Levels/Lvl5/Lvl5", 10f), "level 5 did not follow the win");
    }
}
