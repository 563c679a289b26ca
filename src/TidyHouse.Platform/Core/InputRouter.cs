using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>The gamepad buttons the game answers to: A (Enter), B (the back key) and the D-pad's four
/// directions (the arrows). The left stick stands in for the D-pad.</summary>
public enum PadButton { A, B, Up, Down, Left, Right }

/// <summary>What the advertisements lay over the game, as far as input goes: the full-screen picture card,
/// and whatever else takes presses where it shows (the window's banner strip).</summary>
public interface IAdLayer
{
    /// <summary>The picture card shows: it takes every press and the back key.</summary>
    bool CardShows { get; }

    /// <summary>Whether a press at this screen point belongs to an advertisement rather than to the game.</summary>
    bool Takes(Vector2 screenPoint);

    void CloseCard();
}

/// <summary>The one way into the game for every input: the window's mouse, keys and gamepad, an input
/// script and the self-playing player all put what they do here, in the order it happened, and each frame
/// takes its share into <see cref="Pointer"/>, which the game reads.
///
/// The frame rule, one for all: a frame takes the waiting events in order, and stops right after a press
/// or a release of the pointer (so a quick click between two frames is a press in one frame and a release
/// in the next, and a press is aimed where it happened even if the pointer went on moving), and before a
/// second press of the same key, or a second going down of the back key or of a pad button, in the frame:
/// nothing is lost, it only waits for the next frame. A key or button that went down and up again within
/// the frame's share is seen down in that frame.
///
/// The gamepad comes as keys: a direction of the D-pad or of the left stick (tilted at least
/// <see cref="StickOn"/>, and held until it is back under <see cref="StickOff"/>) is the arrow key once,
/// then again every <see cref="PadRepeatFrames"/> while held; A is Enter; B is held like the back key.
///
/// The advertisements are decided here too (<see cref="Ads"/>): a press that lands on one stays with it
/// until its release, and the game hears none of it (what is carried is let go first); a release on the
/// picture card closes it, and so does the back key going down while it shows, whose press the game never
/// sees (nor the key until it comes up again).</summary>
public sealed class InputRouter
{
    /// <summary>Frames (0.4 s) between the steps of a pad direction held down.</summary>
    public const int PadRepeatFrames = 24;

    /// <summary>How far the left stick must tilt to step (half way), and how far back it must come before
    /// it steps again: a wobbly small hand does not step twice.</summary>
    public const float StickOn = 0.5f, StickOff = 0.3f;

    enum Kind : byte { Press, Move, Release, Key, Back, Pad, Stick }

    // HasAt: a release that says where it happened; Pad and Stick: Button (or no direction for the stick, NoButton)
    readonly record struct Event(Kind Kind, Vector2 At = default, bool HasAt = false, Key Key = default, int Button = 0, bool Held = false);

    const int Buttons = 6, NoButton = -1;

    readonly Queue<Event> queue = new();

    // what is queued last, so that only changes are queued
    bool backQueued;
    readonly bool[] padQueued = new bool[Buttons];
    int stickQueued = NoButton;

    // the state the frames have taken, and what went down in this frame
    bool down;
    Vector2 position;
    bool backHeld, backWentDown;
    readonly bool[] padHeld = new bool[Buttons], padWentDown = new bool[Buttons];
    int stick = NoButton, stickWentTo = NoButton;
    readonly int[] heldFrames = new int[Buttons]; // frames each pad direction has been held, 0 when up

    // the advertisements' share
    bool pressIsAds, pressOnCard, backIsCard;

    // reused every frame
    readonly HashSet<Key> keys = new();

    readonly GameLog log;

    internal InputRouter(GameLog log)
    {
        this.log = log;
        Pointer = new Pointer(this);
    }

    /// <summary>What the game reads in the current frame.</summary>
    public Pointer Pointer { get; }

    /// <summary>The advertisements over the game, or null when there are none.</summary>
    public IAdLayer? Ads { get; set; }

    /// <summary>Whether the pointer is down as the frames have taken it, a press that an advertisement
    /// holds included (the game then reads it as up).</summary>
    public bool IsDown => down;

    /// <summary>Events waiting for a frame.</summary>
    public int Waiting => queue.Count;

    // ---- what the hosts put in ----

    /// <summary>The pointer (the left mouse button or the first touch) goes down, at a screen point in pixels from the top left.</summary>
    public void Press(Vector2 at) => queue.Enqueue(new Event(Kind.Press, at));

    public void Move(Vector2 at) => queue.Enqueue(new Event(Kind.Move, at));

    /// <summary>The pointer comes up where it is.</summary>
    public void Release() => queue.Enqueue(new Event(Kind.Release));

    /// <summary>The pointer comes up at a screen point.</summary>
    public void Release(Vector2 at) => queue.Enqueue(new Event(Kind.Release, at, HasAt: true));

    /// <summary>A key went down (and maybe up again): it counts as pressed in one frame.</summary>
    public void PressKey(Key key) => queue.Enqueue(new Event(Kind.Key, Key: key));

    /// <summary>The held state of the keyboard's back key (Escape or Backspace); only a change is queued.</summary>
    public void SetBackHeld(bool held)
    {
        if (held == backQueued) return;
        backQueued = held;
        queue.Enqueue(new Event(Kind.Back, Held: held));
    }

    /// <summary>The held state of a gamepad button; only a change is queued.</summary>
    public void SetPad(PadButton button, bool held)
    {
        int b = (int)button;
        if ((uint)b >= Buttons || padQueued[b] == held) return;
        padQueued[b] = held;
        queue.Enqueue(new Event(Kind.Pad, Button: b, Held: held));
    }

    /// <summary>The left stick's tilt, each axis from -1 to 1 (y down). A tilt that changes the direction it
    /// holds is queued.</summary>
    public void SetStick(Vector2 tilt)
    {
        int now = StickDirection(tilt, stickQueued);
        if (now == stickQueued) return;
        stickQueued = now;
        queue.Enqueue(new Event(Kind.Stick, Button: now));
    }

    /// <summary>The gamepad went away: whatever it held comes up.</summary>
    public void LetGoOfPad()
    {
        for (int b = 0; b < Buttons; b++) SetPad((PadButton)b, false);
        SetStick(Vector2.Zero);
    }

    /// <summary>The direction a stick tilted so holds, given the one it held: a firm tilt (at least
    /// <see cref="StickOn"/> along a direction) chooses, the one held keeps it while that is firm or until
    /// the stick is back under <see cref="StickOff"/>.</summary>
    static int StickDirection(Vector2 tilt, int held)
    {
        if (!float.IsFinite(tilt.X) || !float.IsFinite(tilt.Y)) tilt = Vector2.Zero;
        float Along(int d) => d switch
        {
            (int)PadButton.Up => -tilt.Y,
            (int)PadButton.Down => tilt.Y,
            (int)PadButton.Left => -tilt.X,
            _ => tilt.X,
        };
        if (held != NoButton && Along(held) >= StickOn) return held;
        int best = (int)PadButton.Up;
        for (int d = (int)PadButton.Down; d <= (int)PadButton.Right; d++)
            if (Along(d) > Along(best)) best = d;
        if (Along(best) >= StickOn) return best;
        if (held != NoButton && Along(held) >= StickOff) return held;
        return NoButton;
    }

    // ---- the frame's share ----

    /// <summary>The first step of the frame: takes the frame's events by the frame rule, decides what the
    /// advertisements take, and sets what the game reads in <see cref="Pointer"/>.</summary>
    internal void BeginFrame()
    {
        keys.Clear();
        Array.Clear(padWentDown);
        backWentDown = false;
        stickWentTo = NoButton;
        bool wasDown = down;
        while (queue.TryPeek(out var e))
        {
            var taken = Take(e);
            if (taken == Taken.Waits) break;
            queue.Dequeue();
            if (taken == Taken.Ends) break;
        }
        PadKeys();
        const int b = (int)PadButton.B;
        bool backWent = backWentDown || padWentDown[b], back = backWent || backHeld || padHeld[b];
        bool card = BackIsCards(back, backWent);
        Pointer.Take(Share(wasDown), back && !card, backWent && !card, keys);
    }

    enum Taken { Yes, Ends, Waits }

    /// <summary>Takes one event into the frame, by the frame rule.</summary>
    Taken Take(in Event e)
    {
        switch (e.Kind)
        {
            case Kind.Move:
                position = e.At;
                return Taken.Yes;
            case Kind.Press or Kind.Release:
                if (e.Kind == Kind.Press || e.HasAt) position = e.At;
                bool goesDown = e.Kind == Kind.Press;
                if (goesDown == down) return Taken.Yes; // a release before any press is no release
                down = goesDown;
                return Taken.Ends;
            case Kind.Key:
                return keys.Add(e.Key) ? Taken.Yes : Taken.Waits;
            case Kind.Back:
                if (e.Held && backWentDown) return Taken.Waits;
                backWentDown |= e.Held;
                backHeld = e.Held;
                return Taken.Yes;
            case Kind.Pad:
                if (e.Held && padWentDown[e.Button]) return Taken.Waits;
                padWentDown[e.Button] |= e.Held;
                padHeld[e.Button] = e.Held;
                return Taken.Yes;
            default:
                if (e.Button != NoButton)
                {
                    if (stickWentTo != NoButton) return Taken.Waits;
                    stickWentTo = e.Button;
                }
                stick = e.Button;
                return Taken.Yes;
        }
    }

    /// <summary>The keys the pad presses in this frame: A as Enter, each direction when it goes down and
    /// every <see cref="PadRepeatFrames"/> while it is held.</summary>
    void PadKeys()
    {
        if (padWentDown[(int)PadButton.A]) keys.Add(Key.Enter);
        for (int d = (int)PadButton.Up; d <= (int)PadButton.Right; d++)
        {
            bool fresh = padWentDown[d] || stickWentTo == d;
            if (fresh || (!padHeld[d] && stick != d)) heldFrames[d] = 0;
            if (!fresh && !padHeld[d] && stick != d) continue;
            if (heldFrames[d]++ % PadRepeatFrames == 0)
                keys.Add(d switch
                {
                    (int)PadButton.Up => Key.Up,
                    (int)PadButton.Down => Key.Down,
                    (int)PadButton.Left => Key.Left,
                    _ => Key.Right,
                });
        }
    }

    /// <summary>The pointer as the game sees it this frame: a press that lands on an advertisement, and
    /// everything until its release, stays with the advertisement.</summary>
    PointerShare Share(bool wasDown)
    {
        if (down && !wasDown)
        {
            pressIsAds = AdsTake(position);
            pressOnCard = pressIsAds && CardShows();
            if (pressIsAds) return new PointerShare(Pointer.Position, false, AdsTookPress: true);
        }
        else if (!down && wasDown && pressIsAds)
        {
            if (pressOnCard && CardShows()) CloseCard();
            pressIsAds = pressOnCard = false;
            return new PointerShare(Pointer.Position, false, false);
        }
        if (pressIsAds) return new PointerShare(Pointer.Position, false, false);
        return new PointerShare(position, down, false);
    }

    /// <summary>Whether the back key belongs to the picture card now: a press that goes down while the card
    /// shows closes it and stays the card's until the key comes up, and while the card shows the game reads
    /// the key as up.</summary>
    bool BackIsCards(bool held, bool wentDown)
    {
        if (!held)
        {
            backIsCard = false;
            return false;
        }
        bool card = CardShows();
        if (wentDown)
        {
            if (card) CloseCard();
            backIsCard = card;
        }
        return backIsCard || card;
    }

    // The advertisements are asked under the failure rule: one that throws ends its step with a log line,
    // and is taken as not there.

    bool CardShows()
    {
        try { return Ads is { CardShows: true }; }
        catch (Exception e) { log.Error(null, "ad card", e); return false; }
    }

    bool AdsTake(Vector2 at)
    {
        try { return Ads != null && Ads.Takes(at); }
        catch (Exception e) { log.Error(null, "ad press", e); return false; }
    }

    void CloseCard()
    {
        try { Ads?.CloseCard(); }
        catch (Exception e) { log.Error(null, "ad card closing", e); }
    }
}

/// <summary>The pointer in one frame as the game sees it, and whether an advertisement took a press in it.</summary>
internal readonly record struct PointerShare(Vector2 Position, bool IsDown, bool AdsTookPress);
