using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The room strip of the selection: four room pictures slide behind a fixed frame, moved by the
/// arrows; the room at the frame can be entered once progress has unlocked it. When a room has been
/// finished that the selection has not acknowledged yet, the strip glides for 1 s to the room it unlocked;
/// otherwise it slides in 0.3 s to the room the child has just come back from (the one last finished when
/// the child comes from elsewhere). The back key leaves for the main menu, except while a start-up slide is
/// pending or running.</summary>
public sealed class RoomStrip : Behaviour, IDumpable
{
    public const string NewRoomLine = "here";
    public const string AtFrameLine = "change";

    /// <summary>Seconds of the unlock slide and of an arrow slide.</summary>
    public const float LongSlide = 1f;

    /// <summary>Seconds of the start-up slide to the room last finished.</summary>
    public const float ShortSlide = 0.3f;

    /// <summary>The room pictures, in room order; each carries a button and an animator.</summary>
    public List<GameObject> SelectionImages = new();

    /// <summary>Per room: may be entered. The start step only switches entries on.</summary>
    public List<bool> LevelUnlocked = new();

    /// <summary>The strip, moved as a whole.</summary>
    public GameObject? Scroll;

    /// <summary>The fixed frame: a picture is at the frame when its x is more than 0 and less than 1 away.</summary>
    public GameObject? Rim;

    /// <summary>The range over which <see cref="ScaleObject"/> scales the pictures.</summary>
    public float MinXToScroll, MaxXToScroll;

    /// <summary>Picture scales of <see cref="ScaleObject"/>: minX at the frame, maxX at maxXToScroll away and beyond.</summary>
    public float MinX, MaxX;

    /// <summary>Per picture: x distance from the frame, rewritten every frame.</summary>
    public float[] Distance = [];

    /// <summary>Rooms on the strip.</summary>
    public int NumberOfLevels;

    /// <summary>"LevelPassed" and "PreviousLevel" of the child playing, as the last selection read them
    /// at its start.</summary>
    int Passed { get => GameRun.Of(Engine).LevelPassed; set => GameRun.Of(Engine).LevelPassed = value; }
    int Previous { get => GameRun.Of(Engine).PreviousLevel; set => GameRun.Of(Engine).PreviousLevel = value; }

    /// <summary>The room the strip shows or is sliding to.</summary>
    public int Index;

    /// <summary>A start-up slide is pending or running; the back key is ignored meanwhile.</summary>
    public bool Stop;

    /// <summary>The unlock slide begins in the next frame.</summary>
    public bool StartTranslate;

    /// <summary>Per room: the position of the strip, from its parent's centre, that brings that room's picture
    /// to the frame (the hall stands centred at every screen shape, so the places move with it).</summary>
    public List<Vector3> ScrollPositions = new();

    /// <summary>The arrows; each carries a button and an animator.</summary>
    public GameObject? LeftButton, RightButton;

    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        Index = 0;
        Stop = false;
        StartTranslate = false;
        Engine.Platform.MultiTouch = false;

        Passed = GameState.LevelPassed(Engine);
        Previous = GameState.PreviousLevel(Engine);
        Trace(Passed);
        Trace(Previous);

        int l = Passed, p = Previous, n = NumberOfLevels;
        if (l == 0)
        {
            Unlock(0, 0);
        }
        else if (l > 0 && l < n && p < l)
        {
            // a newly finished room: the per-frame step plays the unlock slide
            Stop = true;
            StartTranslate = true;
            Engine.Store.SetInt(Profiles.KeyOf(Engine, PersistentKeys.PreviousLevel), l);
            Trace(NewRoomLine);
            Unlock(0, l);
        }
        else if (l > 0 && l < n && l < p)
        {
            // an earlier room was replayed: the room after the highest finished one is locked again
            Unlock(0, p - 1);
            SlideToLastFinished();
        }
        else if (l > 0 && l < n && l == p)
        {
            Engine.Store.SetInt(Profiles.KeyOf(Engine, PersistentKeys.PreviousLevel), l);
            Unlock(0, l);
            SlideToLastFinished();
        }
        else if (l == n && n > 0)
        {
            Engine.Store.SetInt(Profiles.KeyOf(Engine, PersistentKeys.PreviousLevel), n);
            Unlock(0, n - 1);
            SlideToLastFinished();
        }
    }

    /// <summary>Switches rooms a to b on; rooms the list does not have are left out.</summary>
    void Unlock(int a, int b)
    {
        for (int i = Math.Max(a, 0); i <= b && i < LevelUnlocked.Count; i++) LevelUnlocked[i] = true;
    }

    /// <summary>The short start-up slide: to the room the child has just left, when it came here from a room
    /// the strip has unlocked; otherwise to the room last finished.</summary>
    void SlideToLastFinished()
    {
        int room = Passed - 1;
        int left = GameRun.Of(Engine).CameFrom - SceneCatalog.DrawingRoomNumber;
        if (left >= 0 && left < NumberOfLevels && left < LevelUnlocked.Count && LevelUnlocked[left]) room = left;
        Stop = true;
        Slide(room, ShortSlide, () =>
        {
            Index = room;
            ShowArrowsForRoom();
            Stop = false;
        });
    }

    /// <summary>Where on the screen's canvas the strip stands when <paramref name="room"/> is at the frame.</summary>
    public Vector3 RestPosition(int room)
    {
        var parent = Scroll!.Parent;
        return (parent == null ? Vector3.Zero : parent.Position) + ScrollPositions[room];
    }

    /// <summary>Whether the room has been cleaned to its end: every room before the highest progress that
    /// "LevelPassed" or "PreviousLevel" holds (replaying an earlier room writes a lower "LevelPassed").</summary>
    public bool IsFinished(int room) => room >= 0 && room < Math.Max(Passed, Previous);

    // slides run alongside: an arrow pressed mid-slide starts another, and each one's ending step runs
    void Slide(int room, float seconds, Action onComplete) =>
        Engine.Tweens.Move(Scroll!, RestPosition(room), seconds, EaseType.EaseOutQuad, alongside: true, then: onComplete);

    protected override void Update()
    {
        float frameX = Rim!.Position.X;
        for (int i = 0; i < SelectionImages.Count; i++)
        {
            var picture = SelectionImages[i];
            Distance[i] = MathF.Abs(frameX - picture.Position.X);
            if (Distance[i] > 0 && Distance[i] < 1)
            {
                Trace(AtFrameLine);
                SetEnterable(picture, LevelUnlocked[i]);
            }
            else SetEnterable(picture, false);
        }

        if (!Stop)
        {
            if (Pointer.BackHeld) LoadingScene.LoadScene(Engine, SceneCatalog.MainMenuNumber);
        }
        else if (StartTranslate)
        {
            StartTranslate = false;
            Slide(Passed, LongSlide, () =>
            {
                Index = Passed;
                ShowArrowsForRoom();
                Stop = false;
            });
        }
    }

    static void SetEnterable(GameObject picture, bool on)
    {
        picture.Get<Button>()!.Interactable = on;
        picture.Get<Animator>()!.Enabled = on;
    }

    static void SetArrow(GameObject arrow, bool on)
    {
        arrow.Get<Animator>()!.Enabled = on;
        arrow.Get<Button>()!.Interactable = on;
    }

    /// <summary>Slides the strip one room: i = 1 to the right, i = 0 to the left. The arrow pressed is off
    /// until the slide ends; the other one is left as it is, so it stays usable meanwhile and takes the
    /// strip back from where it is. While a start-up slide is pending or running the arrows wait for it (a
    /// press then does nothing), so the strip and <see cref="Index"/> never part and no room is skipped.</summary>
    public void ArrowPressed(int i)
    {
        if (Stop) return;
        if (i == 1 && Index + 1 < NumberOfLevels)
        {
            SetArrow(RightButton!, false);
            Index += 1;
            Trace(Index);
            Slide(Index, LongSlide, () =>
            {
                SetArrow(LeftButton!, true);
                SetArrow(RightButton!, Index + 1 != NumberOfLevels);
            });
        }
        else if (i == 0 && Index > 0)
        {
            SetArrow(LeftButton!, false);
            Index -= 1;
            Trace(Index);
            Slide(Index, LongSlide, () =>
            {
                SetArrow(RightButton!, true);
                SetArrow(LeftButton!, Index != 0);
            });
        }
    }

    /// <summary>The right arrow's click (a button binding takes no arguments).</summary>
    public void RightArrow() => ArrowPressed(1);

    /// <summary>The left arrow's click.</summary>
    public void LeftArrow() => ArrowPressed(0);

    /// <summary>Sets the arrows for the room the strip shows: no left arrow at the first room, no right
    /// arrow at the last.</summary>
    public void ShowArrowsForRoom()
    {
        int n = NumberOfLevels;
        if (Index == 0)
        {
            SetArrow(LeftButton!, false);
            SetArrow(RightButton!, true);
        }
        else if (Index > 0 && Index < n - 1)
        {
            SetArrow(LeftButton!, true);
            SetArrow(RightButton!, true);
        }
        else if (Index == n - 1 && Index > 0)
        {
            SetArrow(LeftButton!, true);
            SetArrow(RightButton!, false);
        }
    }

    /// <summary>Scales each picture by how far it is from the frame: <see cref="MinX"/> at the frame,
    /// <see cref="MaxX"/> at <see cref="MaxXToScroll"/> away and beyond, in between linearly. A picture
    /// exactly on the frame keeps its scale. The x is measured from the frame, which stands at the middle
    /// of the canvas rather than at 0.</summary>
    public void ScaleObject()
    {
        float frameX = Rim!.Position.X;
        foreach (var picture in SelectionImages)
        {
            float x = picture.Position.X - frameX;
            float t = (MinXToScroll + x - MinXToScroll) / MaxXToScroll;
            if (x < 0) SetScale(picture, Lerp01(MinX, MaxX, -t));
            else if (x > 0) SetScale(picture, Lerp01(MinX, MaxX, t));
        }
    }

    static float Lerp01(float a, float b, float t) => a + (b - a) * Math.Clamp(float.IsNaN(t) ? 0 : t, 0, 1);

    static void SetScale(GameObject picture, float s) => picture.LocalScale = new Vector3(s, s, 0);

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteNumber("levelPassed", Passed);
        json.WriteNumber("previousLevel", Previous);
        json.WriteNumber("index", Index);
        json.WriteBoolean("stop", Stop);
        json.WriteBoolean("startTranslate", StartTranslate);
        json.WriteStartArray("levelUnlocked");
        foreach (var u in LevelUnlocked) json.WriteBooleanValue(u);
        json.WriteEndArray();
        json.WriteStartArray("distance");
        foreach (var d in Distance) json.WriteNumberValue(d);
        json.WriteEndArray();
    }
}
