
namespace TidyHouse.Game.Navigation;

/// <summary>The exit confirmation: the back key (or the grown-ups' exit button) opens a panel over a
/// dimmer; yes quits the game, no closes the panel and brings back the objects it had hidden, and so does
/// the back key pressed again while the panel is open (the press that opened it, however long held, does
/// not close it, and the press that closes it does not open it again). It reacts
/// only while its own object is active, so hiding that object switches the confirmation off; when the
/// object is shown again the confirmation starts closed (whoever hid it brings back the buttons), so a
/// panel opened just before the consent pop-up came never stays over the menu afterwards.</summary>
public sealed class ExitPopUp : Behaviour, IActivationAware
{
    public const string OpenedLine = "Exit Button Pressed";

    /// <summary>The panel with its yes and no buttons.</summary>
    public GameObject? ExitPopBg;

    /// <summary>The dimmer behind the panel.</summary>
    public GameObject? BlackTexture;

    /// <summary>Hidden while the panel is open.</summary>
    public GameObject[] ButtonsToHide = [];

    /// <summary>Plays the click of yes and no.</summary>
    public AudioSource? ButtonAudioSource;
    public AudioClip? ButtonClickSound;

    protected override void Start()
    {
        ExitPopBg!.SetActive(false);
        BlackTexture!.SetActive(false);
    }

    void IActivationAware.OnActivated()
    {
        if (!HasStarted || ExitPopBg == null || BlackTexture == null) return;
        ExitPopBg.SetActive(false);
        BlackTexture.SetActive(false);
        Pointer.ReleaseBack(this);
    }

    protected override void Update()
    {
        if (ExitPopBg!.ActiveSelf)
        {
            if (Pointer.BackPressedFor(this)) NoButton();
        }
        else if (Pointer.BackHeld) Open();
    }

    /// <summary>Bound to the grown-ups' exit button: opens the panel as the back key does, unless it is open.</summary>
    public void ExitButtonPressed()
    {
        if (!ExitPopBg!.ActiveSelf) Open();
    }

    void Open()
    {
        Log(OpenedLine);
        ExitPopBg!.SetActive(true);
        BlackTexture!.SetActive(true);
        foreach (var o in ButtonsToHide) o.SetActive(false);
        Pointer.ClaimBack(this);
    }

    public void YesButton()
    {
        ButtonAudioSource!.PlayOneShot(ButtonClickSound!);
        Engine.Platform.Quit();
    }

    public void NoButton()
    {
        ButtonAudioSource!.PlayOneShot(ButtonClickSound!);
        ExitPopBg!.SetActive(false);
        BlackTexture!.SetActive(false);
        foreach (var o in ButtonsToHide) o.SetActive(true);
        Pointer.ReleaseBack(this);
    }
}
