/*
 * Turns the command line into the floor window's settings, or into null as soon as one argument is
 * unknown or lacks a usable value.
 */
using System.Globalization;

namespace Emberstaff.Floor;

public sealed class FloorOptions
{
    public bool Uncapped { get; private set; }

    /// <summary>
    /// Seconds on the window's clock; null sets no limit.
    /// </summary>
    public double? ExitAfter { get; private set; }

    public string Font { get; private set; } = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    public static FloorOptions? Parse(IReadOnlyList<string> args)
    {
        var o = new FloorOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                // A missing, unparsable or non-positive number fails this guard and lands in
                // default, so "--exit-after 0" rejects the whole command line.
                case "--exit-after" when i + 1 < args.Count && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    o.ExitAfter = s;
                    i++;
                    break;
                case "--font" when i + 1 < args.Count:
                    o.Font = args[++i];
                    break;
                default:
                    return null;
            }
        }

        return o;
    }
}
