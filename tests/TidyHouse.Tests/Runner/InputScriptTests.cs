/*
 * Checks the input scripts that drive the game: plain text, one command a line, which
 * InputScript.Parse turns into steps or refuses with an InputScriptException naming the script and
 * line. The first three tests stop at the parser and look at frame totals, line numbers, refusal
 * wording, paths and points. The last one goes further, handing a parsed script to an InputPlayer
 * that feeds an Engine frame by frame, and compares what the game then sees.
 */
using System.Numerics;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

public class InputScriptTests
{
    /// <summary>A line, put third in a script after a comment and a blank line, and either the frames it
    /// takes or the reason it is refused.</summary>
    [Theory]
    [InlineData("wait 3", 3, null)]
    [InlineData("press 10 20", 1, null)]
    [InlineData("move -4.5 1e2", 1, null)]
    [InlineData("release", 1, null)]
    [InlineData("drag 0 0 100 100 5", 7, null)]
    [InlineData("tap Menu/Play Button", 2, null)]
    [InlineData("hold Room/Toy Box 30", 32, null)]
    [InlineData("hold Toy 0", 2, null)]
    [InlineData("key back", 1, null)]
    [InlineData("key enter", 1, null)]
    [InlineData("key 7", 1, null)]
    [InlineData("pad a", 1, null)]
    [InlineData("pad right", 1, null)]
    [InlineData("autoplay until Hud/Rate Prompt", 1, null)]
    [InlineData("  \twait 1\r", 1, null)]
    [InlineData("# only a comment", 0, null)]
    [InlineData("wait", 0, "\"wait\" is written \"wait FRAMES\"")]
    [InlineData("wait 0", 0, "\"0\" is not a frame count of 1 or more")]
    [InlineData("wait 2.5", 0, "\"2.5\" is not a frame count")]
    [InlineData("press 10", 0, "\"press\" is written \"press X Y\"")]
    [InlineData("press 10 20 30", 0, "\"press\" is written \"press X Y\"")]
    [InlineData("move ten 20", 0, "\"ten\" is not a number of pixels")]
    [InlineData("press NaN 3", 0, "\"NaN\" is not a number of pixels")]
    [InlineData("release now", 0, "\"release\" is written \"release\"")]
    [InlineData("drag 0 0 1 1 0", 0, "\"0\" is not a frame count of 1 or more")]
    [InlineData("tap", 0, "\"tap\" is written \"tap PATH\"")]
    [InlineData("hold Toy", 0, "\"hold\" is written \"hold PATH FRAMES\"")]
    [InlineData("hold Toy Box", 0, "\"Box\" is not a frame count")]
    [InlineData("hold 30", 0, "\"hold\" is written \"hold PATH FRAMES\"")]
    [InlineData("hold Toy -1", 0, "\"-1\" is not a frame count of 0 or more")]
    [InlineData("key escape", 0, "unknown key \"escape\"")]
    [InlineData("key 12", 0, "unknown key \"12\"")]
    [InlineData("pad x", 0, "unknown gamepad button \"x\" (known: a, b, up, down, left, right)")]
    [InlineData("pad A", 0, "unknown gamepad button \"A\"")]
    [InlineData("pad", 0, "\"pad\" is written \"pad NAME\"")]
    [InlineData("autoplay", 0, "\"autoplay\" is written \"autoplay until PATH\"")]
    [InlineData("autoplay Hud/Prompt", 0, "\"autoplay\" is written \"autoplay until PATH\"")]
    [InlineData("Wait 3", 0, "unknown command \"Wait\"")]
    [InlineData("wait 3 # three frames", 0, "\"wait\" is written")]
    [InlineData("wait 5184000", 5184000, null)]
    [InlineData("wait 5184001", 0, "\"5184001\" is more frames than a day's 5184000")]
    [InlineData("drag 0 0 1 1 2147483647", 0, "\"2147483647\" is more frames than a day's 5184000")]
    [InlineData("hold Toy 2147483647", 0, "\"2147483647\" is more frames than a day's 5184000")]
    [InlineData("wait 99999999999999999999", 0, "is more frames than a day's")]
    [InlineData("wait 5\0", 0, "\"wait 5\\x00\" holds a control byte")]
    [InlineData("tap Menu/\u001b[2JPlay", 0, "\"tap Menu/\\x1B[2JPlay\" holds a control byte")]
    public void A_line_takes_its_frames_or_is_refused_with_its_number(string line, int frames, string? reason)
    {
        var text = "# a test script\n\n" + line + "\nwait 1\n";
        if (reason == null)
        {
            var script = InputScript.Parse(text, "play.txt");
            // The extra frame is the closing "wait 1". "drag 0 0 100 100 5" gives 7 + 1 = 8, as
            // drag and hold take two frames beyond their count. "wait 5184000" gives 5184001, so
            // the day's limit binds a single count and not the script's total.
            Assert.Equal(frames + 1, script.TotalFrames);
            Assert.All(script.Steps, s => Assert.True(s.Line >= 3));
        }
        else
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));
            Assert.StartsWith("play.txt line 3: ", e.Message);
            // Only a part of the message is matched, so a row may give just the start or middle of
            // its reason.
            Assert.Contains(reason, e.Message);
        }
    }

    [Fact]
    public void A_bad_line_of_ten_megabytes_is_shown_cut_to_two_hundred_characters()
    {
        // 10 << 20 is 10,485,760, so with the leading "x" the word has 10,485,761 characters.
        var huge = "x" + new string('y', 10 << 20);

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\n" + huge + "\n", "play.txt"));

        // The whole message is compared, which proves nothing past the cut leaks in: "x" and 199
        // "y" make the 200 characters kept, and the count after them is of the full word.
        Assert.Equal($"play.txt line 2: unknown command \"x{new string('y', 199)}… ({huge.Length} characters)\"", e.Message);
    }

    [Fact]
    public void Paths_keep_their_spaces_and_points_their_fractions()
    {
        // The doubled and trailing spaces are deliberate: those around a path are dropped while
        // the one inside it stays, and hold takes its last word as the count. The last line has no
        // line break and must still be read.
        var script = InputScript.Parse("hold Room/Toy Box  12\ntap  Menu/Play Button \ndrag 1.5 2 3 4.25 6", "p.txt");

        Assert.Equal(("Room/Toy Box", 12), (script.Steps[0].Path, script.Steps[0].Count));
        Assert.Equal("Menu/Play Button", script.Steps[1].Path);
        // 1.5 and 4.25 are exact in binary, so the vectors can be compared without a tolerance.
        Assert.Equal((new Vector2(1.5f, 2), new Vector2(3, 4.25f), 6),
            (script.Steps[2].From, script.Steps[2].To, script.Steps[2].Count));
    }

    /// <summary>A script's pad lines go in as the window's gamepad does it, and the game reads them as the
    /// keys they stand for: the same frames, the same keys, as the script that presses those keys.</summary>
    [Fact]
    public void Pad_lines_reach_the_game_as_the_keys_they_stand_for()
    {
        string Seen(string script)
        {
            // Each call builds its own engine and player, so no key state passes from one script
            // to the next.
            var e = new TidyHouse.Platform.Core.Engine();
            var player = new InputPlayer(InputScript.Parse(script, "play.txt"));
            return Core.InputRouterTests.WhatTheGameSees(e, 12, _ => Assert.Null(player.FeedNextFrame(e)));
        }

        // the same as the keys
        Assert.Equal(Seen("key enter\nkey left\nkey right\nkey back\nwait 2\nkey enter\nkey enter\n"),
            Seen("pad a\npad left\npad right\npad b\nwait 2\npad a\npad a\n"));
        // Spelled out because the comparison above would also pass if both scripts reached the
        // game as nothing. The four pad lines take frames 1 to 4, the wait takes 5 and 6, and the
        // two "pad a" lines land on 7 and 8 as separate presses.
        Assert.Equal("1: Enter, 2: Left, 3: Right, 4: back, 7: Enter, 8: Enter", Seen("pad a\npad left\npad right\npad b\nwait 2\npad a\npad a\n"));
        // and the D-pad's up and down as those arrows, once a line
        Assert.Equal("1: Up, 2: Down, 3: Down", Seen("pad up\npad down\npad down\n"));
    }
}
