using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;

namespace Emberstaff.Shell.Features;

public enum FrameCap
{
    Display = 0,
    Fps30 = 30,
    Fps60 = 60,
    None = -1,
}

/// <summary>
/// The player's own preferences on this machine, kept under "settings." keys in the save store, apart from the
/// game's keys. With every value at its default the game plays exactly as it always did.
/// </summary>
public sealed class PlayerPreferences
{
    public const string Prefix = "settings.";
    private readonly Func<SaveStore> currentStore;

    /// <summary>Reads the store through <paramref name="store"/>, so a save swapped by an import is followed.</summary>
    public PlayerPreferences(Func<SaveStore> store) => currentStore = store;

    private SaveStore store => currentStore();

    /// <summary>Raised after any preference changed, so the host and the labels can follow.</summary>
    public event Action? Changed;

    /// <summary>Volume of the sound effects, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => Math.Clamp(store.GetFloat(Prefix + "effectsVolume", 1f), 0f, 1f);
        set => Set(() => store.SetFloat(Prefix + "effectsVolume", Math.Clamp(value, 0f, 1f)));
    }

    /// <summary>No screen shakes or flashes; fades stay. Game timings are unchanged.</summary>
    public bool ReducedMotion
    {
        get => store.GetInt(Prefix + "reducedMotion", 0) != 0;
        set => Set(() => store.SetInt(Prefix + "reducedMotion", value ? 1 : 0));
    }

    public FrameCap FrameCap
    {
        get => store.GetInt(Prefix + "frameCap", 0) switch
        {
            30 => FrameCap.Fps30,
            60 => FrameCap.Fps60,
            -1 => FrameCap.None,
            _ => FrameCap.Display,
        };
        set => Set(() => store.SetInt(Prefix + "frameCap", (int)value));
    }

    public NumberStyle NumberStyle
    {
        get => store.GetInt(Prefix + "numberStyle", 0) switch
        {
            1 => NumberStyle.Scientific,
            2 => NumberStyle.Engineering,
            3 => NumberStyle.Logarithm,
            _ => NumberStyle.Units,
        };
        set => Set(() => store.SetInt(Prefix + "numberStyle", Enum.IsDefined(value) ? (int)value : 0));
    }

    /// <summary>
    /// Colours a colour-blind player tells apart where colour alone told: blue buy buttons for green, orange for
    /// the rules' red prices and critical hits, which also differ in brightness; critical hits and the boss clock's
    /// last seconds carry a mark besides.
    /// </summary>
    public bool SafePalette
    {
        get => store.GetInt(Prefix + "safePalette", 0) != 0;
        set => Set(() => store.SetInt(Prefix + "safePalette", value ? 1 : 0));
    }

    /// <summary>Whether a card tells what happened while the window was in the background for a minute or more; on unless turned off.</summary>
    public bool AwayReport
    {
        get => store.GetInt(Prefix + "awayReport", 1) != 0;
        set => Set(() => store.SetInt(Prefix + "awayReport", value ? 1 : 0));
    }

    /// <summary>The language of every text shown; Korean, the game's own, unless the player chose another.</summary>
    public Language Language
    {
        get => store.GetInt(Prefix + "language", 0) == (int)Language.English ? Language.English : Language.Korean;
        set => Set(() => store.SetInt(Prefix + "language", value == Language.English ? (int)Language.English : (int)Language.Korean));
    }

    public const int MinInterfaceSize = 100;
    public const int MaxInterfaceSize = 150;
    public const int InterfaceSizeStep = 10;

    /// <summary>
    /// The size of the interface beside the battlefield in a wide window, in percent (100 to 150 in steps of 10): the
    /// panel, the side bar's entries and the game's own screens grow and the battlefield yields them room.
    /// </summary>
    public int InterfaceSize
    {
        get => Math.Clamp(store.GetInt(Prefix + "interfaceSize", MinInterfaceSize), MinInterfaceSize, MaxInterfaceSize);
        set => Set(() => store.SetInt(Prefix + "interfaceSize", Math.Clamp(value, MinInterfaceSize, MaxInterfaceSize)));
    }

    /// <summary>Small key names on the buttons, shown once the keyboard or a gamepad has been used.</summary>
    public bool KeyHints
    {
        get => store.GetInt(Prefix + "keyHints", 1) != 0;
        set => Set(() => store.SetInt(Prefix + "keyHints", value ? 1 : 0));
    }

    /// <summary>The key the player bound to an action, or null for the default.</summary>
    public string? KeyFor(string action)
    {
        var key = store.GetString(Prefix + "key." + action, string.Empty);
        return key.Length == 0 ? null : key;
    }

    /// <summary>Binds an action to a key; null or empty goes back to the default.</summary>
    public void SetKeyFor(string action, string? key) => Set(() => store.SetString(Prefix + "key." + action, key ?? string.Empty));

    /// <summary>The window's last height in pixels; 0 = fit the screen.</summary>
    public int WindowHeight
    {
        get => Math.Max(0, store.GetInt(Prefix + "windowHeight", 0));
        set => Set(() => store.SetInt(Prefix + "windowHeight", Math.Max(0, value)));
    }

    /// <summary>The window's last width in pixels; 0 = none kept (a save from before widths were: portrait from the height).</summary>
    public int WindowWidth
    {
        get => Math.Max(0, store.GetInt(Prefix + "windowWidth", 0));
        set => Set(() => store.SetInt(Prefix + "windowWidth", Math.Max(0, value)));
    }

    public bool FullScreen
    {
        get => store.GetInt(Prefix + "fullScreen", 0) != 0;
        set => Set(() => store.SetInt(Prefix + "fullScreen", value ? 1 : 0));
    }

    /// <summary>
    /// The language chosen in the save at <paramref name="savePath"/>, read without writing anything, for a window that
    /// must speak before the game may open its save (another copy holds it, or it cannot be written); Korean when the
    /// save cannot be read or has no choice.
    /// </summary>
    public static Language LanguageIn(string savePath)
    {
        if (!File.Exists(savePath))
        {
            return Language.Korean;
        }

        // a private copy with its journal: SQLite opening the save itself would leave files beside it
        var copy = Path.Combine(Path.GetTempPath(), "emberstaff-language-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Saves.BackupFiles.CopyDatabase(savePath, copy, sync: false);
            var source = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = copy, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection(source.ToString());
            connection.Open();
            using var query = connection.CreateCommand();
            query.CommandText = "SELECT ival FROM kv WHERE key = $key AND kind = 0";
            query.Parameters.AddWithValue("$key", Prefix + "language");
            return query.ExecuteScalar() is long value && value == (long)Language.English ? Language.English : Language.Korean;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            return Language.Korean;
        }
        finally
        {
            Saves.BackupFiles.DeleteWithCompanions(copy);
        }
    }

    /// <summary>The keys were bound anew: raises <see cref="Changed"/> so the hints and the help follow.</summary>
    public void NotifyKeysChanged() => Changed?.Invoke();

    /// <summary>The save was replaced (an import or a restored backup): raises <see cref="Changed"/> so every follower re-reads.</summary>
    public void NotifyStoreReplaced() => Changed?.Invoke();

    private void Set(Action write)
    {
        write();
        Changed?.Invoke();
    }
}
