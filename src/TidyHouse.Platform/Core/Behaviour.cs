using System.Collections;
using System.Reflection;

namespace TidyHouse.Platform.Core;

/// <summary>Game logic attached to a scene object. The engine calls <see cref="Start"/> once, in the
/// first frame in which the behaviour is enabled on an active object, and <see cref="Update"/> every
/// frame after that while it is enabled and its object is active.
///
/// The failure rule: a step of a behaviour (start, frame step, press, drag step, release, trigger report,
/// button listener, routine part, delayed call) that throws ends there; the engine writes one line
/// "error in PATH STEP: KIND: MESSAGE" to the log, the step's effects so far stay, and the frame goes on.
/// Game code relies on it for the references a scene file sets: it writes <c>NextTask!</c> or
/// <c>Sprite!</c> where the scene must provide the object, so a scene that leaves one unset stops only
/// that step, with a log line naming the object, instead of the game.</summary>
public abstract class Behaviour : Component
{
    protected Behaviour() => ClassName = GetType().Name;

    /// <summary>A behaviour that serves several scene classes is created under one of their names.</summary>
    protected Behaviour(string className) => ClassName = className;

    /// <summary>The class name that the scene files use for this behaviour.</summary>
    public string ClassName { get; }

    public bool HasStarted { get; internal set; }

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }

    public GameTime Time => Engine.Time;
    public Pointer Pointer => Engine.Pointer;
    public Camera Camera => Engine.Camera;

    /// <summary>Writes one line to the diagnostic log.</summary>
    public void Log(object? line) => Engine.Log.Write(line?.ToString() ?? "Null");

    /// <summary>Writes a number as one line; counters written every frame make no garbage.</summary>
    public void Log(int number) => Engine.Log.Write(number is >= 0 and < SmallNumberCount ? SmallNumbers[number] : number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Writes a trace of this step (a word, a count) at the debug level: shown with --log, left out
    /// of the log file.</summary>
    public void Trace(object? line) => Engine.Log.Debug(line?.ToString() ?? "Null");

    /// <summary>Writes a number as a trace; counters written every frame make no garbage.</summary>
    public void Trace(int number) => Engine.Log.Debug(number is >= 0 and < SmallNumberCount ? SmallNumbers[number] : number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    const int SmallNumberCount = 256;
    static readonly string[] SmallNumbers = Enumerable.Range(0, SmallNumberCount).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Starts a timed routine: its first part runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps) => Engine.Routines.Start(this, steps);

    /// <summary>Calls <paramref name="operation"/> after that many game seconds, unless this behaviour is
    /// removed first. Its scene parked, the call waits as long as the scene is away.</summary>
    public void Invoke(Action operation, float seconds) => Engine.Invokes.Schedule(this, operation, seconds);

    /// <summary>Calls an operation of this behaviour by its exact name, as a button that a scene file binds does.</summary>
    public void CallOperation(string operation)
    {
        var method = FindOperation(GetType(), operation)
            ?? throw new MissingMethodException($"{ClassName} has no operation '{operation}'");
        try
        {
            method.Invoke(this, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    internal static MethodInfo? FindOperation(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}

/// <summary>A behaviour that takes pointer presses on its object's box collider.</summary>
public interface IPointerHandler
{
    /// <summary>The press on this object.</summary>
    void OnPress();

    /// <summary>Once per frame after the press while the pointer stays down, moving or not.</summary>
    void OnDrag();

    /// <summary>The release, wherever the pointer is.</summary>
    void OnRelease();

    /// <summary>Whether a tap picks the object up to be carried, and whether it may stay carried: once this
    /// turns false, what is carried is let go.</summary>
    bool CanBeCarried => true;
}

/// <summary>A behaviour on an object whose box collider is a trigger area.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(BoxCollider other);
    void OnTriggerExit(BoxCollider other);
}
