/*
 * Supplies the artifact pictures as entries in the shared art list, each holding a function that
 * paints the picture rather than finished pixels. Register pairs a name and a glow colour with a
 * drawing method, and Add wraps that method in the common steps: glow, figure on a layer, ink
 * outline, merge, conversion to an image. The drawing methods only paint on the canvas they are
 * given, from back to front in 128 x 128 coordinates, and keep no state.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>The eight artifact pictures, 128 x 128 on a soft glow, named as the artifact deck names them.</summary>
internal static class ArtifactArt
{
    private const int N = 128;
    private const float InkW = 4f;

    public static void Register(List<ArtEntry> list)
    {
        Add(list, "oceanicons_34", Rgba.Hex("#ff5a5a"), CriticalScroll);
        Add(list, "oceanicons_38", Rgba.Hex("#9ab8ff"), Helmet);
        Add(list, "oceanicons_2", Rgba.Hex("#ffd23a"), Cape);
        // The two essence entries share one drawing and differ in palette and glow, so a change to
        // the flask shows in both.
        Add(list, "oceanicons_15", Rgba.Hex("#7fe0ff"), c => Essence(c, FlameArt.Blue));
        Add(list, "oceanicons_14", Rgba.Hex("#ff8a2a"), c => Essence(c, FlameArt.Fire));
        Add(list, "oceanicons_21", Rgba.Hex("#fff06a"), Totem);
        Add(list, "oceanicons_26", Rgba.Hex("#ffb02a"), SunStone);
        Add(list, "oceanicons_43", Rgba.Hex("#6a8aff"), Ring);
    }

    /// <summary>
    /// The figure gets its own layer so that the outline follows its shape alone; outlined on the
    /// main canvas, the glow already painted there would count as part of it. The canvas is made
    /// inside the function, so separate runs share no pixels.
    /// </summary>
    private static void Add(List<ArtEntry> list, string name, Rgba glow, Action<Canvas> draw) =>
        list.Add(new(name, N, N, () =>
        {
            var c = new Canvas(N, N);
            Toon.Glow(c, 64, 64, 62, glow, 0.55f);
            var fig = c.Layer();
            draw(fig);
            fig.Outline(Toon.Ink, 2f);
            c.Draw(fig);
            return c.ToImage(Sprites.Ui(name, N, N));
        }));

    private static void CriticalScroll(Canvas c)
    {
        var paper = Rgba.Hex("#f6e6c0");
        Toon.Blob(c, c.Path().RoundRect(26, 22, 76, 84, 6), paper, InkW, 6, 0.2f);
        // These are the paper's top and bottom edges (22 and 22 + 84 = 106). Each roller is 18
        // high and starts at y - 9, so it sits centred on its edge and hides it.
        foreach (var y in new[] { 22f, 106f })
        {
            Toon.Blob(c, c.Path().RoundRect(18, y - 9, 92, 18, 9), paper.Darken(0.12f), InkW, 3);
            Toon.Flat(c, c.Path().Circle(18, y, 7), Rgba.Hex("#a0703e"), 3);
            Toon.Flat(c, c.Path().Circle(110, y, 7), Rgba.Hex("#a0703e"), 3);
        }

        Toon.Flat(c, c.Path().Star(64, 62, 26, 11, 8, 22), Rgba.Hex("#e0303a"), 3);
        c.Fill(c.Path().Star(64, 62, 14, 6, 8, 22), Rgba.Hex("#ffd23a"));
        foreach (var y in new[] { 88f, 95f })
        {
            c.Stroke(c.Path().MoveTo(40, y).LineTo(88, y), 2.5f, Rgba.Hex("#b8a07a"));
        }
    }

    private static void Helmet(Canvas c)
    {
        var steel = Rgba.Hex("#b8c6d8");
        // The plume comes before the dome, which then covers its lower tips between y = 24 and 30.
        Toon.Blob(c, c.Path().Spline(true, 64, 4, 80, 14, 84, 30, 72, 24, 64, 30, 56, 24, 44, 30, 48, 14), Rgba.Hex("#3a6ae0"), InkW, 4);
        var dome = c.Path().MoveTo(20, 96).QuadTo(14, 28, 64, 24).QuadTo(114, 28, 108, 96).LineTo(86, 104).LineTo(42, 104).Close();
        Toon.Blob(c, dome, steel, InkW, 10, 0.3f, 0.4f);
        c.Fill(c.Path().Polygon(34, 62, 94, 62, 94, 72, 70, 72, 70, 98, 58, 98, 58, 72, 34, 72), Rgba.Hex("#141a2a"));
        Toon.Glow(c, 64, 66, 26, Rgba.Hex("#5ad8ff"), 0.8f);
        c.Stroke(c.Path().MoveTo(64, 26).LineTo(64, 60), 5, Rgba.Hex("#ffc83a"));
        Toon.Shine(c, 40, 44, 10, 5, -40, 0.7f);
    }

    private static void Cape(Canvas c)
    {
        var red = Rgba.Hex("#c8303f");
        var cape = c.Path().MoveTo(40, 20).LineTo(88, 20).QuadTo(112, 70, 116, 112).LineTo(96, 104).LineTo(80, 116).LineTo(64, 104).LineTo(48, 116).LineTo(32, 104).LineTo(12, 112).QuadTo(16, 70, 40, 20).Close();
        Toon.Blob(c, cape, red, InkW, 10, 0.3f, 0.25f);
        // The folds start at y = 30, just under the clasp, which is painted later and spans y = 12
        // to 28.
        c.Stroke(c.Path().MoveTo(54, 30).QuadTo(44, 70, 36, 100), 2.5f, Toon.Ink, 0.5f);
        c.Stroke(c.Path().MoveTo(74, 30).QuadTo(84, 70, 92, 100), 2.5f, Toon.Ink, 0.5f);
        Toon.Blob(c, c.Path().RoundRect(30, 12, 68, 16, 8), Rgba.Hex("#ffc83a"), InkW, 3, 0.25f, 0.4f);
        EffectArt.DrawCoin(c, 64, 22, 12);
    }

    /// <summary>
    /// Reads the first three colours of the palette for the liquid, so a palette passed here needs
    /// at least three.
    /// </summary>
    private static void Essence(Canvas c, Rgba[] pal)
    {
        var flask = c.Path().MoveTo(54, 14).LineTo(74, 14).LineTo(74, 40).QuadTo(106, 56, 104, 84).QuadTo(100, 114, 64, 114).QuadTo(28, 114, 24, 84).QuadTo(22, 56, 54, 40).Close();
        c.Fill(flask, Rgba.Hex("#e8f4ff"), 0.55f);
        // The flask's own shape cut by a rectangle from y = 62 down, which makes 62 the liquid's
        // surface. The flask is stroked after the liquid and flame so that its ink edge stays on
        // top.
        var liquid = flask.FillMask().Intersect(c.Path().Rect(0, 62, 128, 60).FillMask());
        c.Fill(liquid, c.Radial(64, 90, 44, (0f, pal[0]), (0.5f, pal[1]), (1f, pal[2])));
        FlameArt.Flame(c, 64, 92, 18, 40, 0, pal);
        c.Stroke(flask, InkW, Toon.Ink);
        Toon.Flat(c, c.Path().RoundRect(50, 6, 28, 12, 4), Rgba.Hex("#a0703e"), 3);
        Toon.Shine(c, 42, 76, 6, 12, 20, 0.8f);
    }

    private static void Totem(Canvas c)
    {
        var wood = Rgba.Hex("#8a5a34");
        Toon.Blob(c, c.Path().RoundRect(42, 30, 44, 88, 8), wood, InkW, 8);
        Toon.Blob(c, c.Path().MoveTo(14, 40).LineTo(42, 34).LineTo(42, 54).Close(), Rgba.Hex("#3a8ad8"), InkW, 3);
        Toon.Blob(c, c.Path().MoveTo(114, 40).LineTo(86, 34).LineTo(86, 54).Close(), Rgba.Hex("#3a8ad8"), InkW, 3);
        // One face per pass, placed by its eye line: y = 52 puts the eyes at 48 to 56 and the
        // mouth at 66.
        foreach (var y in new[] { 52f, 90f })
        {
            c.Fill(c.Path().Rect(50, y - 4, 10, 8), Rgba.Hex("#fff06a"));
            c.Fill(c.Path().Rect(68, y - 4, 10, 8), Rgba.Hex("#fff06a"));
            c.Stroke(c.Path().MoveTo(52, y + 14).LineTo(76, y + 14), 4, Toon.Ink);
        }

        var bolt = c.Path().Polygon(70, 0, 50, 26, 62, 26, 56, 44, 80, 18, 68, 18, 76, 0);
        Toon.Glow(c, 64, 20, 30, Rgba.Hex("#fff06a"), 0.8f);
        Toon.Flat(c, bolt, Rgba.Hex("#ffe03a"), 3);
    }

    private static void SunStone(Canvas c)
    {
        Toon.Flat(c, c.Path().Star(64, 64, 56, 40, 12), Rgba.Hex("#ffb02a"), 3);
        var stone = c.Path().Polygon(64, 22, 96, 44, 100, 82, 64, 106, 28, 82, 32, 44);
        c.Fill(stone, c.Linear(30, 22, 100, 106, (0f, Rgba.Hex("#fff2a0")), (0.5f, Rgba.Hex("#ff9a1a")), (1f, Rgba.Hex("#c04a0a"))));
        c.Fill(c.Path().Polygon(64, 22, 96, 44, 64, 60, 32, 44), Rgba.White, 0.35f);
        // Three facet lines run from the inner point (64, 60) to lower corners of the stone; the
        // ink edge painted next covers their ends.
        c.Stroke(c.Path().MoveTo(64, 60).LineTo(64, 106).MoveTo(64, 60).LineTo(100, 82).MoveTo(64, 60).LineTo(28, 82), 2, Rgba.Hex("#fff2a0"), 0.6f);
        c.Stroke(stone, InkW, Toon.Ink);
        Toon.Twinkle(c, 48, 40, 9, Rgba.White);
    }

    private static void Ring(Canvas c)
    {
        // The second ellipse is cut out of the first, leaving a band 10 wide at the sides (38 -
        // 28) and 9 at top and bottom (32 - 23).
        var band = c.Path().Ellipse(64, 82, 38, 32).Ellipse(64, 82, 28, 23).AsHole();
        Toon.Blob(c, band, Rgba.Hex("#e8eef8"), InkW, 5, 0.3f, 0.45f);
        Toon.Flat(c, c.Path().Polygon(44, 50, 84, 50, 76, 40, 52, 40), Rgba.Hex("#c0c8d8"), 3);
        var gem = c.Path().Circle(64, 34, 22);
        c.Fill(gem, c.Radial(58, 28, 26, (0f, Rgba.Hex("#c8d8ff")), (0.5f, Rgba.Hex("#3a5aff")), (1f, Rgba.Hex("#1a1a8a"))));
        c.Fill(c.Path().Star(64, 34, 14, 3, 6), Rgba.White, 0.85f);
        c.Stroke(gem, InkW, Toon.Ink);
        Toon.Twinkle(c, 92, 18, 9, Rgba.Hex("#d8e6ff"));
    }
}
