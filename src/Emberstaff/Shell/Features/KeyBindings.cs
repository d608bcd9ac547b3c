namespace Emberstaff.Shell.Features;

/// <summary>
/// Every action of the main screen with its default key and its fixed gamepad button, and the keys the player
/// bound instead (kept in the save through <see cref="PlayerPreferences"/>). Key names are the window's ("Space",
/// "D1", "Escape"); gamepad buttons arrive through the same input as keys, named "Pad…".
/// </summary>
public sealed class KeyBindings
{
    public const string Tap = "tap";
    public const string Close = "close";
    public const string Press = "press";
    public const string Up = "up";
    public const string Down = "down";
    public const string Left = "left";
    public const string Right = "right";
    public const string PreviousTab = "prevTab";
    public const string NextTab = "nextTab";
    public const string Amount = "amount";
    public const string SideBar = "sideBar";
    public const string Shop = "shop";
    public const string Leaderboard = "leaderboard";
    public const string Achievements = "achievements";
    public const string Community = "community";
    public const string Settings = "settings";
    public const string Statistics = "statistics";
    public const string Reborn = "reborn";
    public const string Help = "help";
    public const string Mute = "mute";

    /// <summary>The keys the window keeps for itself: never bound to an action.</summary>
    public static readonly string[] Reserved = ["F11", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt", "LeftWindows", "RightWindows"];

    public const int RowCount = 5;
    public const int TabCount = 6;

    /// <summary>Every action in the order the help and the key screen list them, with its default key and pad button.</summary>
    public static readonly IReadOnlyList<(string Action, string Key, string? Pad)> Defaults = BuildDefaults();

    // looked up on every frame for the tap
    private static readonly Dictionary<string, string> Pads = Defaults.Where(d => d.Pad != null).ToDictionary(d => d.Action, d => d.Pad!, StringComparer.Ordinal);

    private readonly PlayerPreferences? settings;
    private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);

    public KeyBindings(PlayerPreferences? settings)
    {
        this.settings = settings;
        Refresh();
    }

    /// <summary>Reads the player's keys again (after a change of the settings or a replaced save).</summary>
    public void Refresh()
    {
        keys.Clear();
        foreach (var d in Defaults)
        {
            keys[d.Action] = settings?.KeyFor(d.Action) ?? d.Key;
        }
    }

    public static string TabAction(int index) => "tab" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string RowAction(int index) => "row" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string? DefaultKey(string action)
    {
        foreach (var d in Defaults)
        {
            if (d.Action == action)
            {
                return d.Key;
            }
        }

        return null;
    }

    public static string? PadButton(string action) => Pads.TryGetValue(action, out var pad) ? pad : null;

    /// <summary>The key an action answers to now: the player's, else the default.</summary>
    public string KeyOf(string action) => keys.TryGetValue(action, out var key) ? key : string.Empty;

    /// <summary>The action a key is bound to, or null.</summary>
    public string? ActionOf(string key)
    {
        foreach (var d in Defaults)
        {
            if (KeyOf(d.Action) == key)
            {
                return d.Action;
            }
        }

        return null;
    }

    /// <summary>
    /// Binds an action to a key. Refused (false, with the action that holds it) when another action has the key or
    /// the window keeps it; binding the key the action already has changes nothing and is accepted.
    /// </summary>
    public bool TryBind(string action, string key, out string? heldBy)
    {
        heldBy = null;
        if (DefaultKey(action) == null || string.IsNullOrEmpty(key) || Array.IndexOf(Reserved, key) >= 0 || key.StartsWith("Pad", StringComparison.Ordinal))
        {
            return false;
        }

        var holder = ActionOf(key);
        if (holder != null && holder != action)
        {
            heldBy = holder;
            return false;
        }

        settings?.SetKeyFor(action, key == DefaultKey(action) ? null : key);
        Refresh();
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public void ResetAll()
    {
        foreach (var d in Defaults)
        {
            if (settings?.KeyFor(d.Action) != null)
            {
                settings.SetKeyFor(d.Action, null);
            }
        }

        Refresh();
    }

    /// <summary>A key as printed on a hint or in the help ("D1" → "1", "Escape" → "Esc").</summary>
    public static string Printed(string key) => key switch
    {
        "" => "—",
        "Escape" => "Esc",
        "Enter" => "Enter",
        "Space" => "Space",
        "Up" => "↑",
        "Down" => "↓",
        "Left" => "←",
        "Right" => "→",
        "OemComma" => ",",
        "OemPeriod" => ".",
        "OemMinus" => "-",
        "OemPlus" => "=",
        "OemQuestion" => "/",
        "OemSemicolon" => ";",
        "OemQuotes" => "'",
        "OemOpenBrackets" => "[",
        "OemCloseBrackets" => "]",
        "OemPipe" => "\\",
        "OemTilde" => "`",
        "PadA" => "Ⓐ",
        "PadB" => "Ⓑ",
        "PadX" => "Ⓧ",
        "PadY" => "Ⓨ",
        "PadLB" => "LB",
        "PadRB" => "RB",
        "PadStart" => "Start",
        "PadBack" => "Back",
        "PadUp" => "✚↑",
        "PadDown" => "✚↓",
        "PadLeft" => "✚←",
        "PadRight" => "✚→",
        _ when key.Length == 2 && key[0] == 'D' && char.IsDigit(key[1]) => key[1..],
        _ when key.StartsWith("NumPad", StringComparison.Ordinal) => "Num " + key[6..],
        _ => key,
    };

    private static List<(string, string, string?)> BuildDefaults()
    {
        var list = new List<(string, string, string?)>
        {
            (Tap, "Space", "PadA"),
            (Close, "Escape", "PadB"),
            (Press, "Enter", "PadX"),
            (Up, "Up", "PadUp"),
            (Down, "Down", "PadDown"),
            (Left, "Left", "PadLeft"),
            (Right, "Right", "PadRight"),
        };
        for (var i = 0; i < TabCount; i++)
        {
            list.Add((TabAction(i), "D" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null));
        }

        list.Add((PreviousTab, "Q", "PadLB"));
        list.Add((NextTab, "E", "PadRB"));
        string[] rowKeys = ["Z", "X", "C", "V", "B"];
        for (var i = 0; i < RowCount; i++)
        {
            list.Add((RowAction(i), rowKeys[i], null));
        }

        list.Add((Amount, "T", "PadY"));
        list.Add((SideBar, "Tab", null));
        list.Add((Shop, "S", null));
        list.Add((Leaderboard, "L", null));
        list.Add((Achievements, "K", null));
        list.Add((Community, "Y", null));
        list.Add((Settings, "O", "PadStart"));
        list.Add((Statistics, "I", null));
        list.Add((Reborn, "R", null));
        list.Add((Help, "F1", "PadBack"));
        list.Add((Mute, "M", null));
        return list;
    }
}
