/*
 * Turns the text, animator, audio and particles sections of a scene object into build steps. Each
 * Read takes its values from the YAML node, with a default for a key left out, and returns a
 * SectionPlan whose lambda creates the component when the scene is built. Text belongs inside ui:,
 * the others stand on the object itself. What depends on the running engine, such as the language
 * of a text, is settled in the lambda, because one plan can be built more than once.
 */
using System.Numerics;

namespace TidyHouse.Platform.SceneFiles;

/// <summary><c>text: { value, fontSize, color, alignment, enabled }</c> inside <c>ui:</c>; a grown-up's text
/// gives <c>key: settings.heading</c> instead of <c>value</c>, and shows that string in the run's language.</summary>
internal sealed class TextSection : ISectionReader
{
    public SectionPlace Place => SectionPlace.Ui;
    /// <summary>
    /// Follows the image's 310 and the button's 320 when UiSection sorts its nested plans.
    /// </summary>
    public int Order => 330;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "value", "key", "fontSize", "color", "alignment", "enabled");
        // Text may return null, so the second fallback keeps the value a real string.
        var value = f.Text("value", "") ?? "";
        string? key = null;
        if (f.Node("key") is { } keyNode)
        {
            // When both are given the key stays null, so only the one problem is reported and the
            // key itself is not looked at.
            if (f.Has("value")) context.Problem(keyNode, context.FieldOf("key"), "give either value or key, not both");
            else key = context.StringKey(keyNode, context.FieldOf("key"));
        }
        // Held in a local so that the lambda keeps only the string tables alive and not the whole
        // reading context.
        var strings = context.Strings;
        var size = f.Float("fontSize", 32);
        var color = f.Color("color", Rgba.Black);
        // An alignment needs no objects, so Get is called at once and without a scene. A null from
        // Value, or a result of another type, falls back to Center.
        var alignment = f.Value("alignment", typeof(TextAlignment))?.Get(null!) as TextAlignment? ?? TextAlignment.Center;
        var enabled = f.Bool("enabled", true);
        // The key becomes words here and not in Read, because the language belongs to the engine:
        // one kept plan can build the scene in different languages.
        return new SectionPlan((o, scene) => o.Add(new Text
        {
            Value = key == null ? value : strings.Text(scene.Engine.Language, key),
            FontSize = size,
            Color = color,
            Alignment = alignment,
            Enabled = enabled,
        })).Adds<Text>();
    }
}

/// <summary><c>animator: { animation, period, amount, enabled }</c>: a looping idle animation.</summary>
internal sealed class AnimatorSection : ISectionReader
{
    public int Order => 500;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "animation", "period", "amount", "enabled");
        // Read like the alignment of a text: resolved at once without a scene, with Pulse when
        // nothing usable comes back.
        var animation = f.Value("animation", typeof(IdleAnimation))?.Get(null!) as IdleAnimation? ?? IdleAnimation.Pulse;
        var period = f.Float("period", 1);
        var amount = f.Float("amount", 0.1f);
        var enabled = f.Bool("enabled", true);
        return new SectionPlan((o, _) => o.Add(new Animator
        {
            Animation = animation,
            Period = period,
            Amount = amount,
            Enabled = enabled,
        })).Adds<Animator>();
    }
}

/// <summary><c>audio: { clip, volume, loop, playOnActivate, enabled }</c>; the clip is a file under the
/// scenes folder.</summary>
internal sealed class AudioSection : ISectionReader
{
    public int Order => 510;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "clip", "volume", "loop", "playOnActivate", "enabled");
        // The clip is optional: Asset is asked only when the key is written, and an audio source
        // without one gets a null Clip.
        var clip = f.Has("clip") ? f.Asset("clip", "sound") : null;
        var volume = f.Float("volume", 1);
        var loop = f.Bool("loop", false);
        var playOnActivate = f.Bool("playOnActivate", false);
        var enabled = f.Bool("enabled", true);
        return new SectionPlan((o, _) => o.Add(new AudioSource
        {
            Clip = clip == null ? null : new AudioClip(clip),
            Volume = volume,
            Loop = loop,
            PlayOnActivate = playOnActivate,
            Enabled = enabled,
        })).Adds<AudioSource>();
    }
}

/// <summary><c>particles: { picture, order, burst, rate, duration, looping, playOnActivate, lifetime: [min, max],
/// speed: [min, max], direction, spread, gravity, size: [start, end], startColor, endColor, area: [x, y], seed }</c>.</summary>
internal sealed class ParticlesSection : ISectionReader
{
    public int Order => 520;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        // A new setting needs three places: its name in this list, a read with its default below,
        // and an assignment in the plan.
        var f = context.Fields(node, "picture", "order", "burst", "rate", "duration", "looping", "playOnActivate",
            "lifetime", "speed", "direction", "spread", "gravity", "size", "startColor", "endColor", "area", "seed", "enabled");
        // Serves only as the source of defaults and is not added to any object, so most defaults
        // are kept in ParticleEffect and not repeated here.
        var d = new ParticleEffect();
        var picture = f.Has("picture") ? f.Asset("picture", "picture") : null;
        var order = f.Int("order", d.SortingOrder);
        var burst = f.Int("burst", d.Burst);
        var rate = f.Float("rate", d.Rate);
        var duration = f.Float("duration", d.Duration);
        var looping = f.Bool("looping", d.Looping);
        var playOnActivate = f.Bool("playOnActivate", d.PlayOnActivate);
        // Two numbers travel as one vector, X the minimum and Y the maximum: lifetime: [0.5, 2]
        // sets LifetimeMin to 0.5 and LifetimeMax to 2. Speed works the same way.
        var lifetime = f.Vector2("lifetime", new Vector2(d.LifetimeMin, d.LifetimeMax));
        var speed = f.Vector2("speed", new Vector2(d.SpeedMin, d.SpeedMax));
        var direction = f.Float("direction", d.Direction);
        var spread = f.Float("spread", d.Spread);
        var gravity = f.Float("gravity", d.Gravity);
        // Start and end, not width and height: [0.3, 0] begins at 0.3 and ends at 0.
        var size = f.Vector2("size", new Vector2(d.StartSize, d.EndSize));
        var startColor = f.Color("startColor", d.StartColor);
        var endColor = f.Color("endColor", d.EndColor);
        var area = f.Vector2("area", d.Area);
        var seed = f.Int("seed", 0);
        var enabled = f.Bool("enabled", true);
        // The seed goes in through the constructor, while the other settings are assigned as
        // properties.
        return new SectionPlan((o, _) => o.Add(new ParticleEffect(seed)
        {
            Picture = picture,
            SortingOrder = order,
            Burst = burst,
            Rate = rate,
            Duration = duration,
            Looping = looping,
            PlayOnActivate = playOnActivate,
            LifetimeMin = lifetime.X,
            LifetimeMax = lifetime.Y,
            SpeedMin = speed.X,
            SpeedMax = speed.Y,
            Direction = direction,
            Spread = spread,
            Gravity = gravity,
            StartSize = size.X,
            EndSize = size.Y,
            StartColor = startColor,
            EndColor = endColor,
            Area = area,
            Enabled = enabled,
        })).Adds<ParticleEffect>();
    }
}
