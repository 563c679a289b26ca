using System.Numerics;
using TidyHouse.Tests.Core;

namespace TidyHouse.Tests.Media;

public class MediaTests
{
    /// <summary>
    /// NaN needs care of its own, because comparisons with it are false and a plain clamp would let
    /// it through; it has to read as 0.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float written, float read)
    {
        var bar = new Image { FillAmount = written };
        Assert.Equal(read, bar.FillAmount);
    }

    [Fact]
    public void A_second_play_keeps_a_running_effect_going_and_stop_ends_it()
    {
        var e = new Engine();
        var fx = e.CreateObject("particle").Add(new ParticleEffect { Burst = 5, Rate = 0, Duration = 0.5f, LifetimeMin = 1, LifetimeMax = 1 });
        fx.Play();
        e.Frames(30);
        fx.Play(); // must not burst again
        Assert.Equal(5, fx.Particles.Count);
        Assert.True(fx.IsPlaying);
        // Makes 61 frames since the first Play, just past the particles' 1 s lifetime. IsPlaying
        // therefore lasts until the last particle is gone, not just for the Duration of 0.5 s,
        // which was already over at frame 30.
        e.Frames(31);
        Assert.False(fx.IsPlaying); // every particle has lived its second
        fx.Play();
        Assert.Equal(5, fx.Particles.Count);
        fx.Stop();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_0()
    {
        var e = new Engine();
        var fx = e.CreateObject("sparkle").Add(new ParticleEffect { Burst = 3, SpeedMin = 2, SpeedMax = 2 });
        fx.Play();
        e.Time.TimeScale = 0;
        // ToArray takes a snapshot now; a lazy query would be run again at the comparison and
        // match itself whatever the particles did.
        var before = fx.Particles.Select(p => p.Position).ToArray();
        e.Frames(10);
        Assert.Equal(before, fx.Particles.Select(p => p.Position));
    }

    [Fact]
    public void Audio_sources_are_found_only_on_active_objects_and_stop_when_hidden()
    {
        var e = new Engine();
        var music = e.CreateObject("BGMusic").Add(new AudioSource { Clip = new AudioClip("sounds/music.wav"), Loop = true, PlayOnActivate = true });
        var room = e.CreateObject("room");
        var wipe = e.CreateObject("wipe", room).Add(new AudioSource { Clip = new AudioClip("sounds/wipe.wav"), Enabled = false });
        e.Step();
        Assert.True(music.IsPlaying); // played when the scene started with it active
        // The wipe source is disabled but still listed, since the search depends on the object
        // being active and not on Enabled.
        Assert.Equal(new[] { music, wipe }, e.Audio.FindActiveSources());

        wipe.Play(); // disabled: nothing to hear
        Assert.False(wipe.IsPlaying);
        wipe.Enabled = true;
        wipe.Play();
        Assert.True(wipe.IsPlaying);
        room.SetActive(false);
        e.Step();
        Assert.False(wipe.IsPlaying);
        Assert.Equal(new[] { music }, e.Audio.FindActiveSources());
    }

    [Fact]
    public void A_sound_plays_out_in_real_time_and_volume_stays_within_0_and_1()
    {
        var e = new Engine();
        e.Audio.ClipLength = _ => 0.5;
        var click = e.CreateObject("button").Add(new AudioSource { Volume = 3 });
        Assert.Equal(1, click.Volume);
        e.Step();
        click.PlayOneShot(new AudioClip("sounds/click.wav"), 0.5f);
        e.Time.TimeScale = 0; // sounds do not care
        // The 0.5 s clip lasts 30 frames, so it is still heard after 29 and over after one more.
        // The voice's volume is the source's clamped 1 times the 0.5 passed to PlayOneShot.
        e.Frames(29);
        Assert.True(click.IsPlaying);
        Assert.Equal(0.5f, e.Audio.Voices.Single().Volume);
        e.Step();
        Assert.False(click.IsPlaying);
    }

    sealed class Fader : Probe, IOverlayDrawer
    {
        public int Depth;
        public float Alpha;
        public void OnOverlay(Overlay overlay)
        {
            // Colour and depth are set before drawing because the recorded draw carries both. Only
            // the alpha is replaced; the other channels stay as the overlay supplies them.
            overlay.Color = overlay.Color.WithAlpha(Alpha);
            overlay.Depth = Depth;
            overlay.DrawTexture(0, 0, overlay.ScreenSize.X, overlay.ScreenSize.Y, GameObject.Name);
        }
    }

    [Fact]
    public void The_overlay_draws_lower_depths_in_front_and_only_live_drawers()
    {
        var e = new Engine();
        e.CreateObject("front").Add(new Fader { Depth = -1000, Alpha = 0.5f });
        e.CreateObject("back").Add(new Fader { Depth = 10, Alpha = 1 });
        var off = e.CreateObject("off");
        off.Add(new Fader { Depth = 0 });
        off.SetActive(false);
        e.Step();
        // Draws are listed from back to front, highest depth first, although front was created
        // first. The inactive drawer leaves no entry.
        Assert.Equal(new[] { "back", "front" }, e.Overlay.Draws.Select(d => d.Picture));
        Assert.Equal(new OverlayDraw("front", 0, 0, 1360, 768, new Rgba(1, 1, 1, 0.5f), -1000), e.Overlay.Draws[1]);
    }

    [Fact]
    public void An_animator_moves_only_the_drawn_pose_and_only_while_enabled()
    {
        var e = new Engine();
        var arrow = e.CreateObject("rightButton");
        var anim = arrow.Add(new Animator { Animation = IdleAnimation.Pulse, Period = 1, Amount = 0.2f });
        e.Tweens.Scale(arrow, x: 2, y: 2, ease: EaseType.Linear);
        e.Frames(15);
        Assert.Equal(1.2f, anim.PoseScale, 3); // a quarter cycle: the top of the pulse
        Assert.Equal(1.25f, arrow.LocalScale.X, 3); // the tween owns the transform
        anim.Enabled = false;
        e.Frames(15);
        Assert.Equal(1.2f, anim.PoseScale, 3);
        Assert.False(anim.Playing);
    }

    /// <summary>Calm motion keeps one particle in three of a burst and of a stream, never none, flying the
    /// same arc at a slower pace; normal motion keeps every one.</summary>
    [Theory]
    [InlineData(50, 0)] // the stars of a room's ending
    [InlineData(24, 0)] // a task's sparkles
    [InlineData(4, 0)] // the smallest burst the rooms play
    [InlineData(0, 30)] // a stream: the spray's mist
    [InlineData(12, 20)]
    public void Calm_motion_keeps_at_most_a_third_of_the_particles_and_slows_them(int burst, float rate)
    {
        (int Count, float Farthest) Run(bool calm)
        {
            var e = new Engine { CalmMotion = calm };
            var fx = e.CreateObject("sparkle").Add(new ParticleEffect
            {
                Burst = burst,
                Rate = rate,
                Duration = 1,
                LifetimeMin = 5,
                LifetimeMax = 5,
                SpeedMin = 2,
                SpeedMax = 2,
                Gravity = -3,
            });
            fx.Play();
            e.Frames(60);
            return (fx.Particles.Count, fx.Particles.Max(p => p.Position.Length()));
        }
        var normal = Run(calm: false);
        var calm = Run(calm: true);
        Assert.InRange(normal.Count, burst + rate - 1, burst + rate);
        Assert.Equal(normal.Count / 3, calm.Count);
        Assert.True(calm.Count > 0);
        Assert.True(calm.Farthest < normal.Farthest * 0.6f, $"calm particles went {calm.Farthest}, normal ones {normal.Farthest}");
    }

    /// <summary>Under calm motion a wiggle never turns its object and glows softly instead; a pulse, and a
    /// button's looping tween, go at half their pace; a tween that ends keeps its own.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calm_motion_turns_a_wiggle_into_a_glow_and_slows_the_pulses(bool calm)
    {
        var e = new Engine { CalmMotion = calm };
        var hand = e.CreateObject("hand").Add(new Animator { Animation = IdleAnimation.Wiggle, Period = 1, Amount = 10 });
        var ring = e.CreateObject("ring").Add(new Animator { Animation = IdleAnimation.Pulse, Period = 1, Amount = 0.2f });
        var button = e.CreateObject("button");
        e.Tweens.Scale(button, x: 2, y: 2, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);
        var once = e.CreateObject("once");
        e.Tweens.Scale(once, x: 2, seconds: 0.5f, ease: EaseType.Linear);
        float turned = 0, glowed = 0;
        for (int i = 0; i < 30; i++)
        {
            e.Step();
            turned = MathF.Max(turned, MathF.Abs(hand.PoseRotation));
            glowed = MathF.Max(glowed, hand.PoseGlow);
        }
        Assert.Equal(calm ? 0f : 10f, turned, 2);
        Assert.Equal(calm, glowed > 0.5f);
        // half a second: the pulse half-way through its cycle, or a quarter (its top); the looping tween at the
        // end of its leg, or half-way along it; the tween that ends has ended either way
        Assert.Equal(calm ? 1.2f : 1.1f, ring.PoseScale, 2);
        Assert.Equal(calm ? 1.5f : 2f, button.LocalScale.X, 2);
        Assert.Equal(2f, once.LocalScale.X, 3);
    }
}
