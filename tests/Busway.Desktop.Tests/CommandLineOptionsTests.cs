/*
 * Checks what CommandLineOptions.Parse returns for good and bad arguments, and that the Usage text
 * keeps up with the options and the controls. Parse gives back a pair: on success the error is
 * null and the options are filled, on refusal the options are null and the error is the exact
 * sentence shown in the test row. The tests share no state, so each one passes its own arguments
 * and reads only that result. The usage tests compare the text with hand-kept lists and with the
 * game's own default bindings, so a changed default key must be reflected in the text.
 */
namespace Busway.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // The path holds a space and must stay one value, and -42 starts with a dash yet must be
        // read as the seed's number, not as another option.
        var (options, error) = CommandLineOptions.Parse(
        [
            "--data-dir", "/tmp/bus data", "--frames", "300", "--screenshot", "out.png",
            "--offline", "--seed", "-42", "--scene", "TestTrack", "--uncapped",
        ]);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("/tmp/bus data", options.DataDir);
        Assert.Equal(300, options.Frames);
        Assert.Equal("out.png", options.Screenshot);
        Assert.True(options.Offline);
        Assert.Equal(-42, options.Seed);
        Assert.Equal("TestTrack", options.Scene);
        Assert.True(options.Uncapped);
        Assert.False(options.Headless);
        Assert.False(options.ShowHelp);
    }

    [Fact]
    public void No_arguments_mean_the_defaults()
    {
        var (options, error) = CommandLineOptions.Parse([]);

        Assert.Null(error);
        // Passes only while CommandLineOptions compares by value; with reference equality two
        // separate instances would differ.
        Assert.Equal(new CommandLineOptions(), options);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg)
    {
        // Asking for help must not throw away what was read before it, so --headless comes first
        // and is checked too.
        var (options, _) = CommandLineOptions.Parse(["--headless", arg]);

        Assert.True(options!.ShowHelp);
        Assert.True(options.Headless);
    }

    /// <summary>
    /// The expected message comes first in a row because the arguments are a params array. An
    /// option name is not accepted as a value, so "--data-dir --offline" reports a missing folder,
    /// while "-5" does reach the number check. 99999999999 is beyond the int limit of 2147483647
    /// and is refused like any other bad number, and a blank scene name counts as missing. The
    /// later rows pair options that are each valid alone but clash or depend on one another.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--fullscreen\"", "--fullscreen")]
    [InlineData("unknown option \"300\"", "300")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--offline")]
    [InlineData("--frames needs a number of frames", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not \"0\"", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not \"-5\"", "--frames", "-5")]
    [InlineData("--frames needs a whole number of at least 1, not \"1e3\"", "--frames", "1e3")]
    [InlineData("--frames needs a whole number of at least 1, not \"99999999999\"", "--frames", "99999999999")]
    [InlineData("--seed needs an integer, not \"abc\"", "--seed", "abc")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--scene needs a scene name", "--scene", " ")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--autoplay plays career, parking or all, not \"garage\"", "--autoplay", "garage")]
    [InlineData("--autoplay-loops needs a number", "--autoplay", "--autoplay-loops")]
    [InlineData("--autoplay-loops needs a whole number from 1, not \"0\"", "--autoplay", "--autoplay-loops", "0")]
    [InlineData("--autoplay-levels needs a whole number from 1 to 10, not \"11\"", "--autoplay", "--autoplay-levels", "11")]
    [InlineData("--autoplay-loops and --autoplay-levels need --autoplay", "--autoplay-loops", "3")]
    [InlineData("--monkey needs a whole number from 1, not \"-1\"", "--monkey", "-1")]
    [InlineData("--autoplay and --monkey cannot be used together", "--autoplay", "--monkey", "100")]
    [InlineData("--autoplay plays from the first screen and cannot be used with --scene", "--scene", "GamePlay", "--autoplay")]
    [InlineData("--traffic-soak needs a whole number from 1, not \"0\"", "--headless", "--traffic-soak", "0")]
    [InlineData("--traffic-soak runs headless: add --headless", "--traffic-soak", "100")]
    [InlineData("--traffic-soak plays the GamePlay scene by itself: leave out --autoplay, --monkey, --scene and --frames", "--headless", "--traffic-soak", "100", "--frames", "10")]
    [InlineData("--traffic-soak plays the GamePlay scene by itself: leave out --autoplay, --monkey, --scene and --frames", "--headless", "--traffic-soak", "100", "--scene", "GamePlay")]
    public void Bad_input_is_refused_with_a_reason(string expected, params string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);

        // A refusal leaves no half-filled options for a caller to act on by mistake.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// A bare --autoplay means mode "all", 1 loop and 10 levels. The last row puts --autoplay-loops
    /// before --autoplay, so whether the one is allowed without the other can be judged only after
    /// all arguments are read.
    /// </summary>
    [Theory]
    [InlineData("all", 1, 10, "--autoplay")]
    [InlineData("career", 1, 10, "--autoplay", "career", "--headless")]
    [InlineData("parking", 20, 3, "--autoplay", "parking", "--autoplay-loops", "20", "--autoplay-levels", "3")]
    [InlineData("all", 2, 10, "--autoplay-loops", "2", "--autoplay")]
    public void Autoplay_takes_an_optional_mode_loops_and_levels(string mode, int loops, int levels, params string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal((mode, loops, levels), (options!.Autoplay, options.AutoplayLoops, options.AutoplayLevels));
        // Null means the option was not given.
        Assert.Null(options.Monkey);
    }

    [Fact]
    public void The_traffic_soak_takes_its_seconds()
    {
        // The soak insists on --headless and refuses --scene and --frames, but a seed is allowed
        // beside it.
        var (options, error) = CommandLineOptions.Parse(["--headless", "--traffic-soak", "10000", "--seed", "1"]);

        Assert.Null(error);
        Assert.Equal(10000, options!.TrafficSoak);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // The list is kept by hand, so a new option is guarded only once its name is added here.
        foreach (var option in new[] { "--data-dir", "--frames", "--screenshot", "--headless", "--offline", "--uncapped", "--seed", "--scene", "--verify-screenshot", "--help",
                     "--autoplay", "--autoplay-loops", "--autoplay-levels", "--monkey", "--traffic-soak", "--version", "--write-icon" })
            Assert.Contains(option, CommandLineOptions.Usage);
    }

    [Fact]
    public void Usage_lists_every_default_key_and_pad_button()
    {
        // Only the text from "Controls" onward is searched, so a key name that happens to occur
        // among the options does not count. If the heading is missing, IndexOf gives -1 and the
        // slice throws, which fails the test.
        string controls = CommandLineOptions.Usage[CommandLineOptions.Usage.IndexOf("Controls", StringComparison.Ordinal)..];
        var keys = Busway.Game.State.ControlBindings.Of(new Busway.Engine.World(new Busway.Engine.SceneCatalog()));
        // Slots without a default hold Key.None and are skipped. The word boundaries make the key
        // W match only as a word of its own, not inside "Window", and the text must spell a key as
        // the enum does.
        foreach (var action in Busway.Game.State.ControlBindings.Rebindable)
            for (int slot = 0; slot < Busway.Engine.KeyBindings.Slots; slot++)
                if (keys.DefaultOf(action, slot) is var key && key != Busway.Engine.Key.None)
                    Assert.Matches($@"\b{key}\b", controls);
        // These are worded for the player or lie outside the rebindable defaults, so the loop
        // above cannot supply them.
        foreach (var fixedKey in new[] { "Esc", "Enter", "F11", "F3", "right trigger", "left trigger", "left stick", "d-pad", "Start", "B is back", "horn", "bumper" })
            Assert.Contains(fixedKey, controls);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--write-icon", "icon.png")]
    public void Version_and_the_icon_are_their_own_commands(params string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);
        Assert.Null(error);
        // One assertion serves both rows: the first satisfies the left side, the second the right.
        Assert.True(options!.ShowVersion || options.WriteIcon == "icon.png");
    }
}
