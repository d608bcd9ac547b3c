using Emberstaff.Platform;
using Emberstaff.Settings;
using FontStashSharp;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// The game's two faces as FontStashSharp font systems: regular for plain text, bold for outlined labels
/// (numbers, titles). Glyphs are rasterised at the size they appear on screen, so text stays crisp at any
/// window size. When no Hangul font can be loaded, <see cref="Available"/> is false and the reason is kept.
/// </summary>
public sealed class GameFonts : IDisposable
{
    // A glyph page is as wide as before but a quarter as tall: the battle's texts fill under 200 rows of one, and
    // a face that needs more gets another page rather than every face holding 4 MB from its first glyph on. The
    // glyphs of the first page land where they did on the taller one, so they draw the same.
    private const int GlyphPageWidth = 1024;
    private const int GlyphPageHeight = 256;

    private readonly FontSystem? regular;
    private readonly FontSystem? bold;

    private GameFonts(FontSystem? regular, FontSystem? bold, string? problem)
    {
        this.regular = regular;
        this.bold = bold;
        Problem = problem;
    }

    public bool Available => regular != null;

    /// <summary>Why there is no font, for the screen and the log.</summary>
    public string? Problem { get; }

    public static GameFonts Load(GameSettings settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var found = FontLocator.Find(settings.Font, log);
        if (found is not { } files)
        {
            const string missing = "No font with Hangul found. Install fonts-nanum (Debian/Ubuntu) or set Font=/path/to/font.ttf";
            log.Error(missing, "font");
            return new GameFonts(null, null, missing);
        }

        var regular = Open(files.Regular, log);
        if (regular == null)
        {
            var broken = "The font file " + files.Regular + " could not be read. Set Font=/path/to/font.ttf";
            log.Error(broken, "font");
            return new GameFonts(null, null, broken);
        }

        var bold = files.Bold == files.Regular ? regular : Open(files.Bold, log) ?? regular;
        log.Info("Font: " + files.Regular + (bold == regular ? string.Empty : ", bold: " + files.Bold), "font");
        return new GameFonts(regular, bold, null);
    }

    /// <summary>The face at a pixel size; null when no font is available.</summary>
    public DynamicSpriteFont? Get(bool boldFace, float pixelSize)
    {
        var system = boldFace ? bold : regular;
        return system?.GetFont(pixelSize);
    }

    public void Dispose()
    {
        if (bold != null && !ReferenceEquals(bold, regular))
        {
            bold.Dispose();
        }

        regular?.Dispose();
    }

    private static FontSystem? Open(string path, Log log)
    {
        try
        {
            var settings = new FontSystemSettings { TextureWidth = GlyphPageWidth, TextureHeight = GlyphPageHeight };
            settings.FontLoader = new MappedFontLoader(MappedFont.Open(path, settings));
            var system = new FontSystem(settings);

            // the loader has the face already; FontStashSharp only asks it for one
            system.AddFont([]);
            return system;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            log.Warning("Could not load the font " + path + ": " + ex.Message, "font");
            return null;
        }
    }
}
