/*
 * Paints the map backgrounds in code and offers them as named entries. Register stores a callback
 * per picture, so nothing is drawn until that callback runs. For the five maps, Build creates a
 * canvas and a random generator seeded from the name, then hands both to a scene method. A scene
 * paints from back to front: sky, distant shapes, Ground, nearer details and finally Stones, later
 * paint covering earlier. The scene and its helpers draw from one random sequence, so adding or
 * removing a random call moves whatever is placed after it.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The five battlefield backgrounds and the boss-fight vignette. Each is 540 x 624 at half resolution
/// (5.625 x 6.5 world units) with a bottom-centre pivot meant to sit at world (0, -1.5): the path the
/// fighters stand on runs across pixel rows 450 to 510 (world y about -0.3 to 0.3).
/// </summary>
internal static class MapArt
{
    public const int W = 540;
    public const int H = 624;

    /// <summary>Pixel row of the middle of the walking path (world y about 0).</summary>
    private const float PathY = 480f;

    public static void Register(List<ArtEntry> list)
    {
        // The name is written twice and the two must agree: the first labels the entry, the second
        // goes into the SpriteDef and also picks the random seed. Renaming a map therefore
        // rearranges its scenery too.
        list.Add(new("map_0", W, H, () => Build("map_0", Grassland)));
        list.Add(new("map_1", W, H, () => Build("map_1", DarkForest)));
        list.Add(new("map_2", W, H, () => Build("map_2", Desert)));
        list.Add(new("map_3", W, H, () => Build("map_3", Snow)));
        list.Add(new("map_4", W, H, () => Build("map_4", Volcano)));
        list.Add(new("boss_stage", W, H, BossStage));
    }

    /// <summary>
    /// Seeds a fresh generator from the name, so one map's layout does not depend on which maps
    /// were built before it. A generator shared between maps would tie their layouts to the build
    /// order.
    /// </summary>
    private static ArtImage Build(string name, Action<Canvas, Random> draw)
    {
        var c = new Canvas(W, H);
        draw(c, new Random(Sprites.Seed(name)));
        return c.ToImage(new SpriteDef(name, W, H, Sprites.MapPpu, 0.5f, 0f));
    }

    /// <summary>
    /// Paints nothing opaque, so the result can lie over a map. It needs no random numbers and so
    /// bypasses Build. The radial fill starts at alpha 0 in the middle and climbs to 0.75 at its
    /// rim, which leaves the centre clear and darkens the corners.
    /// </summary>
    private static ArtImage BossStage()
    {
        var c = new Canvas(W, H);
        c.FillAll(c.Radial(W / 2f, 300, 340, 390, (0f, Rgba.Hex("#5a0010").WithAlpha(0f)), (0.45f, Rgba.Hex("#5a0010").WithAlpha(0.08f)), (0.8f, Rgba.Hex("#6a0818").WithAlpha(0.45f)), (1f, Rgba.Hex("#2a0008").WithAlpha(0.75f))));
        c.FillAll(c.Linear(0, 0, 0, H, (0f, Rgba.Hex("#3a0010").WithAlpha(0.35f)), (0.3f, Rgba.Hex("#3a0010").WithAlpha(0f)), (0.8f, Rgba.Hex("#3a0010").WithAlpha(0f)), (1f, Rgba.Hex("#3a0010").WithAlpha(0.3f))));
        return c.ToImage(new SpriteDef("boss_stage", W, H, Sprites.MapPpu, 0.5f, 0f));
    }

    private static void Grassland(Canvas c, Random rnd)
    {
        Sky(c, Rgba.Hex("#5fb8ff"), Rgba.Hex("#d8f4ff"));
        Toon.Glow(c, 440, 80, 120, Rgba.Hex("#fff6c0"), 0.8f);
        c.Fill(c.Path().Circle(440, 80, 34), Rgba.Hex("#fff8d8"));
        foreach (var (x, y, s) in new[] { (90f, 90f, 1f), (300f, 150f, 0.8f), (480f, 220f, 0.6f), (180f, 250f, 0.55f) })
        {
            Cloud(c, x, y, s, Rgba.White);
        }

        Hills(c, rnd, 330, 26, Rgba.Hex("#a8d8c8"), 0f);
        Hills(c, rnd, 370, 22, Rgba.Hex("#7cc070"), 1.5f);
        for (var i = 0; i < 7; i++)
        {
            var x = 20 + (i * 82) + (rnd.NextSingle() * 30);
            RoundTree(c, x, 404 + (rnd.NextSingle() * 12), 0.8f + (rnd.NextSingle() * 0.35f), Rgba.Hex("#4aa84a"));
        }

        Hills(c, rnd, 418, 10, Rgba.Hex("#62b84a"), 1.5f);
        Ground(c, Rgba.Hex("#6cc24a"), Rgba.Hex("#4a9a3a"), Rgba.Hex("#e0b87a"), Rgba.Hex("#b88a52"));
        for (var i = 0; i < 40; i++)
        {
            var x = rnd.NextSingle() * W;
            // A coin toss picks the strip behind the road (rows 430 to 444) or the one in front of
            // it (520 to 616), so that no tuft is rooted on the road, which Ground paints between
            // about 448 and 512.
            var y = rnd.Next(2) == 0 ? 430 + (rnd.NextSingle() * 14) : 520 + (rnd.NextSingle() * 96);
            Tuft(c, x, y, Rgba.Hex("#3f8f34"));
        }

        for (var i = 0; i < 18; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = 530 + (rnd.NextSingle() * 80);
            var col = i % 3 == 0 ? Rgba.Hex("#ff7a9a") : i % 3 == 1 ? Rgba.Hex("#fff27a") : Rgba.White;
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2 / 5;
                c.Fill(c.Path().Circle(x + (MathF.Cos(a) * 3.2f), y + (MathF.Sin(a) * 3.2f), 2.6f), col);
            }

            c.Fill(c.Path().Circle(x, y, 2), Rgba.Hex("#ffb02a"));
        }

        Stones(c, rnd, Rgba.Hex("#b8b4a8"));
    }

    private static void DarkForest(Canvas c, Random rnd)
    {
        Sky(c, Rgba.Hex("#1a1838"), Rgba.Hex("#3a5a6a"));
        Toon.Glow(c, 400, 90, 90, Rgba.Hex("#d8f0ff"), 0.5f);
        c.Fill(c.Path().Circle(400, 90, 30), Rgba.Hex("#eaf6ff"));
        // Cuts the moon to a crescent by painting a smaller disc, shifted right and up, in the
        // sky's top colour. That colour has to follow the first colour given to Sky above, or the
        // disc shows up as a patch.
        c.Fill(c.Path().Circle(412, 82, 26), Rgba.Hex("#1a1838"), 0.85f);
        for (var i = 0; i < 30; i++)
        {
            c.Fill(c.Path().Circle(rnd.NextSingle() * W, rnd.NextSingle() * 220, 0.8f + rnd.NextSingle()), Rgba.White, 0.7f);
        }

        for (var i = 0; i < 9; i++)
        {
            Pine(c, (i * 66) + (rnd.NextSingle() * 20), 380, 1.4f + (rnd.NextSingle() * 0.5f), Rgba.Hex("#233a4a"), null);
        }

        // The mist belongs between the two rows of pines: it fades the far row just painted, while
        // the near row painted after it keeps its full colour. Moving this step loses the depth.
        c.Fill(c.Path().Rect(0, 300, W, 120), c.Linear(0, 300, 0, 420, (0f, Rgba.Hex("#8ab8c8").WithAlpha(0f)), (1f, Rgba.Hex("#8ab8c8").WithAlpha(0.35f))));
        for (var i = 0; i < 7; i++)
        {
            Pine(c, 30 + (i * 84) + (rnd.NextSingle() * 20), 426, 1.1f + (rnd.NextSingle() * 0.3f), Rgba.Hex("#1f4a3a"), null);
        }

        Ground(c, Rgba.Hex("#2f5a3a"), Rgba.Hex("#1f3a2a"), Rgba.Hex("#5a4a3a"), Rgba.Hex("#3a2e26"));
        foreach (var x in new[] { 40f, 200f, 380f, 500f })
        {
            var y = 560 + (rnd.NextSingle() * 40);
            Toon.Glow(c, x, y - 8, 22, Rgba.Hex("#5affd8"), 0.5f);
            c.Fill(c.Path().Rect(x - 2.5f, y - 10, 5, 12), Rgba.Hex("#d8e8e0"));
            c.Fill(c.Path().MoveTo(x - 12, y - 8).QuadTo(x, y - 26, x + 12, y - 8).Close(), Rgba.Hex("#3ad8b8"));
        }

        for (var i = 0; i < 22; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = 120 + (rnd.NextSingle() * 400);
            Toon.Glow(c, x, y, 8, Rgba.Hex("#e8ff7a"), 0.8f);
            c.Fill(c.Path().Circle(x, y, 1.6f), Rgba.Hex("#fbffd0"));
        }

        Stones(c, rnd, Rgba.Hex("#5a6a6a"));
    }

    private static void Desert(Canvas c, Random rnd)
    {
        Sky(c, Rgba.Hex("#ffb86a"), Rgba.Hex("#fff0c8"));
        Toon.Glow(c, 140, 110, 140, Rgba.Hex("#fff2a0"), 0.8f);
        c.Fill(c.Path().Circle(140, 110, 44), Rgba.Hex("#fff6d0"));
        Cloud(c, 380, 90, 0.6f, Rgba.Hex("#fff4e0"));
        Cloud(c, 470, 180, 0.45f, Rgba.Hex("#fff4e0"));
        foreach (var (x, s) in new[] { (360f, 1f), (450f, 0.7f), (280f, 0.55f) })
        {
            // h is both the height and half the width, so the sides slope at 45 degrees. The first
            // pyramid has h = 120: base from x 240 to 480, tip at row 240, shaded face from x 384
            // on. The base at row 360 stays hidden, as the ridge painted next dips no lower than
            // about 358.
            var h = 120 * s;
            c.Fill(c.Path().Polygon(x - h, 360, x, 360 - h, x + h, 360), Rgba.Hex("#e0a060"));
            c.Fill(c.Path().Polygon(x, 360 - h, x + h, 360, x + (h * 0.2f), 360), Rgba.Hex("#c0804a"));
        }

        Hills(c, rnd, 356, 18, Rgba.Hex("#f0c080"), 0f);
        Hills(c, rnd, 400, 20, Rgba.Hex("#f2b468"), 1.5f);
        foreach (var (x, s) in new[] { (60f, 1f), (480f, 0.8f), (260f, 0.6f) })
        {
            Cactus(c, x, 430, s);
        }

        Ground(c, Rgba.Hex("#f4c47a"), Rgba.Hex("#d8a05a"), Rgba.Hex("#fae0a8"), Rgba.Hex("#d8aa6a"));
        for (var i = 0; i < 30; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = 525 + (rnd.NextSingle() * 95);
            c.Stroke(c.Path().Arc(x, y, 14, 4, 200, 340), 1.8f, Rgba.Hex("#c08a4a"), 0.6f);
        }

        Stones(c, rnd, Rgba.Hex("#b89a7a"));
    }

    private static void Snow(Canvas c, Random rnd)
    {
        Sky(c, Rgba.Hex("#7ab0e8"), Rgba.Hex("#e8f4ff"));
        foreach (var (x, y, s) in new[] { (100f, 100f, 0.8f), (420f, 60f, 0.7f) })
        {
            Cloud(c, x, y, s, Rgba.White);
        }

        foreach (var (x, h, w) in new[] { (80f, 230f, 170f), (300f, 280f, 200f), (500f, 210f, 160f), (190f, 170f, 130f) })
        {
            var baseY = 380f;
            var peak = baseY - h;
            var m = c.Path().Polygon(x - w, baseY, x, peak, x + w, baseY);
            c.Fill(m, c.Linear(x - w, 0, x + w, 0, (0f, Rgba.Hex("#8aa0c8")), (0.5f, Rgba.Hex("#6a80b0")), (1f, Rgba.Hex("#4a5a8a"))));
            // The outer corners lie on the mountain's own edges, because 0.36 of the way down the
            // side is also 0.36 * w out. For (300, 280, 200) they are x 228 and 372 at row 200.8.
            // Change both factors together, or the snow leaves the slope.
            var cap = c.Path().MoveTo(x, peak).LineTo(x + (w * 0.36f), peak + (h * 0.36f)).LineTo(x + (w * 0.2f), peak + (h * 0.3f)).LineTo(x + (w * 0.06f), peak + (h * 0.42f)).LineTo(x - (w * 0.1f), peak + (h * 0.3f)).LineTo(x - (w * 0.22f), peak + (h * 0.4f)).LineTo(x - (w * 0.36f), peak + (h * 0.36f)).Close();
            c.Fill(cap, c.Linear(x - w, 0, x + w, 0, (0f, Rgba.White), (1f, Rgba.Hex("#c8d8f0"))));
        }

        Hills(c, rnd, 396, 14, Rgba.Hex("#e8f0fa"), 0f);
        for (var i = 0; i < 8; i++)
        {
            Pine(c, 10 + (i * 72) + (rnd.NextSingle() * 24), 428, 0.9f + (rnd.NextSingle() * 0.35f), Rgba.Hex("#2f6a5a"), Rgba.White);
        }

        Ground(c, Rgba.Hex("#f4f8ff"), Rgba.Hex("#c8d8ee"), Rgba.Hex("#d8e6f6"), Rgba.Hex("#a8bcd8"));
        for (var i = 0; i < 60; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = rnd.NextSingle() * 520;
            c.Fill(c.Path().Circle(x, y, 1.2f + (rnd.NextSingle() * 2.2f)), Rgba.White, 0.85f);
        }

        Stones(c, rnd, Rgba.Hex("#9aa8c0"));
    }

    private static void Volcano(Canvas c, Random rnd)
    {
        Sky(c, Rgba.Hex("#2a0e1e"), Rgba.Hex("#a83a2a"));
        for (var i = 0; i < 6; i++)
        {
            Cloud(c, (i * 110) + (rnd.NextSingle() * 40), 60 + (rnd.NextSingle() * 80), 0.7f, Rgba.Hex("#4a2a3a"));
        }

        // The volcano with its glowing crater and lava runs.
        var cone = c.Path().MoveTo(80, 400).LineTo(230, 170).LineTo(310, 170).LineTo(470, 400).Close();
        c.Fill(cone, c.Linear(80, 0, 470, 0, (0f, Rgba.Hex("#5a2a2a")), (0.5f, Rgba.Hex("#3a1a22")), (1f, Rgba.Hex("#24101a"))));
        Toon.Glow(c, 270, 170, 110, Rgba.Hex("#ff7a1a"), 1f);
        foreach (var (x0, x1) in new[] { (250f, 200f), (280f, 300f), (300f, 380f) })
        {
            // The path is stroked twice, wide orange and then narrow yellow, which leaves a bright
            // core with a darker rim. The control point is the midpoint moved 10 to the right: 250
            // and 200 give 235.
            var run = c.Path().MoveTo(x0, 172).QuadTo((x0 + x1) / 2 + 10, 260, x1, 380);
            c.Stroke(run, 10, Rgba.Hex("#ff6a1a"), 0.9f);
            c.Stroke(run, 4, Rgba.Hex("#ffd23a"));
        }

        c.Fill(c.Path().Ellipse(270, 170, 42, 9), Rgba.Hex("#ffd23a"));
        for (var i = 0; i < 5; i++)
        {
            FlameArt.Flame(c, 250 + (i * 10), 172, 14, 40 + (rnd.NextSingle() * 40), (i - 2) * 12, FlameArt.Fire, 0.9f);
        }

        Hills(c, rnd, 380, 20, Rgba.Hex("#3a1e26"), 0f);
        Hills(c, rnd, 420, 14, Rgba.Hex("#2a1620"), 1.5f);
        Ground(c, Rgba.Hex("#3a2a30"), Rgba.Hex("#24161c"), Rgba.Hex("#5a4040"), Rgba.Hex("#3a2a2a"));
        for (var i = 0; i < 7; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = 530 + (rnd.NextSingle() * 80);
            var crack = c.Path().MoveTo(x, y).LineTo(x + 14, y + 4).LineTo(x + 24, y - 2).LineTo(x + 40, y + 6);
            c.Stroke(crack, 6, Rgba.Hex("#ff6a1a"), 0.6f, BlendMode.Add);
            c.Stroke(crack, 2.5f, Rgba.Hex("#ffd23a"));
        }

        for (var i = 0; i < 30; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = rnd.NextSingle() * 440;
            Toon.Glow(c, x, y, 6, Rgba.Hex("#ff9a3a"), 0.9f);
            c.Fill(c.Path().Circle(x, y, 1.4f), Rgba.Hex("#ffe07a"));
        }

        Stones(c, rnd, Rgba.Hex("#4a3a40"));
    }

    /// <summary>
    /// Has to come first, because it covers the whole canvas. The gradient ends at row 420, a
    /// little above the near ground, whose back edge lies at rows 432 to 436.
    /// </summary>
    private static void Sky(Canvas c, Rgba top, Rgba horizon) =>
        c.FillAll(c.Linear(0, 0, 0, 420, (0f, top), (1f, horizon)));

    /// <summary>
    /// Gathers five circles into one path and paints their joint mask, so overlaps leave no seams.
    /// The shade is the mask minus a copy moved up, which leaves a strip along the lower edge. Its
    /// thickness is cut to whole pixels: 8 at scale 1, 3 at 0.45, none below 0.125.
    /// </summary>
    private static void Cloud(Canvas c, float x, float y, float s, Rgba colour)
    {
        var p = c.Path();
        foreach (var (dx, dy, r) in new[] { (-46f, 8f, 24f), (-18f, -10f, 32f), (18f, -4f, 28f), (44f, 10f, 20f), (0f, 14f, 26f) })
        {
            p.Circle(x + (dx * s), y + (dy * s), r * s);
        }

        var m = p.FillMask();
        c.Fill(m, colour);
        c.Fill(m.Subtract(m.Shifted(0, -(int)(8 * s))), colour.Darken(0.12f).Tint(Rgba.Hex("#8aa8d8"), 0.2f), 0.8f);
    }

    /// <summary>
    /// Builds a ridge from two sine waves, about 524 and 203 pixels long, with random phases, and
    /// closes it along the bottom edge. The wave factor stays between -0.1 and 1.3, so baseY 330
    /// with amp 26 gives a crest between about rows 296 and 333. Nearer ridges must be painted
    /// later, since the fill reaches down to H.
    /// </summary>
    private static void Hills(Canvas c, Random rnd, float baseY, float amp, Rgba colour, float ink)
    {
        var p1 = rnd.NextSingle() * 6;
        var p2 = rnd.NextSingle() * 6;
        var p = c.Path().MoveTo(0, H);
        for (var x = 0; x <= W; x += 6)
        {
            var y = baseY - (amp * (0.6f + (0.4f * MathF.Sin((x * 0.012f) + p1)) + (0.3f * MathF.Sin((x * 0.031f) + p2))));
            p.LineTo(x, y);
        }

        p.LineTo(W, H).Close();
        var m = p.FillMask();
        c.Fill(m, c.Linear(0, baseY - amp, 0, baseY + 60, (0f, colour.Lighten(0.08f)), (1f, colour.Darken(0.08f))));
        if (ink > 0)
        {
            c.Fill(m.Subtract(m.Shifted(0, (int)ink + 1)), colour.Darken(0.3f), 0.8f);
        }
    }

    /// <summary>The near ground from the horizon down, with the walking path.</summary>
    private static void Ground(Canvas c, Rgba ground, Rgba groundDark, Rgba path, Rgba pathDark)
    {
        var g = c.Path().MoveTo(0, 436).QuadTo(W / 2f, 428, W, 436).LineTo(W, H).LineTo(0, H).Close();
        c.Fill(g, c.Linear(0, 430, 0, H, (0f, ground.Lighten(0.08f)), (1f, groundDark)));
        c.Stroke(c.Path().MoveTo(0, 436).QuadTo(W / 2f, 428, W, 436), 2, groundDark.Darken(0.2f), 0.7f);
        // A quadratic curve rises by half its control offset, so the road covers rows 452 to 512
        // at the sides and 448 to 508 in the middle. The two strokes below repeat these
        // coordinates and must change along with them.
        var road = c.Path().MoveTo(0, PathY - 28).QuadTo(W / 2f, PathY - 36, W, PathY - 28).LineTo(W, PathY + 32).QuadTo(W / 2f, PathY + 24, 0, PathY + 32).Close();
        c.Fill(road, c.Linear(0, PathY - 30, 0, PathY + 30, (0f, path.Lighten(0.1f)), (1f, path.Darken(0.06f))));
        c.Stroke(c.Path().MoveTo(0, PathY - 28).QuadTo(W / 2f, PathY - 36, W, PathY - 28), 2.2f, pathDark, 0.8f);
        c.Stroke(c.Path().MoveTo(0, PathY + 32).QuadTo(W / 2f, PathY + 24, W, PathY + 32), 2.6f, pathDark, 0.9f);
        c.FillAll(c.Linear(0, 560, 0, H, (0f, Rgba.Black.WithAlpha(0f)), (1f, Rgba.Black.WithAlpha(0.18f))));
    }

    /// <summary>
    /// Keeps the centres on the road: y runs from 460 to 506, within the band Ground paints. The
    /// scenes call it last, so nothing covers the stones and its random draws shift no other item.
    /// </summary>
    private static void Stones(Canvas c, Random rnd, Rgba colour)
    {
        for (var i = 0; i < 8; i++)
        {
            var x = rnd.NextSingle() * W;
            var y = PathY - 20 + (rnd.NextSingle() * 46);
            var r = 2 + (rnd.NextSingle() * 3);
            c.Fill(c.Path().Ellipse(x, y, r * 1.5f, r), colour);
            c.Fill(c.Path().Ellipse(x - (r * 0.4f), y - (r * 0.3f), r * 0.6f, r * 0.35f), Rgba.White, 0.35f);
        }
    }

    private static void Tuft(Canvas c, float x, float y, Rgba colour)
    {
        var p = c.Path().MoveTo(x - 6, y).LineTo(x - 4, y - 8).LineTo(x - 1, y - 2).LineTo(x + 1, y - 11).LineTo(x + 3, y - 2).LineTo(x + 6, y - 7).LineTo(x + 7, y).Close();
        c.Fill(p, colour);
    }

    private static void RoundTree(Canvas c, float x, float y, float s, Rgba leaf)
    {
        c.Fill(c.Path().Rect(x - (4 * s), y - (26 * s), 8 * s, 28 * s), Rgba.Hex("#8a5a3a"));
        var crown = c.Path().Circle(x, y - (44 * s), 26 * s).Circle(x - (16 * s), y - (30 * s), 18 * s).Circle(x + (16 * s), y - (32 * s), 18 * s);
        var m = crown.FillMask();
        c.Fill(m, leaf);
        // Light comes from the upper left. Subtracting a copy moved up and left leaves a dark rim
        // at the lower right; subtracting a copy moved down and right leaves a bright one at the
        // upper left.
        c.Fill(m.Subtract(m.Shifted(-(int)(6 * s), -(int)(8 * s))), leaf.Darken(0.25f));
        c.Fill(m.Subtract(m.Shifted((int)(4 * s), (int)(5 * s))), leaf.Lighten(0.3f), 0.7f);
        c.Fill(crown.StrokeMask(2), leaf.Darken(0.45f), 0.8f);
    }

    private static void Pine(Canvas c, float x, float y, float s, Rgba colour, Rgba? snow)
    {
        c.Fill(c.Path().Rect(x - (4 * s), y - (14 * s), 8 * s, 16 * s), Rgba.Hex("#4a3028"));
        for (var k = 0; k < 3; k++)
        {
            var w = (34 - (k * 8)) * s;
            // Tiers are painted from the bottom up, 22 * s apart but 38 * s tall, so neighbours
            // overlap by 16 * s. With s = 1 and y = 428 the bases are at rows 418, 396 and 374,
            // and the tip is at row 336.
            var by = y - (10 * s) - (k * 22 * s);
            var tier = c.Path().Polygon(x - w, by, x, by - (38 * s), x + w, by);
            c.Fill(tier, c.Linear(x - w, 0, x + w, 0, (0f, colour.Lighten(0.12f)), (1f, colour.Darken(0.2f))));
            if (snow is { } sn)
            {
                c.Fill(c.Path().Polygon(x - (w * 0.55f), by - (16 * s), x, by - (38 * s), x + (w * 0.55f), by - (16 * s), x + (w * 0.2f), by - (12 * s), x - (w * 0.15f), by - (18 * s)), sn, 0.95f);
            }
        }
    }

    private static void Cactus(Canvas c, float x, float y, float s)
    {
        var green = Rgba.Hex("#4a9a4a");
        var p = c.Path().RoundRect(x - (9 * s), y - (80 * s), 18 * s, 82 * s, 9 * s)
            .RoundRect(x - (30 * s), y - (54 * s), 14 * s, 30 * s, 7 * s)
            .RoundRect(x - (30 * s), y - (30 * s), 28 * s, 12 * s, 6 * s)
            .RoundRect(x + (16 * s), y - (66 * s), 14 * s, 34 * s, 7 * s)
            .RoundRect(x + (2 * s), y - (38 * s), 28 * s, 12 * s, 6 * s);
        var m = p.FillMask();
        c.Fill(m, green);
        c.Fill(m.Subtract(m.Shifted(-(int)(4 * s) - 1, 0)), green.Darken(0.3f));
        c.Fill(p.StrokeMask(2), green.Darken(0.5f), 0.8f);
    }
}
