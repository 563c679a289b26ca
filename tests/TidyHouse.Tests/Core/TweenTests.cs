/*
 * Checks how tweens move, scale, rotate and fade objects over game time, and how the easing curves
 * behave. Tests start tweens through e.Tweens, step a known number of frames at 60 a second, and
 * compare the object's values with ones worked out by hand. They also cover what happens when
 * tweens meet: replacement by a new one of the same kind, running alongside, hiding, destruction
 * and failing completions.
 */
using System.Numerics;

namespace TidyHouse.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// Gives the same arguments on each call, which the replacement test needs: only an equal
    /// request leaves the running tween in place.
    /// </summary>
    static Tween Pulse(Engine e, GameObject o) =>
        e.Tweens.Scale(o, x: 1.2f, y: 1.2f, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);

    [Fact]
    public void Defaults_are_one_second_ease_out_expo_no_loop_world_coordinates()
    {
        var e = new Engine();
        var o = e.CreateObject("o");
        var t = e.Tweens.Move(o, x: 10);
        // Compares by value, so it also pins the arguments not named here to their defaults.
        Assert.Equal(new TweenArgs(X: 10, Time: 1, Ease: EaseType.EaseOutExpo, Loop: LoopType.None, IsLocal: false), t.Args);
        e.Frames(6); // 0.1 s into ease-out exponential
        // The curve is 1 - 2^(-10t); at t = 0.1 that is 0.5, so x is 5.
        Assert.Equal(10 * (1 - MathF.Pow(2, -1)), o.Position.X, 3);
        e.Frames(54);
        // No tolerance: the last frame must land on the target itself, not on a rounded value near
        // it.
        Assert.Equal(10, o.Position.X);
        Assert.True(t.IsDone);
    }

    [Fact]
    public void Ping_pong_swings_between_the_start_value_and_the_target_each_leg_taking_time()
    {
        var e = new Engine();
        var o = e.CreateObject("tool");
        o.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Pulse(e, o);
        var samples = new List<float>();
        // A leg is 30 frames, so 75 frames cover up, down and half of the next way up.
        for (int f = 1; f <= 75; f++)
        {
            e.Step();
            if (f % 15 == 0) samples.Add(o.LocalScale.X);
        }
        // 0.25 s, 0.5 s (top), 0.75 s, 1 s (back at the start), 1.25 s
        Assert.Equal(new[] { 1.0f, 1.2f, 1.0f, 0.8f, 1.0f }, samples.Select(s => MathF.Round(s, 4)));
        // Z was not given to the tween and must keep its value.
        Assert.Equal(1, o.LocalScale.Z);
    }

    [Fact]
    public void A_new_tween_of_a_kind_replaces_the_running_one_unless_its_arguments_are_the_same()
    {
        var e = new Engine();
        var o = e.CreateObject("tool");
        var pulse = Pulse(e, o);
        // A third of the first 30-frame leg: from a scale of 1 towards 1.2, x is now about 1.07.
        e.Frames(10);

        var again = Pulse(e, o);
        Assert.Same(pulse, again); // the same pulse again: the running one goes on, mid-swing
        Assert.False(pulse.IsDone);

        var move = e.Tweens.Move(o, x: 3);
        Assert.False(pulse.IsDone); // other kinds run side by side

        var settle = e.Tweens.Scale(o, x: 1, y: 1);
        Assert.True(pulse.IsDone);
        // Read before the next Step, as the upper limit: a tween that jumped back to the pulse's
        // start or on to its top would not fall between 1 and this.
        var scaleAtSettle = o.LocalScale.X;
        e.Step();
        Assert.InRange(o.LocalScale.X, 1, scaleAtSettle); // eases from where the pulse left it
        Assert.False(move.IsDone);
        // The object's running scale tween must be the new one, not the pulse.
        Assert.Single(new[] { e.Tweens.Running(o, TweenKind.Scale) }, settle);
    }

    [Fact]
    public void A_second_move_replaces_the_first_mid_way_and_starts_from_where_the_object_is()
    {
        // a hint hand: a 1 s linear move, and 0.8 s later a move to a second point
        var e = new Engine();
        var hand = e.CreateObject("Indicator");
        e.Tweens.Move(hand, x: -0.35f, y: -1.7f, seconds: 1, ease: EaseType.Linear, local: true);
        e.Frames(47);
        e.Step(); // frame 48 = 0.8 s
        Assert.Equal(-0.35f * 0.8f, hand.LocalPosition.X, 4);
        var second = e.Tweens.Move(hand, x: 3.35f, y: 1.95f, seconds: 1, ease: EaseType.Linear, local: true);
        Assert.Equal(-0.28f, second.From.X, 4); // 80% of the way to the first point
        Assert.Equal(-1.36f, second.From.Y, 4);
        // The second move takes its own full second from the new start; the 12 frames left of the
        // first do not shorten it.
        e.Frames(60);
        Assert.Equal(new Vector3(3.35f, 1.95f, 0), hand.LocalPosition);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way_and_an_inactive_object_does_not_advance()
    {
        var e = new Engine();
        var spray = e.CreateObject("spray");
        spray.LocalRotation = 350;
        // From 350 to 20 is 330 degrees down but only 30 up, so it turns up to 380, the same angle
        // as 20. The value is not wrapped at 360, so halfway reads 365.
        e.Tweens.Rotate(spray, z: 20, seconds: 1, ease: EaseType.Linear);
        e.Frames(30);
        Assert.Equal(365, spray.Rotation, 3);
        spray.SetActive(false);
        e.Frames(30);
        Assert.Equal(365, spray.Rotation, 3);
        spray.SetActive(true);
        // The 30 hidden frames used up none of the tween's time, so the second half still needs 30
        // frames.
        e.Frames(30);
        Assert.Equal(380, spray.Rotation, 3);
    }

    [Fact]
    public void Time_scale_0_holds_tweens()
    {
        var e = new Engine();
        var o = e.CreateObject("o");
        e.Tweens.Move(o, x: 1, ease: EaseType.Linear);
        e.Time.TimeScale = 0;
        e.Frames(30);
        Assert.Equal(0, o.Position.X);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0, Ease.Evaluate(ease, 0), 5);
            Assert.Equal(1, Ease.Evaluate(ease, 1), 5);
            // Names are also parsed with a small first letter, for example "easeInQuad" for
            // EaseInQuad.
            Assert.True(Ease.TryParse(char.ToLowerInvariant(ease.ToString()[0]) + ease.ToString()[1..], out var parsed));
            Assert.Equal(ease, parsed);
        }
    }

    /// <summary>
    /// Single points worked out from each formula: EaseOutExpo at 0.5 is 1 - 2^-5 = 0.96875, and
    /// EaseInOutCubic at 0.25 is 4 * 0.25^3 = 0.0625. The back curves dip below 0 and the elastic
    /// one passes 1, so results must not be clamped to that range.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.EaseInOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.EaseOutElastic, 0.1f, 1.25f)]
    public void Curves_have_their_known_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);

    [Fact]
    public void A_completion_step_runs_once_at_the_end_and_never_for_a_tween_cut_short()
    {
        var e = new Engine();
        var done = new List<string>();
        var dimmer = e.CreateObject("dimmer").Add(new Image { Tint = new Rgba(1, 1, 1, 0) });
        var replaced = e.CreateObject("replaced");
        var destroyed = e.CreateObject("destroyed");
        var broken = e.CreateObject("broken");
        var after = e.CreateObject("after");

        e.Tweens.Fade(dimmer, new Rgba(1, 1, 1, 0.5f), 0.5f, then: () => done.Add($"dimmer@{e.Time.Frame}"));
        e.Tweens.Move(replaced, x: 1, seconds: 0.5f, then: () => done.Add("replaced"));
        e.Tweens.Move(destroyed, x: 1, seconds: 0.5f, then: () => done.Add("destroyed"));
        e.Tweens.Move(broken, x: 1, seconds: 0.5f, then: () => throw new InvalidOperationException("no prompt"));
        // Started after the failing tween and with the same length, so both end in frame 30 and
        // the exception must not keep this one from finishing.
        e.Tweens.Move(after, x: 2, seconds: 0.5f, ease: EaseType.Linear);
        e.Frames(10);
        dimmer.GameObject.SetActive(false); // hidden: the fade waits, and its completion with it
        // Replaces the first move at frame 10; this one has no completion, so an entry "replaced"
        // could only come from the tween cut short.
        e.Tweens.Move(replaced, x: -1, seconds: 0.5f);
        destroyed.Destroy();
        e.Frames(30);
        Assert.Empty(done);
        Assert.Equal(2, after.Position.X); // a failing completion ends only its own tween
        Assert.Contains(e.Log.Recent, l => l.Contains("broken") && l.Contains("no prompt"));

        dimmer.GameObject.SetActive(true);
        // The fade had run 10 of its 30 frames before being hidden through frame 40, so the
        // remaining 20 end in frame 60. The further 20 frames would show a second completion.
        e.Frames(40);
        Assert.Equal(new[] { "dimmer@60" }, done);
        Assert.Equal(0.5f, dimmer.Tint.A);
    }

    [Fact]
    public void Two_moves_on_one_target_run_side_by_side_and_each_completes()
    {
        var e = new Engine();
        var strip = e.CreateObject("scroll");
        var done = new List<string>();
        // Without alongside, the second move would replace this one and its completion would never
        // run.
        e.Tweens.Move(strip, new Vector3(4, 0, 0), 0.5f, EaseType.EaseOutQuad, alongside: true, then: () => done.Add($"first@{e.Time.Frame}"));
        e.Frames(10);
        e.Tweens.Move(strip, new Vector3(-4, 0, 0), 1f, EaseType.EaseOutQuad, alongside: true, then: () => done.Add($"second@{e.Time.Frame}"));
        e.Frames(60);
        // The first runs frames 1 to 30; the second starts after frame 10 and takes 60 frames, to
        // frame 70.
        Assert.Equal(new[] { "first@30", "second@70" }, done);
        // Targets are positions, not offsets to add up: the move that ends last decides, giving -4
        // and not 4 - 4 = 0.
        Assert.Equal(-4, strip.Position.X);
    }

    [Fact]
    public void A_fade_eases_out_quadratically_to_the_tint()
    {
        var e = new Engine();
        var image = e.CreateObject("blackTexture").Add(new Image { Tint = new Rgba(1, 1, 1, 0) });
        e.Tweens.Fade(image, new Rgba(1, 1, 1, 0.5f), 0.5f, EaseType.EaseOutQuad);
        e.Frames(15);
        // Halfway, ease-out quadratic gives 1 - 0.5^2 = 0.75 of the way from alpha 0 to 0.5, which
        // is 0.375.
        Assert.Equal(0.5f * 0.75f, image.Tint.A, 4);
        e.Frames(15);
        Assert.Equal(0.5f, image.Tint.A);
    }
}
