using Emberstaff.Launch;
using Emberstaff.Platform.Logging;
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

    public static GameFonts Load(LaunchSettings settings, Log log) => Load(FontLocator.Candidates(settings?.Font, log), log);

    /// <summary>The first candidate whose regular face loads; its bold face when that loads too, else the regular.</summary>
    public static GameFonts Load(IEnumerable<FontCandidate> candidates, Log log)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var files in candidates)
        {
            var regular = Open(files.Regular, files.RegularFace, bold: false, log);
            if (regular == null)
            {
                continue;
            }

            // a collection holds its bold face beside the regular one; the same face twice is one font system
            var bold = files.Bold == files.Regular && (regular.Face.Offset == 0 || regular.Face.Bold)
                ? null
                : Open(files.Bold, files.BoldFace, bold: true, log);
            if (bold != null && files.Bold == files.Regular && bold.Face.Offset == regular.Face.Offset)
            {
                bold.System.Dispose();
                bold = null;
            }

            log.Info("Font: " + Describe(files.Regular, regular.Face) + (bold == null ? string.Empty : ", bold: " + Describe(files.Bold, bold.Face)), "font");
            return new GameFonts(regular.System, bold?.System ?? regular.System, null);
        }

        var missing = FontLocator.NoFontAdvice();
        log.Error(missing, "font");
        return new GameFonts(null, null, missing);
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

    private static string Describe(string path, FaceInfo face) => face.Offset == 0 ? path : path + " (face " + face.Index + ")";

    private static LoadedFace? Open(string path, int? faceIndex, bool bold, Log log)
    {
        try
        {
            var settings = new FontSystemSettings { TextureWidth = GlyphPageWidth, TextureHeight = GlyphPageHeight };
            var face = MappedFont.Open(path, settings, faceIndex, bold);
            settings.FontLoader = new MappedFontLoader(face);
            var system = new FontSystem(settings);

            // the loader has the face already; FontStashSharp only asks it for one
            system.AddFont([]);
            return new LoadedFace(system, face.Face);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            log.Warning("Could not load the font " + path + ": " + ex.Message, "font");
            return null;
        }
    }

    private sealed record LoadedFace(FontSystem System, FaceInfo Face);
}
