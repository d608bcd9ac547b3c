namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// A label broken into lines for one font size and width, kept per widget so a text that does not change is
/// measured and wrapped only once. Widths are in font pixels.
/// </summary>
internal sealed class TextLayout
{
    public string? Text { get; private set; }

    public int PixelSize { get; private set; }

    public float MaxWidth { get; private set; }

    public bool Bold { get; private set; }

    public List<string> Lines { get; } = new();

    public List<float> Widths { get; } = new();

    public bool Matches(string text, int pixelSize, float maxWidth, bool bold) =>
        PixelSize == pixelSize && Bold == bold && MathF.Abs(MaxWidth - maxWidth) < 0.5f && string.Equals(Text, text, StringComparison.Ordinal);

    /// <summary>Breaks the text at '\n', then at spaces to fit the width; a word wider than the width breaks between characters.</summary>
    public void Build(string text, int pixelSize, float maxWidth, bool bold, TextMeasure measure)
    {
        Text = text;
        PixelSize = pixelSize;
        MaxWidth = maxWidth;
        Bold = bold;
        Lines.Clear();
        Widths.Clear();

        // the common case (one line that fits, as a floating number growing and shrinking) makes no new strings
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            Wrap(text, maxWidth, measure);
            return;
        }

        foreach (var paragraph in text.Split('\n'))
        {
            Wrap(paragraph.TrimEnd('\r'), maxWidth, measure);
        }
    }

    private void Wrap(string paragraph, float maxWidth, TextMeasure measure)
    {
        var whole = measure.Width(paragraph);
        if (whole <= maxWidth || paragraph.Length <= 1)
        {
            Add(paragraph, whole);
            return;
        }

        var line = string.Empty;
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            var width = measure.Width(candidate);
            if (width <= maxWidth)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                Add(line, measure.Width(line));
                line = string.Empty;
            }

            line = BreakLongWord(word, maxWidth, measure);
        }

        if (line.Length > 0)
        {
            Add(line, measure.Width(line));
        }
    }

    // puts every full piece of a too-wide word on its own line and returns the rest
    private string BreakLongWord(string word, float maxWidth, TextMeasure measure)
    {
        var start = 0;
        while (start < word.Length && measure.Width(word[start..]) > maxWidth)
        {
            var end = start + 1;
            while (end < word.Length && measure.Width(word[start..(end + 1)]) <= maxWidth)
            {
                end++;
            }

            var piece = word[start..end];
            Add(piece, measure.Width(piece));
            start = end;
        }

        return word[start..];
    }

    private void Add(string line, float width)
    {
        Lines.Add(line);
        Widths.Add(width);
    }
}
