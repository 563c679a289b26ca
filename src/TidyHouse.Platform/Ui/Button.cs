namespace TidyHouse.Platform.Ui;

/// <summary>A tappable button. A click is a press and a release on the same button while its click
/// component is enabled and it is interactable; otherwise the button stays visible and ignores taps.</summary>
public sealed class Button : UiElement
{
    readonly List<Action> listeners = new();
    readonly List<Action> deniedListeners = new();
    bool pressedLive;

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action> Listeners => listeners;
    public void AddListener(Action onClick) => listeners.Add(onClick);

    /// <summary>Called when a press lands on the button while it is switched off ("not yet"): the press
    /// itself goes on to whatever lies beneath, so a tool let go under a switched-off button can still be
    /// picked up.</summary>
    public IReadOnlyList<Action> DeniedListeners => deniedListeners;
    public void AddDeniedListener(Action onDenied) => deniedListeners.Add(onDenied);

    bool Clickable => IsLive && Interactable;

    /// <summary>The button is on an active object but cannot be clicked: disabled or not interactable.</summary>
    public bool IsSwitchedOff => GameObject.ActiveInHierarchy && !IsRemoved && !Clickable;

    protected internal override void OnUiPress() => pressedLive = Clickable;

    protected internal override void OnUiRelease(bool overSame)
    {
        bool click = pressedLive && overSame && Clickable;
        pressedLive = false;
        if (click) Engine.Click(this);
    }
}

/// <summary>A picture on the canvas with a tint and a horizontal fill amount kept within 0 to 1.</summary>
public sealed class Image : UiElement, ITinted
{
    float fill = 1;

    public string? Picture { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Whether the image takes presses away from what lies beneath it.</summary>
    public bool CatchTouches { get; set; } = true;
    public override bool CatchesTouches => CatchTouches;

    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }
}
