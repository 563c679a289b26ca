
/*
 * Checks how the engine times, resumes and ends routines and delayed calls. Each test adds a
 * Sequencer to an object in a fresh Engine, starts work with StartRoutine or Invoke, and steps
 * frames. The Sequencer appends entries to Steps, most with their frame number, and the test
 * compares the list in order. A second is 60 frames and the first Step is frame 1, so a 0.5 s wait
 * begun there ends in frame 31.
 */
namespace TidyHouse.Tests.Core;

public class RoutineTests
{
    sealed class Sequencer : Probe
    {
        public readonly List<string> Steps = new();

        public IEnumerator<Wait?> Handoff()
        {
            // Runs inside the StartRoutine call, up to the first yield, so it carries the frame of
            // that call.
            Steps.Add($"first@{Time.Frame}");
            yield return Wait.ForSeconds(0.5f);
            Steps.Add($"second@{Time.Frame}");
            yield return Wait.ForSeconds(0.5f);
            Steps.Add($"third@{Time.Frame}");
        }

        public IEnumerator<Wait?> Real()
        {
            yield return Wait.ForRealSeconds(1f);
            Steps.Add($"real@{Time.Frame}");
        }

        public IEnumerator<Wait?> EveryFrame()
        {
            for (int i = 0; i < 3; i++)
            {
                Steps.Add($"tick@{Time.Frame}");
                // A null wait resumes in the next frame; after three entries the loop ends and one
                // more resume adds nothing.
                yield return null;
            }
        }

        /// <summary>
        /// Yields once before throwing, so the exception comes from a resumed step and not out of
        /// StartRoutine.
        /// </summary>
        public IEnumerator<Wait?> Broken()
        {
            Steps.Add("before");
            yield return null;
            throw new InvalidOperationException("no particle");
        }

        public void Loading() => Steps.Add($"loading@{Time.Frame}");

        public void Unpack() => throw new InvalidOperationException("no box");
    }

    [Fact]
    public void A_routine_runs_its_first_part_at_once_and_resumes_after_exactly_30_frames_per_half_second()
    {
        var e = new Engine();
        var s = e.CreateObject("tool").Add(new Sequencer());
        e.Step();
        s.StartRoutine(s.Handoff());
        Assert.Equal(new[] { "first@1" }, s.Steps);
        e.Frames(60);
        Assert.Equal(new[] { "first@1", "second@31", "third@61" }, s.Steps);
    }

    [Fact]
    public void A_routine_waiting_a_frame_resumes_in_the_next_frame()
    {
        var e = new Engine();
        var s = e.CreateObject("tool").Add(new Sequencer());
        s.OnStart = () => s.StartRoutine(s.EveryFrame());
        e.Frames(4);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, s.Steps);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_for_good_but_disabling_the_behaviour_does_not()
    {
        var e = new Engine();
        var room = e.CreateObject("room");
        var s = e.CreateObject("tool", room).Add(new Sequencer());
        e.Step();
        s.StartRoutine(s.Handoff());
        s.Enabled = false;
        e.Frames(30);
        Assert.Contains("second@31", s.Steps);

        var t = e.CreateObject("other", room).Add(new Sequencer());
        // Begins in frame 31, so its second step would be due in frame 61.
        t.StartRoutine(t.Handoff());
        room.SetActive(false); // hiding the parent ends the routines under it
        e.Frames(5);
        room.SetActive(true);
        // Runs well past that due frame, so a routine that was only paused would show up as a
        // second entry.
        e.Frames(100);
        Assert.Equal(new[] { "first@31" }, t.Steps);
    }

    [Fact]
    public void Time_scale_0_stops_game_time_waits_and_delayed_calls_but_not_real_time_waits()
    {
        var e = new Engine();
        var s = e.CreateObject("fader").Add(new Sequencer());
        e.Step();
        s.StartRoutine(s.Handoff());
        s.StartRoutine(s.Real());
        s.Invoke(s.Loading, 0.25f);
        e.Time.TimeScale = 0;
        // Frames 2 to 121: only the real-time wait ends, in frame 61, after 60 frames.
        e.Frames(120);
        Assert.Equal(new[] { "first@1", "real@61" }, s.Steps);
        e.Time.TimeScale = 1;
        // The held waits still have their full length: 0.25 s ends in frame 121 + 15 = 136, and
        // 0.5 s in 121 + 30 = 151.
        e.Frames(30);
        Assert.Equal(new[] { "first@1", "real@61", "loading@136", "second@151" }, s.Steps);
    }

    [Fact]
    public void A_delayed_call_runs_its_operation_and_one_that_fails_is_logged_by_name()
    {
        var e = new Engine();
        var s = e.CreateObject("Room").Add(new Sequencer());
        e.Step();
        s.Invoke(s.Loading, 3f);
        // Due in frame 61, long before Loading in frame 181, so the later entry proves that the
        // failure did not stop other delayed calls.
        s.Invoke(s.Unpack, 1f);
        e.Frames(180);
        Assert.Equal(new[] { "loading@181" }, s.Steps);
        Assert.Contains(e.Log.Recent, l => l.Contains("Room") && l.Contains("Sequencer.Unpack (delayed call)") && l.Contains("no box"));
    }

    [Fact]
    public void An_exception_in_a_routine_step_ends_that_routine_only()
    {
        var e = new Engine();
        var s = e.CreateObject("Room").Add(new Sequencer());
        e.Step();
        s.StartRoutine(s.Broken());
        s.StartRoutine(s.EveryFrame());
        e.Frames(3);
        Assert.Equal(new[] { "before", "tick@1", "tick@2", "tick@3" }, s.Steps);
        Assert.Contains(e.Log.Recent, l => l.Contains("Room") && l.Contains("routine Broken") && l.Contains("no particle"));
    }
}
