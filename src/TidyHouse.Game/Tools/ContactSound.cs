
namespace TidyHouse.Game.Tools;

/// <summary>A contact area: while the object named <see cref="ObjName"/> is inside it, that object's sound
/// plays. It starts from the beginning each time the object comes in and stops each time it goes out;
/// anything else that passes through is ignored.</summary>
public sealed class ContactSound : Behaviour, ITriggerHandler
{
    /// <summary>The exact name of the object whose sound this area plays.</summary>
    public string? ObjName;

    public void OnTriggerEnter(BoxCollider other)
    {
        var o = other.GameObject;
        if (o.Name != ObjName) return;
        var sound = o.Get<AudioSource>()!;
        sound.Enabled = true;
        sound.Play();
        Trace("trigger");
    }

    public void OnTriggerExit(BoxCollider other)
    {
        var o = other.GameObject;
        if (o.Name != ObjName) return;
        var sound = o.Get<AudioSource>()!;
        sound.Enabled = false;
        sound.Stop();
    }
}
