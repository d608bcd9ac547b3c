using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>A one-line text field; a click focuses it and typed characters go to the focused field.</summary>
public sealed class UITextInput : Component
{
    public string Text { get; set; } = string.Empty;

    public string Placeholder { get; set; } = string.Empty;

    public int MaxLength { get; set; } = 32;

    public bool IsFocused { get; internal set; }

    public void Type(string characters)
    {
        foreach (var ch in characters)
        {
            if (ch == '\b')
            {
                if (Text.Length > 0)
                {
                    Text = Text[..^1];
                }
            }
            else if (!char.IsControl(ch) && Text.Length < MaxLength)
            {
                Text += ch;
            }
        }
    }
}
