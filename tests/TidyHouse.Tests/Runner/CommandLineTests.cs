/*
 * Tests the command line on two levels. The theory launches a complete run for each row in its own
 * data folder and checks the exit code, and then the stream that belongs to that code: a summary
 * on standard output for success, a single complaint on standard error for a refusal. The other
 * test calls the parser alone and compares the resulting options object, including the defaults
 * that apply when nothing is given.
 */
using System.Numerics;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

/// <summary>
/// The frame counts in the rows follow from 60 frames to a game second: 0.5 seconds end at frame
/// 30, and a run without a limit ends at frame 600 after 10 seconds. When both limits are given the
/// earlier one wins, so 2 seconds (120 frames) with 7 frames stops at 7.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Stands in for {fixtures} in the rows, since attribute arguments must be constants and cannot
    /// hold a path known only at run time.
    /// </summary>
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "runner");

    /// <summary>A command line (after --data-dir TEMP), its exit code, and the start of the summary line on
    /// standard output (exit 0) or a piece of the one line on standard error (otherwise).</summary>
    [Theory]
    [InlineData("--headless", ExitCodes.Done, "frame 600, scene mainMEnuScene, 10 game seconds")]
    [InlineData("--headless --frames 3 --scene playroom", ExitCodes.Done, "frame 3, scene playroom,")]
    [InlineData("--headless --seconds 0.5", ExitCodes.Done, "frame 30, ")]
    [InlineData("--headless --frames 0", ExitCodes.Done, "frame 0, ")]
    [InlineData("--headless --seconds 2 --frames 7", ExitCodes.Done, "frame 7, ")]
    [InlineData("--headless --screen 800x600 --frames 1 --offline --no-ads --log", ExitCodes.Done, "frame 1, ")]
    [InlineData("--help", ExitCodes.Done, "usage:")]
    [InlineData("--version", ExitCodes.Done, "Tidy House ")]
    [InlineData("", ExitCodes.Refused, "the window draws scene files only")] // without --headless the window opens, and it needs scene files
    [InlineData("--frames 3", ExitCodes.Refused, "the window draws scene files only")]
    [InlineData("--headless --frames", ExitCodes.Refused, "--frames needs a value")]
    [InlineData("--headless --scene --frames 3", ExitCodes.Refused, "--scene needs a value")]
    [InlineData("--headless --frame-times --frames 3", ExitCodes.Refused, "--frame-times needs a value")]
    [InlineData("--headless --frames 1.5", ExitCodes.Refused, "--frames needs a whole number")]
    [InlineData("--headless --frames -1", ExitCodes.Refused, "--frames needs a whole number")]
    [InlineData("--headless --seconds abc", ExitCodes.Refused, "--seconds needs a number")]
    [InlineData("--headless --seconds -2", ExitCodes.Refused, "--seconds needs a number")]
    [InlineData("--headless --screen 800", ExitCodes.Refused, "--screen needs a size")]
    [InlineData("--headless --screen 0x600", ExitCodes.Refused, "--screen needs a size")]
    [InlineData("--headless --bogus", ExitCodes.Refused, "unknown option --bogus")]
    [InlineData("--headless --autoplay --input {fixtures}/bad-line.txt", ExitCodes.Refused, "--autoplay and --input cannot both be given")]
    [InlineData("--headless playroom", ExitCodes.Refused, "unexpected argument \"playroom\"")]
    [InlineData("--headless --mischief 3 --frames 1", ExitCodes.Refused, "--mischief needs --autoplay")]
    [InlineData("--headless --seed 3 --frames 1", ExitCodes.Refused, "--seed needs --autoplay")]
    [InlineData("--headless --autoplay --mischief many", ExitCodes.Refused, "--mischief needs a whole number of wrong moves, not \"many\"")]
    [InlineData("--headless --autoplay --mischief 2 --seed -4", ExitCodes.Refused, "--seed needs a whole number, not \"-4\"")]
    [InlineData("--headless --autoplay --mischief 2 --seed 9 --scene playroom --frames 5", ExitCodes.Done, "frame 5, scene playroom,")]
    [InlineData("--headless --by taps --frames 1", ExitCodes.Refused, "--by needs --autoplay")]
    [InlineData("--headless --autoplay --by hops", ExitCodes.Refused, "--by needs drag, taps, keys or switch, not \"hops\"")]
    [InlineData("--headless --autoplay --by taps --mischief 2 --scene playroom --frames 5", ExitCodes.Done, "frame 5, scene playroom,")]
    [InlineData("--headless --frames 3 --frames 4", ExitCodes.Refused, "--frames is given twice")]
    [InlineData("--headless --offline --online", ExitCodes.Refused, "--offline and --online")]
    [InlineData("--headless --scene-number -1", ExitCodes.Refused, "--scene-number needs a scene number from 0 to 6")]
    [InlineData("--headless --scene-number 7", ExitCodes.Refused, "--scene-number needs a scene number from 0 to 6")]
    [InlineData("--headless --input {temp}/missing.txt", ExitCodes.Refused, "--input: cannot read input file")]
    [InlineData("--headless --input {temp}", ExitCodes.Refused, "is a folder, not a script")]
    [InlineData("--headless --frames 1 --dump {temp}", ExitCodes.Refused, "--dump: cannot write the dump")]
    [InlineData("--headless --input {fixtures}/bad-line.txt", ExitCodes.Refused, "bad-line.txt line 4: \"drag\" is written \"drag X1 Y1 X2 Y2 FRAMES\"")]
    [InlineData("--headless --scene nowhere", ExitCodes.Refused, "scenes/nowhere.scene line 1: there is no scene called nowhere (the scene folder has 3 files)")]
    public void A_command_line_runs_or_fails_with_one_line(string line, int code, string expected)
    {
        // A new folder for each row keeps stores and logs from leaking between runs. It also
        // serves the error rows: {temp} itself is a folder where a file is expected, and
        // {temp}/missing.txt names a file that nobody has made.
        using var data = new TempFolder();
        var result = RunResult.Launch(line.Replace("{temp}", data.Path).Replace("{fixtures}", Fixtures), data);

        Assert.Equal(code, result.Code);
        // The two branches keep the streams apart: a successful run must leave standard error
        // empty, and a refused one must leave standard output empty, so a script calling the game
        // can rely on either.
        if (code == ExitCodes.Done)
        {
            Assert.Equal("", result.Stderr);
            // Takes the last line because --log prints its lines to the same stream ahead of the
            // summary. Matching the start lets a row leave out what it does not care about, such
            // as the scene in "frame 30, ".
            Assert.StartsWith(expected, result.LastStdoutLine);
        }
        else
        {
            Assert.Equal("", result.Stdout);
            // Exactly one line is allowed, so a stack trace or a second message fails even when
            // the expected text is present. The text may stand anywhere in that line.
            Assert.Single(result.StderrLines);
            Assert.Contains(expected, result.StderrLines[0]);
        }
    }

    /// <summary>
    /// Bypasses the launch, so the names given here for scenes, folders and files need not exist.
    /// </summary>
    [Fact]
    public void Every_option_is_kept()
    {
        // The line is split at single spaces, so no value in it may contain one. The capital X in
        // 640X480 checks that the size separator is accepted in either case, as other rows use the
        // small one.
        var o = RunOptions.Parse(("--headless --scene a --scenes s --frames 9 --seconds 1.25 --until-scene b " +
            "--data-dir d --screen 640X480 --log --input i.txt --dump out.json --online --no-ads --one-switch").Split(' '));

        // The comparison is by value over the whole object, so an option that is not on the line
        // must still have its default. Frames and Seconds are both kept as given; choosing between
        // them is left to the run. ScreenGiven has no option of its own and comes from the
        // presence of --screen. Offline cannot join the line, because it is refused together with
        // --online.
        Assert.Equal(new RunOptions
        {
            Headless = true,
            Scene = "a",
            ScenesDir = "s",
            Frames = 9,
            Seconds = 1.25,
            UntilScene = "b",
            DataDir = "d",
            Screen = new Vector2(640, 480),
            ScreenGiven = true,
            Log = true,
            InputFile = "i.txt",
            DumpFile = "out.json",
            Online = true,
            NoAds = true,
            OneSwitch = true,
        }, o);
        Assert.Equal("mainMEnuScene", RunOptions.Parse([]).Scene);
        // The drag test in HeadlessRunTests computes its world position from this default size, so
        // changing it moves the expected numbers there too.
        Assert.Equal(new Vector2(1360, 768), RunOptions.Parse([]).Screen);
        Assert.False(RunOptions.Parse([]).ScreenGiven); // the window then opens at the size it was left at
    }
}
