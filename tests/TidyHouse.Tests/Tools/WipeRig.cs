using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>One wipe tool on a small scene built in code. The tool sits at the centre of the view with five
/// foam children; the spots named in <c>under</c> lie right under it, the others far away in a corner.
/// Every scene value the tool reads is set, through the fields named as the scenes name them.</summary>
sealed class WipeRig
{
    public static readonly BehaviourCatalog Catalog = GameCatalog.Create();

    public const float ParkX = -3, ParkY = -2;
    public const int ToolOrder = 5, FoamOrder = 6;

    public readonly Engine E = new();
    public readonly GameObject Room, Tool, Particle, Next, WindowBtn, WindowHand;
    public readonly WipeTool Wiper;
    public readonly WipeMember Member;

    /// <summary>Spots and their hint hands, counted from 1.</summary>
    public readonly GameObject[] Spots, Hands;

    /// <summary>The tool's children 0 to 4.</summary>
    public readonly GameObject[] Foam = new GameObject[5];

    /// <param name="under">spots placed under the tool (the others lie far off)</param>
    /// <param name="asleep">the tool waits with its box collider and behaviour disabled, as a sponge does until its spray wakes it</param>
    public WipeRig(string className, IEnumerable<int>? under = null, bool asleep = false)
    {
        Wiper = (WipeTool)Catalog.Create(className);
        Member = Wiper.Member;
        int n = Member.Targets;
        var below = new HashSet<int>(under ?? []);

        Room = E.CreateObject("Room");
        Tool = E.CreateObject("Tool", Room);
        Tool.Add(new Sprite { Size = Vector2.One, SortingOrder = ToolOrder });
        Tool.AddBoxCollider().Enabled = !asleep;
        for (int k = 0; k < Foam.Length; k++)
        {
            Foam[k] = E.CreateObject($"Foam{k}", Tool);
            Foam[k].Add(new Sprite { Size = new Vector2(0.3f, 0.3f), SortingOrder = FoamOrder });
        }

        Spots = new GameObject[n + 1];
        Hands = new GameObject[n + 1];
        for (int i = 1; i <= n; i++)
        {
            var spot = Spots[i] = E.CreateObject($"Spot{i}", Room);
            spot.LocalPosition = below.Contains(i) ? Vector3.Zero : new Vector3(7, -4, 0);
            spot.Add(new Sprite { Size = Vector2.One, SortingOrder = 1 });
            spot.AddBoxCollider();

            var hand = Hands[i] = E.CreateObject($"Hand{i}", Room);
            hand.LocalPosition = new Vector3(1, 1, 0);
            hand.SetActive(false);
        }
        Set("Spots", Spots[1..]);
        Set("Hints", Hands[1..]);

        Particle = E.CreateObject("Sparkles", Room);
        Particle.Add(new ParticleEffect());
        Particle.Add(new AudioSource());
        Particle.SetActive(false);
        Set("FinishEffect", Particle);

        // the next task: an object to activate, or a tool button to enable and pulse
        if (Member.NextTool.SelectMany(c => c).Any(s => s.Kind == WipeStepKind.NextObject))
        {
            Next = E.CreateObject("NextTask", Room);
            Next.SetActive(false);
        }
        else Next = Button("NextButton");
        Set("NextTask", Next);

        WindowBtn = Button("WindowButton");
        WindowHand = E.CreateObject("WindowHand");
        WindowHand.SetActive(false);
        Set("WindowButton", WindowBtn);
        Set("WindowHint", WindowHand);
        Set("ParkX", ParkX);
        Set("ParkY", ParkY);

        Tool.Add(Wiper);
        Wiper.Enabled = !asleep;
        E.Step(); // the start step
    }

    GameObject Button(string name)
    {
        var o = E.CreateObject(name);
        o.Ui = new UiRect { Anchor = new Vector2(0.1f, 0.9f), Size = new Vector2(120, 120) };
        o.Add(new Button { Enabled = false });
        return o;
    }

    /// <summary>Sets a scene field by its exact name, as a scene file does.</summary>
    void Set(string field, object value) =>
        (typeof(WipeTool).GetField(field) ?? throw new MissingFieldException(nameof(WipeTool), field)).SetValue(Wiper, value);

    public bool NextHandedOver => Next.Get<Button>() is { } b ? b.Enabled : Next.ActiveSelf;

    public IEnumerable<int> AllSpots => Enumerable.Range(1, Member.Targets);

    /// <summary>Presses at the tool's centre; the press is taken in this frame.</summary>
    public void Press()
    {
        E.Pointer.Press(E.Screen(0, 0));
        E.Step();
    }

    /// <summary>Frames with the pointer held: one drag step each.</summary>
    public void Drag(int steps) => E.Frames(steps);

    public void Release()
    {
        E.Pointer.Release();
        E.Step();
    }

    public Tween? ScaleTween(GameObject o) => E.Tweens.Running(o, TweenKind.Scale);

    public static TweenArgs PulseTo(float scale) => new(X: scale, Y: scale, Time: 0.5f, Ease: EaseType.Linear, Loop: LoopType.PingPong);

    /// <summary>A scale-to with the tween defaults (1 s, ease-out exponential, no loop).</summary>
    public static TweenArgs SettleTo(float scale) => new(X: scale, Y: scale);
}
