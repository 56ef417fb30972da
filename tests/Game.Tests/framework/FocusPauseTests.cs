/*
 * Drives a hosted level through simulated focus changes and key presses, then reads the pause
 * flag, the panels, the time scale and the music. Every test opens its own host and level through
 * LevelFixture, so none depends on another. At least one frame runs between a focus change and the
 * assertions about it.
 */
using Components.Sound;
using static Game.Tests.Framework.LevelFixture;

namespace Game.Tests.Framework;

/// <summary>The window losing the keyboard (another window, or minimised) pauses a running level; Enter presses the open panel's button.</summary>
public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_opens_the_pause_panel_and_stops_the_music_until_the_player_resumes()
    {
        using var scope = Host();
        var host = scope.Host;
        var s = Open(host);
        var sound = SoundManager_Base.Instance!;
        sound.Play("Main_Not_7_13");
        host.RunSeconds(1f);
        var music = sound.currentManager!.trackLists.First(c => c.name == "Music").source!;
        // Taken while the track still plays, so the last assertion measures its progress across
        // the whole pause.
        int before = music.timeSamples;

        InputFeed.Focus(false);
        host.Step();
        Assert.True(s.Level!.isPaused);
        Assert.True(s.Hud.pause_panel.isShown);
        Assert.False(music.isPlaying);
        Assert.False(s.Hud.retry!.gameObject.activeSelf);

        // Coming back does not resume on its own: the player does.
        host.RunSeconds(1f);
        InputFeed.Focus(true);
        host.RunSeconds(1f);
        Assert.True(s.Level.isPaused);
        host.TypeKey(KeyCode.Return);
        Assert.False(s.Level.isPaused);
        Assert.False(s.Hud.pause_panel.isShown);
        Assert.True(music.isPlaying);
        // The limit is a tenth of a second of samples, 4410 for a 44100 Hz clip. The two seconds
        // spent paused would overshoot it, and a restart from zero would make the difference
        // negative.
        Assert.InRange(music.timeSamples - before, 1, music.clip!.frequency / 10);
    }

    public enum Before { HelpOpen, PausedAlready, Leaving }

    [Theory]
    [InlineData(Before.HelpOpen)]
    [InlineData(Before.PausedAlready)]
    [InlineData(Before.Leaving)]
    public void Losing_focus_changes_nothing_when_the_level_is_not_running(Before state)
    {
        using var scope = Host();
        var host = scope.Host;
        var s = Open(host);
        switch (state)
        {
            case Before.HelpOpen: host.TapButton(s.Hud.help); break;
            case Before.PausedAlready: host.TapButton(s.Hud.pause); break;
            case Before.Leaving: host.TapButton(s.Hud.retry); break;
        }
        // Recorded after the tap, so one set of assertions serves all three cases: whatever the
        // panels showed before the focus went must still hold.
        bool help = s.Hud.help_panel.isShown, pause = s.Hud.pause_panel.isShown;
        float scale = Time.timeScale;

        InputFeed.Focus(false);
        host.Step();
        Assert.Equal(help, s.Hud.help_panel.isShown);
        Assert.Equal(pause, s.Hud.pause_panel.isShown);
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void Enter_closes_an_open_help_panel_and_does_nothing_while_playing()
    {
        using var scope = Host();
        var host = scope.Host;
        var s = Open(host);
        host.TypeKey(KeyCode.Return);
        Assert.False(s.Level!.isPaused);
        host.TapButton(s.Hud.help);
        Assert.True(s.Hud.help_panel.isShown);
        // The keypad's Enter has to close a panel just as Return does.
        host.TypeKey(KeyCode.KeypadEnter);
        Assert.False(s.Hud.help_panel.isShown);
        Assert.False(s.Level.isPaused);
    }
}
