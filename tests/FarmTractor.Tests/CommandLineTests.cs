using Engine;

namespace FarmTractor.Tests;

public class CommandLineTests
{
    static readonly string[] Scenes = ["Sandbox", "Menu"];

    static ParseResult Parse(string line) =>
        CommandLine.Parse(line.Length == 0 ? [] : line.Split(' '), Scenes);

    // Each bad command line, and the words its one error line must contain.
    [Theory]
    [InlineData("--frames abc", "--frames needs a whole number of at least 1, not \"abc\"")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not \"0\"")]
    [InlineData("--frames -3", "not \"-3\"")]
    [InlineData("--frames 2.5", "not \"2.5\"")]
    [InlineData("--frames 99999999999", "not \"99999999999\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--scene Barnyard", "--scene \"Barnyard\" is not a scene of this game; the scenes are: Sandbox, Menu")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280x", "not \"1280x\"")]
    [InlineData("--size 10x10", "each 64 to 16384")]
    [InlineData("--size 800x-600", "not \"800x-600\"")]
    [InlineData("--headless --screenshot /tmp/a.png", "--screenshot needs a window and cannot be used with --headless")]
    [InlineData("--screenshot /tmp/a.png --headless", "cannot be used with --headless")]
    [InlineData("--fly", "unknown option \"--fly\"")]
    [InlineData("-x", "unexpected argument \"-x\"")]
    [InlineData("Sandbox", "unexpected argument \"Sandbox\"")]
    [InlineData("--frames 3 --frames 4", "--frames is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--autopilot-style reckless", "--autopilot-style only means something with --autopilot")]
    [InlineData("--autopilot --autopilot-style wild", "--autopilot-style needs cautious, keys or reckless, not \"wild\"")]
    [InlineData("--tractor 0", "--tractor needs a tractor number from 1 to 6, not \"0\"")]
    [InlineData("--tractor 7", "--tractor needs a tractor number from 1 to 6, not \"7\"")]
    [InlineData("--tractor -1", "not \"-1\"")]
    [InlineData("--tractor two", "not \"two\"")]
    [InlineData("--tractor 1.5", "not \"1.5\"")]
    [InlineData("--tractor", "--tractor needs a value")]
    [InlineData("--tractor 2 --tractor 3", "--tractor is given more than once")]
    [InlineData("--vehicle truck", "--vehicle needs car or bike, not \"truck\"")]
    [InlineData("--vehicle", "--vehicle needs a value: --vehicle V")]
    [InlineData("--vehicle=", "--vehicle needs car or bike, not \"\"")]
    [InlineData("--fps fast", "--fps needs a whole number from 0 (no cap) to 1000, not \"fast\"")]
    [InlineData("--fps -1", "not \"-1\"")]
    [InlineData("--fps 1001", "not \"1001\"")]
    [InlineData("--fps", "--fps needs a value")]
    [InlineData("--headless --fps 0", "--fps sets the window's frame rate and cannot be used with --headless")]
    [InlineData("--quality ultra", "--quality needs auto, high, medium or low, not \"ultra\"")]
    [InlineData("--quality 2", "not \"2\"")]
    [InlineData("--quality", "--quality needs a value: --quality Q")]
    [InlineData("--quality low --quality high", "--quality is given more than once")]
    [InlineData("--headless --quality low", "--quality sets how the window draws and cannot be used with --headless")]
    [InlineData("--monkey", "--monkey needs a value: --monkey SEED")]
    [InlineData("--monkey -1", "--monkey needs a seed, a whole number from 0 to 2147483647, not \"-1\"")]
    [InlineData("--monkey lots", "not \"lots\"")]
    [InlineData("--monkey 99999999999", "not \"99999999999\"")]
    [InlineData("--monkey 3 --autopilot", "--monkey plays by itself and cannot be combined with --autopilot")]
    [InlineData("--monkey 3 --print-store", "--monkey plays a game and cannot be combined with --print-store")]
    [InlineData("--known-faults known.txt", "--known-faults only means something with --monkey")]
    [InlineData("--monkey 3 --known-faults=", "--known-faults needs a file name")]
    [InlineData("--export-level 11 x.json", "--export-level needs a level number from 1 to 10, not \"11\"")]
    [InlineData("--export-level 3", "--export-level needs two values: --export-level N FILE")]
    [InlineData("--export-level 3 --headless", "--export-level needs two values")]
    [InlineData("--export-level=3 x.json", "--export-level needs two values")]
    [InlineData("--export-ghost 3 x.run --headless", "--export-ghost does its work and exits: it cannot be combined with --headless")]
    [InlineData("--check-level a.json --import-ghost b.run", "it cannot be combined with")]
    [InlineData("--level a.json --scene Menu", "--level plays a level file and cannot be combined with --scene")]
    [InlineData("--level a.json --monkey 3", "--monkey plays by itself from the start and cannot be combined with --level")]
    [InlineData("--level=", "--level needs a file name")]
    public void A_bad_command_line_gets_one_line_that_says_what_is_wrong(string line, string expected)
    {
        var r = Parse(line);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    // A value pasted by mistake or made by a script: the line quotes enough of it to recognise, on one line.
    [Theory]
    [InlineData("--scene", "--scene \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx... (100000 characters)\" is not a scene")]
    [InlineData("--frames", "--frames needs a whole number of at least 1, not \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx... (100000 characters)\"")]
    [InlineData("--unheard-of=", "unknown option \"--unheard-of\"")]
    public void A_huge_or_unprintable_value_is_quoted_cut_and_escaped(string option, string expected)
    {
        var huge = CommandLine.Parse([option.EndsWith('=') ? option + new string('x', 100_000) : option, new string('x', 100_000)], Scenes);
        Assert.Contains(expected, huge.Error);
        Assert.True(huge.Error!.Length < 300, huge.Error);
        var control = CommandLine.Parse(["--scene", "Menu\n\u001b[31m"], Scenes);
        Assert.Contains("--scene \"Menu\\n\\e[31m\" is not a scene", control.Error);
    }

    [Theory]
    [InlineData("--tractor 1", 1)]
    [InlineData("--tractor=6", 6)]
    [InlineData("--scene Menu --tractor 4", 4)]
    public void A_tractor_from_1_to_6_can_be_chosen(string line, int tractor) => Assert.Equal(tractor, Parse(line).Options!.Tractor);

    [Theory]
    [InlineData("--vehicle bike", Game.KitVehicle.Bike)]
    [InlineData("--vehicle=CAR", Game.KitVehicle.Car)]
    [InlineData("--scene Menu --vehicle Bike", Game.KitVehicle.Bike)]
    public void The_checkpoint_courses_vehicle_can_be_chosen(string line, Game.KitVehicle vehicle) => Assert.Equal(vehicle, Parse(line).Options!.Vehicle);

    [Theory]
    [InlineData("", null)]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps=144", 144)]
    public void The_frame_rate_is_vsync_unless_fps_asks_for_a_cap_or_none(string line, int? fps) => Assert.Equal(fps, Parse(line).Options!.Fps);

    [Theory]
    [InlineData("", null)]
    [InlineData("--quality auto", GraphicsQuality.Auto)]
    [InlineData("--quality High", GraphicsQuality.High)]
    [InlineData("--quality=medium", GraphicsQuality.Medium)]
    [InlineData("--quality LOW", GraphicsQuality.Low)]
    public void The_graphics_quality_is_the_saved_one_unless_quality_names_one(string line, GraphicsQuality? quality) =>
        Assert.Equal(quality, Parse(line).Options!.Quality);

    [Theory]
    [InlineData("--monkey 0 --headless", 0, null)]
    [InlineData("--monkey=2147483647 --known-faults known.txt", 2147483647, "known.txt")]
    [InlineData("--scene Menu --monkey 17 --frames 100000", 17, null)]
    public void The_bot_takes_a_seed_and_a_file_of_known_faults(string line, int seed, string? known)
    {
        var r = Parse(line);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(seed, r.Options!.Monkey);
        Assert.Equal(known, r.Options.KnownFaults);
    }

    [Theory]
    [InlineData("--autopilot", DrivingStyle.Cautious)]
    [InlineData("--autopilot --autopilot-style Reckless", DrivingStyle.Reckless)]
    [InlineData("--autopilot --autopilot-style KEYS", DrivingStyle.Keys)]
    [InlineData("--autopilot-style=cautious --autopilot", DrivingStyle.Cautious)]
    public void The_autopilot_takes_a_style(string line, DrivingStyle style)
    {
        var o = Parse(line).Options!;
        Assert.True(o.Autopilot);
        Assert.Equal(style, o.AutopilotStyle);
    }

    [Fact]
    public void No_options_run_the_game_in_a_window_at_1280_by_800()
    {
        var o = Parse("").Options!;
        Assert.Equal(new ProgramOptions(), o);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal((1280, 800), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_lands_in_its_field()
    {
        var r = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--scene", "sandbox", "--frames", "120", "--screenshot", "/tmp/s.png", "--log", "/tmp/l.txt", "--size", "1024x768"],
            Scenes);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(new ProgramOptions
        {
            DataDir = "/tmp/d",
            Scene = "Sandbox", // spelled as registered
            Frames = 120,
            Screenshot = "/tmp/s.png",
            LogFile = "/tmp/l.txt",
            Width = 1024,
            Height = 768,
            SizeGiven = true,
        }, r.Options);
    }

    [Theory]
    [InlineData("--headless --frames=5", true, 5)]
    [InlineData("--size=640X480 --headless", true, null)]
    [InlineData("--print-store", false, null)]
    public void Flags_and_inline_values_are_read(string line, bool headless, int? frames)
    {
        var r = Parse(line);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(headless, r.Options!.Headless);
        Assert.Equal(frames, r.Options.Frames);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--frames abc --help")]
    [InlineData("-h")]
    public void Help_wins_over_everything_else(string line)
    {
        var r = Parse(line);
        Assert.True(r.Ok);
        Assert.True(r.Options!.Help);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        var usage = CommandLine.Usage();
        foreach (var o in new[] { "--data-dir", "--scene", "--headless", "--frames", "--screenshot", "--log", "--size", "--fps", "--quality", "--print-store", "--monkey", "--known-faults", "--level", "--check-level", "--export-level", "--export-ghost", "--import-ghost", "--version", "--help" })
            Assert.Contains(o, usage);
    }

    // "--autopilot-style STYLE" once pushed its own meaning a column to the right of the others'.
    [Fact]
    public void Usage_starts_every_meaning_in_the_same_column()
    {
        var lines = CommandLine.Usage().Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length >= 12);
        var columns = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, "^  --\\S+( [A-Z]\\S*)* +").Length).Distinct().ToArray();
        Assert.Single(columns);
    }
}
