using System.Globalization;
using System.Runtime.InteropServices;
using Emberstaff.Desktop.Window;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Input;

/// <summary>
/// A gamepad made up inside SDL for scripted runs of the window (the environment variable
/// <see cref="Variable"/>): MonoGame's own gamepad reading sees it as a real one, so the whole path from the pad to
/// the game is played. The script is a list of steps separated by spaces, taken one per frame from the moment
/// the main scene is shown, each after the seconds that follow its "@": "attach", "detach", "wait@S" or a button
/// held down ("A", "B", "X", "Y", "Back", "Start", "LB", "RB", "Up", "Down", "Left", "Right") and let go
/// ("-A"), for example "attach wait@1 A wait@0.2 -A detach".
/// </summary>
public sealed class VirtualGamePad
{
    public const string Variable = "EMBERSTAFF_VIRTUAL_GAMEPAD";

    // SDL's game controller button numbers of a virtual pad
    private static readonly Dictionary<string, int> ButtonNumbers = new(StringComparer.Ordinal)
    {
        ["A"] = 0, ["B"] = 1, ["X"] = 2, ["Y"] = 3, ["Back"] = 4, ["Start"] = 6, ["LB"] = 9, ["RB"] = 10,
        ["Up"] = 11, ["Down"] = 12, ["Left"] = 13, ["Right"] = 14,
    };

    private readonly Queue<string> steps;
    private readonly Log log;
    private readonly AttachVirtual? attach;
    private readonly DetachVirtual? detach;
    private readonly Open? open;
    private readonly Close? close;
    private readonly SetButton? setButton;
    private IntPtr joystick;
    private int index = -1;
    private double waitUntil;

    private VirtualGamePad(string script, Log log, IntPtr library)
    {
        steps = new Queue<string>(script.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        this.log = log;
        attach = Get<AttachVirtual>(library, "SDL_JoystickAttachVirtual");
        detach = Get<DetachVirtual>(library, "SDL_JoystickDetachVirtual");
        open = Get<Open>(library, "SDL_JoystickOpen");
        close = Get<Close>(library, "SDL_JoystickClose");
        setButton = Get<SetButton>(library, "SDL_JoystickSetVirtualButton");
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int AttachVirtual(int type, int axes, int buttons, int hats);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DetachVirtual(int deviceIndex);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr Open(int deviceIndex);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Close(IntPtr joystick);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetButton(IntPtr joystick, int button, byte value);

    /// <summary>The scripted pad when the variable is set and SDL has what it needs; null otherwise (said in the log).</summary>
    public static VirtualGamePad? FromEnvironment(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var script = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(script))
        {
            return null;
        }

        if (MonoGameSdl.Load() is not { } library || !NativeLibrary.TryGetExport(library, "SDL_JoystickAttachVirtual", out _))
        {
            log.Warning("A virtual gamepad was asked for, but the window's SDL cannot make one", "input");
            return null;
        }

        return new VirtualGamePad(script, log, library);
    }

    /// <summary>Runs the steps that are due; call once a frame while the main scene is shown.</summary>
    public void Step(double now)
    {
        while (steps.Count > 0 && now >= waitUntil)
        {
            var step = steps.Dequeue();
            if (step.StartsWith("wait@", StringComparison.Ordinal))
            {
                waitUntil = now + double.Parse(step.AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture);
                return;
            }

            Do(step);

            // one change a frame, so each is read as it would come from a hand
            return;
        }
    }

    private void Do(string step)
    {
        switch (step)
        {
            case "attach":
                index = attach!(1, 6, 15, 0);
                joystick = index >= 0 ? open!(index) : IntPtr.Zero;
                log.Info("Virtual gamepad attached as device " + index.ToString(CultureInfo.InvariantCulture), "input");
                return;
            case "detach":
                if (joystick != IntPtr.Zero)
                {
                    close!(joystick);
                    joystick = IntPtr.Zero;
                }

                if (index >= 0)
                {
                    detach!(index);
                    index = -1;
                }

                log.Info("Virtual gamepad detached", "input");
                return;
        }

        var up = step.StartsWith('-');
        if (joystick != IntPtr.Zero && ButtonNumbers.TryGetValue(up ? step[1..] : step, out var button))
        {
            setButton!(joystick, button, up ? (byte)0 : (byte)1);
        }
    }

    private static T? Get<T>(IntPtr library, string name)
        where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;
}
