/*
 * Drives the main menu in a MenuRig and checks the exit confirmation: the back key or the exit
 * button opens it, No or another back press closes it, and Yes asks the platform to quit. Most
 * tests start from Menu(), which stores consent first, while the last one leaves it out so that
 * the consent pop-up is in the way. A key change is only noticed when frames run, so Frames
 * follows every call to Back.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class ExitTests
{
    /// <summary>
    /// Hidden while the panel is up and shown when it closes. The title is left out, and the first
    /// test checks that it stays visible.
    /// </summary>
    static readonly string[] Listed = ["Canvas/PlayButton", "Canvas/PrivacyButton", "Canvas/WebsiteButton", "Canvas/ExitButton"];
    const string Panel = "Canvas/ExitConfirmation/Panel";
    const string Dimmer = "Canvas/ExitConfirmation/Dimmer";

    static MenuRig Menu()
    {
        var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(2);
        return rig;
    }

    static void Back(MenuRig rig, bool held) => rig.Engine.Pointer.SetBackHeld(held);

    [Fact]
    public void Holding_the_back_key_opens_the_panel_once_and_pressing_it_again_closes_it_as_no_does()
    {
        using var rig = Menu();
        Assert.False(rig.Active(Panel) || rig.Active(Dimmer));

        Back(rig, true);
        // Ten held frames with one opening logged show that a press acts once, not once per frame.
        rig.Frames(10);
        Back(rig, false);
        rig.Frames(2);
        Assert.Equal(1, rig.LogCount(ExitPopUp.OpenedLine));
        Assert.True(rig.Active(Panel) && rig.Active(Dimmer));
        Assert.All(Listed, p => Assert.False(rig.Active(p), p));
        Assert.True(rig.Active("Canvas/Title"));

        // pressed again and held: closed, and not opened again by the same press
        Back(rig, true);
        rig.Frames(10);
        Assert.False(rig.Active(Panel) || rig.Active(Dimmer));
        Assert.All(Listed, p => Assert.True(rig.Active(p), p));
        Back(rig, false);
        rig.Frames(1);
        Assert.Equal(1, rig.LogCount(ExitPopUp.OpenedLine));
        Assert.False(rig.Services.Platform.QuitRequested);

        // the next press opens it again
        rig.BackKey();
        Assert.Equal(2, rig.LogCount(ExitPopUp.OpenedLine));
        Assert.True(rig.Active(Panel));
    }

    [Fact]
    public void No_shows_exactly_the_listed_objects_again_even_those_hidden_before_the_panel_opened_and_clicks()
    {
        using var rig = Menu();
        rig.Tap("Canvas/PrivacyButton"); // hides play, exit and the privacy button itself
        var clicks = rig.Engine.Audio.Voices.Count;
        Back(rig, true);
        rig.Frames(1);
        Back(rig, false);
        rig.Frames(1);

        rig.Tap("Canvas/ExitConfirmation/Panel/No");
        Assert.False(rig.Active(Panel) || rig.Active(Dimmer));
        // The privacy button had hidden three of these four, so No shows the whole list and does
        // not restore the earlier state.
        Assert.All(Listed, p => Assert.True(rig.Active(p), p));
        Assert.True(rig.Active("Canvas/PrivacyPanel")); // not listed: left as it was
        Assert.Contains(rig.Engine.Audio.Voices, v => v.Clip.Path == "sounds/click.sound.yaml" && v.Source == rig.Object("ButtonSounds").Get<AudioSource>());
        Assert.False(rig.Services.Platform.QuitRequested);
    }

    [Fact]
    public void Yes_clicks_and_quits_and_the_exit_button_opens_the_panel_as_the_back_key_does()
    {
        using var rig = Menu();
        rig.Tap("Canvas/ExitButton");
        Assert.True(rig.Active(Panel));
        Assert.Equal(1, rig.LogCount(ExitPopUp.OpenedLine));

        rig.Tap("Canvas/ExitConfirmation/Panel/Yes");
        Assert.True(rig.Services.Platform.QuitRequested);
        Assert.Contains(rig.Engine.Audio.Voices, v => v.Clip.Path == "sounds/click.sound.yaml");
    }

    [Fact]
    public void While_the_consent_pop_up_is_up_the_back_key_opens_nothing()
    {
        // No store is given, so no consent is on record and the pop-up comes up.
        using var rig = new MenuRig();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(61);
        Back(rig, true);
        rig.Frames(5);
        Assert.False(rig.Active("Canvas/ExitConfirmation"));
        // The panel's own switch is checked too, since its inactive parent would hide it either
        // way.
        Assert.False(rig.Object(Panel).ActiveSelf);
        Assert.Equal(0, rig.LogCount(ExitPopUp.OpenedLine));
    }
}
