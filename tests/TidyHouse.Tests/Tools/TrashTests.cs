/*
 * Plays litter items on loaded scenes with a simulated finger and checks the outcome through the
 * log and the scene objects. Both tests look at the log lines of one exact frame, so each such
 * assertion directly follows the finger action that writes them. One test times the button that
 * wakes after the fifth piece, the other compares a miss with a hit on the bin.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class TrashTests
{
    [Fact]
    public void In_the_bed_room_the_next_button_wakes_up_one_second_after_the_fifth_piece_drops()
    {
        var (e, log) = ItemScenes.Load("BedRoom");
        e.Step();
        for (int n = 1; n <= 8; n++) e.Drop(e.At($"Room/Toy{n}"), e.At($"Room/Spot{n}"));
        e.Frames(100);

        var next = e.At("Hud/Next");
        var button = next.Get<Button>()!;
        var bin = e.At("Room/Dustbin");
        for (int n = 1; n <= 4; n++) e.Drop(e.At($"Room/Litter{n}"), bin);
        e.Frames(200);
        // 200 frames is well past the 60-frame delay, so a button woken by four pieces would show
        // here.
        Assert.False(button.Enabled);
        Assert.Null(e.ScaleTween(next));

        e.PressOn(e.At("Room/Litter5"));
        e.MoveTo(bin.Position);
        // The piece counts on reaching the bin with the finger still down, so the second runs from
        // this frame, not from the release.
        long drop = e.Time.Frame;
        Assert.Equal(new[] { "kill", "5" }, log.In(drop).Where(l => l is "kill" or "5"));
        e.ReleaseFinger();
        while (e.Time.Frame < drop + 59)
        {
            e.Step();
            Assert.False(button.Enabled);
        }
        e.Step();
        Assert.True(button.Enabled);
        Assert.True(e.IsPulsingTo(next, 0.7f, 0.7f));
        Assert.DoesNotContain(log.Lines, l => l.line.StartsWith("error"));
    }

    [Fact]
    public void A_dressing_table_piece_says_InSide_only_when_it_missed_the_bin_and_outSide_every_time()
    {
        var (e, log) = ItemScenes.Load("Members");
        var group = e.At("TrashItemsDressingTable");
        var piece = group.Find("Item")!;
        e.Step();

        e.PressOn(piece);
        e.Frames(Pointer.TapFrames); // held (a quick tap would pick it up)
        e.ReleaseFinger(); // let go where it was picked up: not in the bin
        Assert.Equal(new[] { "InSide", "outSide" }, log.In(e.Time.Frame).Where(l => l is "InSide" or "outSide"));

        e.PressOn(piece);
        e.MoveTo(group.Find("Place")!.Position);
        e.ReleaseFinger();
        Assert.Equal(new[] { "outSide" }, log.In(e.Time.Frame).Where(l => l is "InSide" or "outSide"));
        Assert.Equal(2, log.Count("outSide"));
    }
}
