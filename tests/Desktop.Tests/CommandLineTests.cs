/*
 * Pins down what the command-line parser accepts, refuses and fills in by default. Each parsing
 * test feeds an argument array to CommandLine.Parse and reads two results: the options, which are
 * null on refusal, and the error, which is null on success. The last test leaves the parser alone
 * and checks the default data folder, for which it changes a process-wide environment variable and
 * puts it back.
 */
using MuseumNight;

namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The second value is the text the error must contain, so a refusal for some other reason
    /// fails the test. "--frames --headless" shows that a following option is not swallowed as the
    /// missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames --headless", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--size 1920", "--size")]
    [InlineData("--size 1920x", "--size")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size 1920x1080x3", "--size")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--input-script /no/such/script.txt", "--input-script")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene=", "--scene")]
    [InlineData("--warp 9", "--warp")]
    [InlineData("stray", "stray")]
    [InlineData("--like a.png", "--like")]
    [InlineData("--record", "--record")]
    [InlineData("--verbose=1", "--verbose")]
    [InlineData("--version=yes", "--version")]
    [InlineData("--audio-out run.mp3", "--audio-out")]
    [InlineData("--audio-out", "--audio-out")]
    [InlineData("--language de", "--language")]
    [InlineData("--language", "--language")]
    public void Bad_values_are_refused_with_a_message_naming_them(string line, string named)
    {
        // Splitting at spaces keeps "--scene=" as one argument with an empty value, while
        // "--scene" has no value at all.
        var options = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Every_option_reads_its_value_in_both_spellings()
    {
        // Separate and "=" values are mixed on purpose. "-42" must be read as a value despite its
        // leading dash, "RU" comes back in lower case, and ".WAV" is accepted with its case kept.
        var args = "--scene Levels/Lvl3/Lvl3 --headless --frames=600 --screenshot out/shot.png --seed -42 --data-dir /tmp/d --log=/tmp/l.log --mute --size 1280x720 --fullscreen --language=RU --audio-out=out/run.WAV"
            .Split(' ');
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("Levels/Lvl3/Lvl3", o!.Scene);
        Assert.True(o.Headless && o.Mute && o.Fullscreen && o.SizeGiven);
        Assert.Equal(600, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(-42, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/l.log", o.LogFile);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal("out/run.WAV", o.AudioOut);
        Assert.Equal("ru", o.Language);
    }

    [Fact]
    public void Flags_and_the_picture_check_read_too()
    {
        var o = CommandLine.Parse("--bench --fixed-step --list-scenes --verbose --record=run.txt --check-image a.png --like=b.png".Split(' '), out var error);
        Assert.Null(error);
        Assert.True(o!.Bench && o.FixedStep && o.ListScenes && o.Verbose);
        Assert.Equal("run.txt", o.Record);
        Assert.Equal(("a.png", "b.png"), (o.CheckImage, o.LikeImage));
    }

    [Fact]
    public void Defaults_are_a_1600_by_900_window_that_runs_until_closed()
    {
        // The "!" only quiets the compiler; a refused parse would fail on the error check before
        // the options are touched.
        var o = CommandLine.Parse(Array.Empty<string>(), out var error)!;
        Assert.Null(error);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Null(o.Language);
    }

    [Fact]
    public void The_default_data_folder_follows_xdg_data_home()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The variable belongs to the whole process, hence the finally. Setting it to null
            // removes it, which brings out the fallback below the home folder; only the end of
            // that path is compared, since the home folder differs between machines.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/museum-night", CommandLine.DefaultDataDir());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "museum-night"), CommandLine.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
