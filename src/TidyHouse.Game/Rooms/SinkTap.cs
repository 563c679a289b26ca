
namespace TidyHouse.Game.Rooms;

/// <summary>A tap with an on and an off button. On: the water runs and the foam on the dish under it melts,
/// <see cref="FoamSteps"/> steps of <see cref="FoamFade"/> alpha, one every <see cref="StepSeconds"/>, down to
/// nothing; then the off button and its hint come up. Off: the water stops and the rinsed dish goes to the
/// rack. The kitchen's sink has one, on an object that is never hidden.</summary>
public sealed class SinkTap : Behaviour
{
    /// <summary>The tap-on button and its hint.</summary>
    [Required] public GameObject OnButton = null!, OnHint = null!;

    /// <summary>The tap-off button and its hint.</summary>
    [Required] public GameObject OffButton = null!, OffHint = null!;

    /// <summary>The running water: an object with a particle effect.</summary>
    [Required] public GameObject Water = null!;

    /// <summary>The foam sprites on the dish under the tap.</summary>
    public List<GameObject> Foam = new();

    /// <summary>Where the rinsed dish goes when the tap is turned off.</summary>
    [Required] public PlateRack Rack = null!;

    /// <summary>Steps of the melting, the alpha each foam sprite loses per step, and the seconds between steps.</summary>
    public int FoamSteps = 15;
    public float FoamFade = 0.15f, StepSeconds = 0.3f;

    /// <summary>The tap-on button's click: the water runs and the foam melts; the tap-off button follows.</summary>
    public void TurnOn()
    {
        OnHint.SetActive(false);
        RoomButtons.Disable(OnButton);

        Water.SetActive(true);
        Water.Get<ParticleEffect>()!.Play();

        StartRoutine(Melt());
    }

    /// <summary>The tap-off button's click: the water stops and one more dish is rinsed.</summary>
    public void TurnOff()
    {
        OffHint.SetActive(false);
        RoomButtons.Disable(OffButton);

        Water.SetActive(false);
        Water.Get<ParticleEffect>()!.Stop();

        Rack.Rinsed();
    }

    IEnumerator<Wait?> Melt()
    {
        for (int i = 0; i < FoamSteps; i++)
        {
            foreach (var foam in Foam)
            {
                var sprite = foam.Sprite!;
                // white, and never below nothing: the next dish's foam grows from 0 and is full after the same rubs as the first
                sprite.Color = new Rgba(1, 1, 1, MathF.Max(0, sprite.Color.A - FoamFade));
            }
            yield return Wait.ForSeconds(StepSeconds);
        }
        OffHint.SetActive(true);
        OffButton.Get<Button>()!.Enabled = true;
    }
}
