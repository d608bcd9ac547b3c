namespace Emberstaff.Launch;

/// <summary>A setting (or the settings file) that cannot be used; the message is one line naming it and what was expected.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : base(message)
    {
    }

    public SettingsException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SettingsException()
    {
    }
}
