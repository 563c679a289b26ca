using System.Numerics;
using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The who-is-playing screen over the main menu: when more than one child plays on this computer,
/// the menu's first start in a run shows each child's picture, large, in one row, and the child taps
/// theirs; no words. Until then the back key does nothing (a picture is always there to tap). Once chosen,
/// the child's own small picture stands in the menu's corner, and tapping it brings the screen back for a
/// brother or sister. With one child the screen and the corner picture never show. The arrow keys move
/// between the pictures and Enter picks one.</summary>
public sealed class WhoIsPlaying : Behaviour, IDumpable
{
    /// <summary>The scale of the picture that the arrow keys are on.</summary>
    public const float FocusScale = 1.12f;

    /// <summary>The screen, shown while it asks.</summary>
    public GameObject? panel;

    /// <summary>The children's pictures, in child order, each with its button.</summary>
    public List<GameObject> pictures = new();

    /// <summary>Canvas units between the centres of two pictures in the row.</summary>
    public float spacing = 300;

    /// <summary>The small picture in the menu's corner of each child, in child order: the one playing shows.</summary>
    public List<GameObject> badges = new();

    /// <summary>Objects hidden while the screen shows (the exit confirmation).</summary>
    public List<GameObject> hideWhileOpen = new();

    /// <summary>The picture the arrow keys are on, as an index into the row shown; -1 until a key is pressed.</summary>
    public int focus = -1;

    readonly List<int> row = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Start()
    {
        if (Profiles.Present(Engine).Count > 1 && !Profiles.Chosen) Open();
        else if (IsOpen) panel!.SetActive(false);
        ShowBadge();
    }

    /// <summary>Bound to the corner picture: the screen again, so that another child can take a turn.</summary>
    public void Ask()
    {
        if (!IsOpen && Profiles.Present(Engine).Count > 1) Open();
    }

    void Open()
    {
        row.Clear();
        row.AddRange(Profiles.Present(Engine).Where(p => p <= pictures.Count));
        // the row is centred whatever number of children it holds
        float left = -(row.Count - 1) * spacing / 2;
        for (int i = 0; i < pictures.Count; i++)
        {
            int at = row.IndexOf(i + 1);
            pictures[i].SetActive(at >= 0);
            if (at >= 0) pictures[i].LocalPosition = pictures[i].LocalPosition with { X = left + at * spacing };
        }
        panel!.SetActive(true);
        foreach (var o in hideWhileOpen) o.SetActive(false);
        SetFocus(-1);
        Pointer.ClaimBack(this);
        Log($"profiles: who is playing? {string.Join(", ", row)}");
    }

    // the pictures' buttons, in child order
    public void Pick1() => Pick(1);
    public void Pick2() => Pick(2);
    public void Pick3() => Pick(3);
    public void Pick4() => Pick(4);

    void Pick(int profile)
    {
        if (!IsOpen || !row.Contains(profile)) return;
        Profiles.Choose(Engine, profile);
        SetFocus(-1);
        panel!.SetActive(false);
        foreach (var o in hideWhileOpen) o.SetActive(true);
        Pointer.ReleaseBack(this);
        ShowBadge();
    }

    /// <summary>The corner picture follows the children there are: a grown-up may add or remove one in
    /// the settings while the menu shows.</summary>
    void ShowBadge()
    {
        bool several = Profiles.Present(Engine).Count > 1;
        for (int i = 0; i < badges.Count; i++) badges[i].SetActive(several && !IsOpen && Profiles.Current == i + 1);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            ShowBadge();
            return;
        }
        var p = Pointer;
        if (p.KeyPressed(Key.Left)) SetFocus(focus <= 0 ? row.Count - 1 : focus - 1);
        if (p.KeyPressed(Key.Right)) SetFocus(focus < 0 || focus >= row.Count - 1 ? 0 : focus + 1);
        if (p.KeyPressed(Key.Enter) && focus >= 0 && focus < row.Count) Pick(row[focus]);
    }

    void SetFocus(int index)
    {
        focus = index;
        for (int i = 0; i < pictures.Count; i++)
        {
            float s = index >= 0 && index < row.Count && row[index] == i + 1 ? FocusScale : 1;
            pictures[i].LocalScale = new Vector3(s, s, 1);
        }
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("open", IsOpen);
        json.WriteStartArray(nameof(row));
        foreach (var n in row) json.WriteNumberValue(n);
        json.WriteEndArray();
    }
}
