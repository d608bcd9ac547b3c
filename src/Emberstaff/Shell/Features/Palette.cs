using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The colours of what colour alone tells (a price that cannot be paid, a buy button that can be pressed, a
/// critical hit, the boss clock's last seconds) in the rules' own colours, or, with the player's colour-blind-safe
/// palette, in blue and orange that every common kind of colour blindness tells apart, with a mark beside them.
/// </summary>
public static class Palette
{
    /// <summary>Orange: what the rules show in red.</summary>
    public static readonly Rgba SafeWarning = Rgba.FromBytes(240, 150, 20, 255);

    /// <summary>Blue: what the buy buttons show in green.</summary>
    public static readonly Rgba SafeGo = Rgba.FromBytes(0, 114, 178, 255);

    /// <summary>The mark a critical hit's number and the boss clock's last seconds carry in the safe palette.</summary>
    public const string Mark = "!";

    /// <summary>The boss clock's last seconds, which the safe palette marks.</summary>
    public const float LastSeconds = 10f;

    public static bool IsSafe(GameContext context) => context?.Feature<PlayerPreferences>()?.SafePalette == true;

    /// <summary><paramref name="rules"/> as given, or orange in the safe palette when it is the rules' red.</summary>
    public static Rgba Warning(GameContext context, Rgba rules) => rules == Rgba.Red && IsSafe(context) ? SafeWarning : rules;

    /// <summary>The colour of a buy button that can be pressed: green, or blue in the safe palette.</summary>
    public static Rgba Go(GameContext context, Rgba rules) => IsSafe(context) ? SafeGo : rules;
}
