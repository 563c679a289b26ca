using System.Numerics;

namespace TidyHouse.Tests.Core;

/// <summary>A behaviour that writes down what the engine calls on it, in order, with the frame.</summary>
public class Probe : Behaviour, IPointerHandler
{
    public readonly List<string> Calls = new();
    public Action? OnStart, OnUpdate, Pressed, Dragged, Released;

    string At(string what) => $"{what}@{Time.Frame}";

    protected internal override void Start() { Calls.Add(At("start")); OnStart?.Invoke(); }
    protected internal override void Update() { Calls.Add(At("update")); OnUpdate?.Invoke(); }
    public void OnPress() { Calls.Add(At("press")); Pressed?.Invoke(); }
    public void OnDrag() { Calls.Add(At("drag")); Dragged?.Invoke(); }
    public void OnRelease() { Calls.Add(At("release")); Released?.Invoke(); }

    /// <summary>Whether a tap picks it up and it stays carried.</summary>
    public bool Carriable = true;
    bool IPointerHandler.CanBeCarried => Carriable;

    public int Count(string what) => Calls.Count(c => c.StartsWith(what + "@"));

    public void Operation() => Calls.Add(At("operation"));
}

/// <summary>A behaviour that takes no presses.</summary>
public class Plain : Behaviour
{
    public int Updates;
    protected internal override void Update() => Updates++;
}
