namespace Emberstaff.Saves;

/// <summary>Why a save file was refused; <see cref="None"/> when it was not.</summary>
public enum SaveProblem
{
    None,

    /// <summary>No file at the path, or no backup with the number asked for.</summary>
    NoFile,

    /// <summary>Empty, or not a SQLite database at all.</summary>
    NotSqlite,

    /// <summary>A SQLite database that fails its integrity check, is cut short or holds malformed rows.</summary>
    Damaged,

    /// <summary>An intact database that is not a save of this game (another application id, version or table).</summary>
    NotASave,

    /// <summary>A save where one of the game's own keys holds another type than the game keeps there.</summary>
    WrongType,

    /// <summary>A save where one of the game's own keys holds a value no game could have written (a stage 0, say).</summary>
    OutOfRange,

    /// <summary>A save text written by a newer version of the game, or in a newer layout, than this one reads.</summary>
    NewerVersion,

    /// <summary>The file named is the save in use.</summary>
    LiveSave,

    /// <summary>Another running game holds the save open.</summary>
    InUse,

    /// <summary>The file system refused (no permission, disk full).</summary>
    Failed,
}
