using System.Globalization;
using System.Numerics;
using System.Text;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>Stands in for a wiping behaviour of the given class name and counts its start steps.</summary>
sealed class StandInWiper(string className) : Behaviour(className)
{
    public int Starts;
    protected internal override void Start() => Starts++;
}

/// <summary>One spray on a small scene built in code: the spray at home on the left (leaning 15°, with its
/// cap as first child), its spot on the right, the drops in a corner (of the flying ones only D3 shown, the
/// landed ones hidden), and the wiper below, asleep. The members that make their own box
/// collider get none from the scene.</summary>
sealed class SprayRig
{
    public static readonly Vector3 Home = new(-4, 0, 0);
    public static readonly Vector3 SpotAt = new(4, 0, 0);
    public static readonly Vector3 DropsAt = new(8, 4, 0);
    public const float Xposition = 3.5f, YPosition = 0.8f, Lean = 15;

    public readonly Engine E = new();
    public readonly GameObject Room, Spray, Cap, Spot, Hand, Fx, Wiper;
    public readonly GameObject[] FlyingDrops, LandedDrops;
    public readonly SprayTool Tool;
    public readonly SprayMember Member;
    public readonly StandInWiper? WiperBehaviour;

    public SprayRig(string className, bool enabled = true, bool wiperCollider = true, bool wiperBehaviour = true)
    {
        Tool = (SprayTool)WipeRig.Catalog.Create(className);
        Member = Tool.Member;
        Room = E.CreateObject("Room");

        Spray = E.CreateObject("Spray", Room);
        Spray.LocalPosition = Home;
        Spray.LocalRotation = Lean;
        Spray.Add(new Sprite { Size = Vector2.One, SortingOrder = 4 });
        if (Member.AtStart == SprayStart.Pulse) Spray.AddBoxCollider();
        Cap = E.CreateObject("Cap", Spray);
        Cap.Add(new Sprite { Size = new Vector2(0.3f, 0.3f), SortingOrder = 5 });

        Spot = E.CreateObject("Spot", Room);
        Spot.LocalPosition = SpotAt;
        Spot.Add(new Sprite { Size = Vector2.One });
        Spot.AddBoxCollider();
        Set("Spot", Spot);

        FlyingDrops = new GameObject[Member.Drops + 1];
        LandedDrops = new GameObject[Member.Drops + 1];
        for (int n = 1; n <= Member.Drops; n++)
        {
            FlyingDrops[n] = Drop($"D{n}", active: n == 3);
            LandedDrops[n] = Drop($"d{n}", active: false);
        }
        Set("FlyingDrops", FlyingDrops[1..]);
        Set("LandedDrops", LandedDrops[1..]);

        Hand = E.CreateObject("Hand", Room);
        Hand.SetActive(false);
        Set("Hint", Hand);

        Fx = E.CreateObject("Mist", Room);
        Fx.Add(new ParticleEffect { Looping = true });
        Fx.SetActive(false);
        Set("DropParticles", Fx);

        Wiper = E.CreateObject("Sponge", Room);
        Wiper.LocalPosition = new Vector3(0, -3, 0);
        Wiper.Add(new Sprite { Size = Vector2.One });
        if (wiperCollider) Wiper.AddBoxCollider().Enabled = false;
        if (wiperBehaviour) WiperBehaviour = Wiper.Add(new StandInWiper(Member.Wiper) { Enabled = false });
        Set("Wiper", Wiper);

        Set("SprayX", Xposition);
        Set("SprayY", YPosition);
        Spray.Add(Tool);
        Tool.Enabled = enabled;
        E.Step(); // the start step
    }

    GameObject Drop(string name, bool active)
    {
        var o = E.CreateObject(name, Room);
        o.LocalPosition = DropsAt;
        o.Add(new Sprite { Size = new Vector2(0.3f, 0.3f) });
        o.SetActive(active);
        return o;
    }

    void Set(string field, object value) =>
        (typeof(SprayTool).GetField(field) ?? throw new MissingFieldException(nameof(SprayTool), field)).SetValue(Tool, value);

    public void Press(Vector3 at)
    {
        E.Pointer.Press(E.Screen(at.X, at.Y));
        E.Step();
    }

    public void MoveTo(float x, float y)
    {
        E.Pointer.Move(E.Screen(x, y));
        E.Step();
    }

    public void Release()
    {
        E.Pointer.Release();
        E.Step();
    }

    /// <summary>Presses the spray at home and sweeps the pointer right, 0.3 a frame, until the spray has
    /// reached its spot; returns the frame of that drag step and where the pointer was.</summary>
    public (long frame, float x) DragOntoSpot()
    {
        Press(Home);
        for (float x = Home.X + 0.3f; x < 12; x += 0.3f)
        {
            MoveTo(x, 0);
            if (Tool.Stopped) return (E.Time.Frame, x);
        }
        throw new Xunit.Sdk.XunitException("the spray never reached its spot");
    }

    /// <summary>What the spray and its drops look like, with every running tween taken at its end point:
    /// "tilt 15 | fx off | D 00100 | d 00000 | wiper off/off | shown at (-4, 0)", then the drops that moved
    /// and whether the spray's behaviour is gone.</summary>
    public string Snapshot()
    {
        var s = new StringBuilder();
        var rotation = E.Tweens.Running(Spray, TweenKind.Rotate)?.To.Z ?? Spray.LocalRotation;
        s.Append(Inv($"tilt {rotation:0.##} | fx {OnOff(Fx.ActiveSelf)} | D {Flags(FlyingDrops)} | d {Flags(LandedDrops)}"));
        s.Append($" | wiper {OnOff(Wiper.Collider?.Enabled == true)}/{OnOff(WiperBehaviour?.Enabled == true)}");
        s.Append($" | {(Spray.ActiveSelf ? "shown" : "hidden")} at {At(Spray)}");
        for (int n = 1; n <= Member.Drops; n++)
            if (EndPoint(FlyingDrops[n]) != DropsAt) s.Append($" | D{n} to {At(FlyingDrops[n])}");
        if (Tool.IsRemoved) s.Append(" | removed");
        return s.ToString();
    }

    Vector3 EndPoint(GameObject o) => E.Tweens.Running(o, TweenKind.Move) is { Args.IsLocal: true } t ? t.To : o.LocalPosition;

    string At(GameObject o)
    {
        var p = EndPoint(o);
        return Inv($"({MathF.Round(p.X, 3)}, {MathF.Round(p.Y, 3)})");
    }

    static string Flags(GameObject[] drops) => string.Concat(drops.Skip(1).Select(o => o.ActiveSelf ? '1' : '0'));
    static string OnOff(bool on) => on ? "on" : "off";
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
