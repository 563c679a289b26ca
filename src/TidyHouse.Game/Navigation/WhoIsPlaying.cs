using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The who-is-playing screen over the main menu: when more than one child plays on this computer,
/// the menu's first start in a run shows each child's picture, large, in one row, and the child taps
/// theirs; no words. Until then the back key does nothing (a picture is always there to tap). Once chosen,
/// the child's own small picture stands in the menu's corner, and tapping it brings the screen back for a
/// brother or sister. With one child the screen and the corner picture never show. The focus ring goes
/// between the pictures as between any buttons.</summary>
public sealed class WhoIsPlaying : Behaviour, IDumpable
{
    /// <summary>The screen, shown while it asks.</summary>
    public GameObject? Panel;

    /// <summary>The children's pictures, in child order, each with its button.</summary>
    public List<GameObject> Pictures = new();

    /// <summary>Canvas units between the centres of two pictures in the row.</summary>
    public float Spacing = 300;

    /// <summary>The small picture in the menu's corner of each child, in child order: the one playing shows.</summary>
    public List<GameObject> Badges = new();

    /// <summary>Objects hidden while the screen shows (the exit confirmation).</summary>
    public List<GameObject> HideWhileOpen = new();

    readonly List<int> row = new();

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    protected override void Start()
    {
        if (Profiles.Present(Engine).Count > 1 && !GameRun.Of(Engine).ChildChosen) Open();
        else if (IsOpen) Panel!.SetActive(false);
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
        row.AddRange(Profiles.Present(Engine).Where(p => p <= Pictures.Count));
        // the row is centred whatever number of children it holds
        float left = -(row.Count - 1) * Spacing / 2;
        for (int i = 0; i < Pictures.Count; i++)
        {
            int at = row.IndexOf(i + 1);
            Pictures[i].SetActive(at >= 0);
            if (at >= 0) Pictures[i].LocalPosition = Pictures[i].LocalPosition with { X = left + at * Spacing };
        }
        Panel!.SetActive(true);
        foreach (var o in HideWhileOpen) o.SetActive(false);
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
        Panel!.SetActive(false);
        foreach (var o in HideWhileOpen) o.SetActive(true);
        Pointer.ReleaseBack(this);
        ShowBadge();
    }

    /// <summary>The corner picture follows the children there are: a grown-up may add or remove one in
    /// the settings while the menu shows.</summary>
    void ShowBadge()
    {
        bool several = Profiles.Present(Engine).Count > 1;
        for (int i = 0; i < Badges.Count; i++) Badges[i].SetActive(several && !IsOpen && GameRun.Of(Engine).Child == i + 1);
    }

    protected override void Update()
    {
        if (!IsOpen) ShowBadge();
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("open", IsOpen);
        json.WriteStartArray("row");
        foreach (var n in row) json.WriteNumberValue(n);
        json.WriteEndArray();
    }
}
