namespace Emberstaff.Platform.Engine;

/// <summary>
/// The one-object-per-class access of the managers. The slot belongs to the running game, not the process, so
/// games run side by side. A slot whose object was destroyed is refilled by the next access; a class with no
/// object in the scene logs an error on every access and answers nothing.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    public static T? Instance => GameContext.Current.Slot<T>();
}
