
namespace TidyHouse.Game.Tools;

/// <summary>The sound of a tool at work: while the child holds the tool over dirt it still has to clean, the
/// object's looping sound plays (a sponge's rub, a duster's swish, a roller's roll); it stops when the tool
/// is let go, leaves the dirt or has nothing left to do there. The dirt is the tool's own
/// <see cref="DragTool.Targets"/>; a target whose box collider is gone is done.</summary>
public sealed class WorkSound : Behaviour
{
    /// <summary>The tool is held by the finger.</summary>
    public bool Held;

    /// <summary>The sound plays.</summary>
    public bool Working;

    protected override void Update()
    {
        if (Pointer.Pressed) Held = Engine.HitWorld(Pointer.Position) == GameObject;
        else if (!Pointer.IsDown) Held = false;

        bool now = Held && OverDirt();
        if (now == Working) return;
        Working = now;
        var sound = GameObject.Get<AudioSource>();
        if (sound == null) return;
        if (now)
        {
            sound.Enabled = true;
            sound.Play();
        }
        else sound.Stop();
    }

    bool OverDirt()
    {
        var tool = GameObject.Get<DragTool>();
        var mine = GameObject.Collider;
        if (tool == null || mine is not { IsLive: true }) return false;
        foreach (var t in tool.Targets)
            if (t != null && !t.IsDestroyed && t.ActiveInHierarchy
                && t.Collider is { IsRemoved: false, Enabled: true } theirs && mine.WorldBox.Overlaps(theirs.WorldBox))
                return true;
        return false;
    }
}
