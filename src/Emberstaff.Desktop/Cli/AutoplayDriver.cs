using System.Reflection;
using Emberstaff.Hosting;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// The steady player of --autoplay lives in the library as Emberstaff.Hosting.Autoplay (a per-frame step over a
/// headless game). It is looked up by name so this executable builds and runs whether or not the library has it;
/// without it --autoplay is refused, never imitated.
/// </summary>
public sealed class AutoplayDriver
{
    public const string TypeName = "Emberstaff.Hosting.Autoplay";

    private readonly Action frame;

    private AutoplayDriver(Action frame) => this.frame = frame;

    /// <summary>True when the library of this build carries the autoplay step.</summary>
    public static bool IsAvailable => FindType() is { } t && FindConstructor(t) != null && FindFrame(t) != null;

    public static AutoplayDriver Create(HeadlessGame game)
    {
        var type = FindType() ?? throw new InvalidOperationException("autoplay: not available in this build");
        var ctor = FindConstructor(type) ?? throw new InvalidOperationException(TypeName + " has no constructor taking a HeadlessGame");
        var method = FindFrame(type) ?? throw new InvalidOperationException(TypeName + " has no Frame() step");
        var instance = ctor.Invoke([game]);
        return new AutoplayDriver((Action)Delegate.CreateDelegate(typeof(Action), instance, method));
    }

    /// <summary>Lets the player act once; call it before every simulated frame.</summary>
    public void Frame() => frame();

    private static Type? FindType() => typeof(HeadlessGame).Assembly.GetType(TypeName);

    private static ConstructorInfo? FindConstructor(Type type) => type.GetConstructor([typeof(HeadlessGame)]);

    private static MethodInfo? FindFrame(Type type)
    {
        var m = type.GetMethod("Frame", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }
}
