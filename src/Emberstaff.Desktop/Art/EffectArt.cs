/*
 * Paints the game's effect sprites in code. Register fills the caller's list with a name, a pixel
 * size and a painting delegate per sprite, so nothing is drawn until a delegate is invoked. A
 * painter makes its own Canvas, paints back to front so that later fills cover earlier ones, and
 * turns the result into an ArtImage whose pivot comes from Sprites. DrawCoin and DrawGem take a
 * centre and a radius, which lets the open chest reuse them as loot. Random detail comes from
 * generators seeded through Sprites.Seed with the sprite's name, and the painters share no mutable
 * state.
 */
using System.Numerics;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Shots, spells, buffs, impacts, drops and light effects. Projectiles point right with their pivot on the
/// glowing head; sky strikes (lightning, sun strike) have their pivot where they hit the ground; the rest
/// are centred.
/// </summary>
internal static class EffectArt
{
    /// <summary>
    /// The sizes here repeat the canvas constants inside the painters, and the names repeat the
    /// strings passed to Sprites, so a change to either has to be made in both places.
    /// </summary>
    public static void Register(List<ArtEntry> list)
    {
        list.Add(new("aura", 384, 384, Aura));
        // Puts the head's centre at x 124 with radius 24, so it spans 100 to 148 across and 12 to
        // 60 down, leaving 12 pixels before the right, top and bottom edges.
        list.Add(new("fireball", 160, 72, () => Bolt("fireball", 160, 72, 124, 24, FlameArt.Fire)));
        // The palette runs from the lightest core colour to the darkest rim. Bolt reads indices 0
        // to 3, so it needs at least four entries.
        list.Add(new("aura_bullet", 160, 72, () => Bolt("aura_bullet", 160, 72, 124, 24, [Rgba.Hex("#ffffff"), Rgba.Hex("#c8b4ff"), Rgba.Hex("#7a5aff"), Rgba.Hex("#3a2ad8")])));
        list.Add(new("expert_bullet", 144, 64, ExpertBullet));
        list.Add(new("expert_eff", 128, 128, ExpertEff));
        list.Add(new("book_buff", 160, 160, BookBuff));
        list.Add(new("blue_buff", 320, 320, BlueBuff));
        list.Add(new("missile", 104, 48, Missile));
        list.Add(new("laser_beam", 192, 1152, Laser));
        list.Add(new("lightning", 232, 1152, Lightning));
        list.Add(new("sunstrike", 424, 1344, SunStrike));
        list.Add(new("impact_fire", 144, 144, () => Impact("impact_fire", FlameArt.Fire)));
        list.Add(new("impact_aura", 144, 144, () => Impact("impact_aura", FlameArt.Violet)));
        list.Add(new("blood_buff", 320, 320, BloodBuff));
        list.Add(new("coin", 64, 64, () => Coin("coin", 64)));
        list.Add(new("gem", 64, 64, () => Gem("gem", 64)));
        list.Add(new("chest", 160, 160, () => Chest("chest", 160, false)));
        list.Add(new("chest_open", 160, 160, () => Chest("chest_open", 160, true)));
        list.Add(new("sunburst", 576, 576, Sunburst));
        list.Add(new("spark", 32, 32, Spark));
    }

    /// <summary>A gold coin filling a square of <paramref name="n"/> pixels, drawn at 64-unit design size.</summary>
    public static ArtImage Coin(string name, int n, bool world = true)
    {
        var c = new Canvas(n, n);
        // The coin is laid out in a 64-unit square and scaled to fit, so for n = 128 the radius of
        // 28 becomes 56 pixels. The scale must be set before anything is drawn.
        c.Scale(n / 64f);
        DrawCoin(c, 32, 32, 28);
        return c.ToImage(world ? Sprites.Centre(name, n, n) : Sprites.Ui(name, n, n));
    }

    /// <summary>
    /// Every length is a multiple of r, so the coin keeps its proportions at any size: the ink
    /// outline is 3.36 wide at radius 28 and 1.32 at the chest's radius 11. It draws under whatever
    /// transform the caller has set.
    /// </summary>
    public static void DrawCoin(Canvas c, float x, float y, float r)
    {
        ArgumentNullException.ThrowIfNull(c);
        var edge = c.Path().Circle(x, y, r);
        // The highlight sits 0.3r up and left of the centre. The farthest rim point, at lower
        // right, is about 1.42r from it, so the darkest stop at 1.4r is reached only there.
        c.Fill(edge, c.Radial(x - (r * 0.3f), y - (r * 0.3f), r * 1.4f, (0f, Rgba.Hex("#fff2a0")), (0.5f, Rgba.Hex("#ffc83a")), (1f, Rgba.Hex("#c07a10"))));
        c.Stroke(c.Path().Circle(x, y, r * 0.72f), r * 0.09f, Rgba.Hex("#b8700e"), 0.8f);
        c.Fill(c.Path().Star(x, y, r * 0.45f, r * 0.2f, 5), Rgba.Hex("#fff6c8"));
        c.Stroke(c.Path().Star(x, y, r * 0.45f, r * 0.2f, 5), r * 0.06f, Rgba.Hex("#b8700e"), 0.8f);
        c.Stroke(edge, r * 0.12f, Toon.Ink);
        Toon.Shine(c, x - (r * 0.42f), y - (r * 0.45f), r * 0.2f, r * 0.12f, -40, 0.85f);
    }

    public static ArtImage Gem(string name, int n, bool world = true)
    {
        var c = new Canvas(n, n);
        c.Scale(n / 64f);
        // With radius 27 and y at 33 the gem spans 5 to 59 across and roughly 16 to 57 down,
        // inside the 64-unit square.
        DrawGem(c, 32, 33, 27);
        return c.ToImage(world ? Sprites.Centre(name, n, n) : Sprites.Ui(name, n, n));
    }

    /// <summary>
    /// The y argument is not the vertical middle: the gem reaches 0.62r above it and 0.9r below.
    /// The widest line, the girdle, lies 0.18r above y.
    /// </summary>
    public static void DrawGem(Canvas c, float x, float y, float r)
    {
        ArgumentNullException.ThrowIfNull(c);
        var top = y - (r * 0.62f);
        var girdle = y - (r * 0.18f);
        var outline = c.Path().Polygon(x - (r * 0.55f), top, x + (r * 0.55f), top, x + r, girdle, x, y + (r * 0.9f), x - r, girdle);
        c.Fill(outline, c.Linear(x - r, top, x + r, y + r, (0f, Rgba.Hex("#c8d8ff")), (0.5f, Rgba.Hex("#6a7aff")), (1f, Rgba.Hex("#4a2ab8"))));
        // This facet and the next two meet at the girdle points 0.3r either side of x, so those
        // corners must move together or gaps appear. The lower left and the upper corners get no
        // facet of their own and show the base gradient.
        c.Fill(c.Path().Polygon(x - (r * 0.55f), top, x + (r * 0.55f), top, x + (r * 0.3f), girdle, x - (r * 0.3f), girdle), Rgba.Hex("#e8f0ff"), 0.75f);
        c.Fill(c.Path().Polygon(x + (r * 0.3f), girdle, x + r, girdle, x, y + (r * 0.9f)), Rgba.Hex("#3a1a9a"), 0.45f);
        c.Fill(c.Path().Polygon(x - (r * 0.3f), girdle, x + (r * 0.3f), girdle, x, y + (r * 0.9f)), Rgba.Hex("#8a9aff"), 0.5f);
        c.Stroke(c.Path().MoveTo(x - r, girdle).LineTo(x + r, girdle), r * 0.05f, Toon.Ink, 0.5f);
        c.Stroke(outline, r * 0.1f, Toon.Ink);
        Toon.Twinkle(c, x - (r * 0.35f), top + (r * 0.12f), r * 0.28f, Rgba.White);
    }

    private static ArtImage Aura()
    {
        const int N = 384;
        var c = new Canvas(N, N);
        // The glow is transparent in the middle, peaks at 0.9 of the radius (162 pixels, just
        // outside the ring at 160) and returns to zero at 180, so the disc has no visible hard
        // edge.
        c.Fill(c.Path().Circle(192, 192, 180), c.Radial(192, 192, 180, (0f, Rgba.Hex("#7ab8ff").WithAlpha(0f)), (0.55f, Rgba.Hex("#7ab8ff").WithAlpha(0.08f)), (0.82f, Rgba.Hex("#9ad0ff").WithAlpha(0.38f)), (0.9f, Rgba.Hex("#e0f4ff").WithAlpha(0.55f)), (1f, Rgba.Hex("#7ab8ff").WithAlpha(0f))));
        // The ring and its stars go on their own layer so the same drawing can be laid down twice,
        // first blurred and added as a halo, then sharp on top.
        var ring = c.Layer();
        ring.Stroke(c.Path().Circle(192, 192, 160), 5, Rgba.Hex("#e8f6ff"), 0.8f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees, given in radians for Cos and Sin, close the circle
            // exactly.
            var a = i * MathF.PI / 6f;
            var p = new Vector2(192 + (MathF.Cos(a) * 160), 192 + (MathF.Sin(a) * 160));
            ring.Fill(c.Path().Star(p.X, p.Y, 11, 3, 4, i * 15), Rgba.Hex("#ffffff"), 0.9f);
        }

        c.Draw(ring.Blurred(4), 0.8f, BlendMode.Add);
        c.Draw(ring, 0.8f);
        return c.ToImage(Sprites.Centre("aura", N, N));
    }

    /// <summary>
    /// Paints a glowing head at hx with radius hr and a tail tapering back to x 6. The control
    /// points lie 60 and 40 pixels behind the head, so hx has to stay well to the right of them for
    /// the taper to hold.
    /// </summary>
    private static ArtImage Bolt(string name, int w, int h, float hx, float hr, Rgba[] pal)
    {
        var c = new Canvas(w, h);
        var cy = h / 2f;
        // The tail starts at the top of the head and ends at its bottom, so its flat end lies on
        // the head's vertical diameter and is hidden when the circle is drawn over it.
        var tail = c.Path().MoveTo(hx, cy - hr).QuadTo(hx - 60, cy - (hr * 0.8f), 6, cy).QuadTo(hx - 60, cy + (hr * 0.8f), hx, cy + hr).Close();
        c.Fill(tail, c.Linear(6, cy, hx, cy, (0f, pal[3].WithAlpha(0f)), (0.5f, pal[2].WithAlpha(0.75f)), (1f, pal[1])));
        var inner = c.Path().MoveTo(hx, cy - (hr * 0.5f)).QuadTo(hx - 40, cy - (hr * 0.4f), 30, cy).QuadTo(hx - 40, cy + (hr * 0.4f), hx, cy + (hr * 0.5f)).Close();
        c.Fill(inner, c.Linear(30, cy, hx, cy, (0f, pal[1].WithAlpha(0f)), (1f, pal[0])));
        c.Fill(c.Path().Circle(hx, cy, hr), c.Radial(hx + 4, cy - 3, hr, (0f, pal[0]), (0.45f, pal[1]), (0.85f, pal[2]), (1f, pal[3])));
        // Bloom comes before the white highlight so that the highlight stays crisp on top of the
        // glow.
        c.Bloom(6, 0.6f);
        c.Fill(c.Path().Circle(hx + 3, cy - 3, hr * 0.42f), Rgba.White, 0.95f);
        // The pivot is a fraction of the image size: 124 / 160 gives 0.775, the centre of the
        // head.
        return c.ToImage(Sprites.World(name, w, h, hx / w, 0.5f));
    }

    private static ArtImage ExpertBullet()
    {
        const int W = 144, H = 64;
        var c = new Canvas(W, H);
        var gold = Rgba.Hex("#ffd04a");
        // Each tuple is a streak's vertical offset, its length back from x 112 and its width at
        // the head. The tails taper to points at x 2, 42 and 32.
        foreach (var (dy, len, width) in new[] { (0f, 110f, 10f), (-10f, 70f, 4f), (10f, 80f, 4f) })
        {
            var p = c.Path().MoveTo(112, 32 + dy - (width / 2)).LineTo(112 - len, 32 + dy).LineTo(112, 32 + dy + (width / 2)).Close();
            c.Fill(p, c.Linear(112 - len, 0, 112, 0, (0f, gold.WithAlpha(0f)), (1f, Rgba.Hex("#fff6c0"))));
        }

        Toon.Glow(c, 112, 32, 30, gold, 1f);
        c.Fill(c.Path().Star(112, 32, 22, 5, 4), Rgba.Hex("#fffbe0"));
        c.Fill(c.Path().Star(112, 32, 12, 4, 4, 45), Rgba.White);
        return c.ToImage(Sprites.World("expert_bullet", W, H, 112f / W, 0.5f));
    }

    private static ArtImage ExpertEff()
    {
        const int N = 128;
        var c = new Canvas(N, N);
        var gold = Rgba.Hex("#ffd04a");
        Toon.Glow(c, 64, 64, 60, gold, 0.6f);
        c.Stroke(c.Path().Circle(64, 64, 40), 8, gold, 0.85f);
        c.Stroke(c.Path().Circle(64, 64, 40), 3, Rgba.White);
        for (var i = 0; i < 8; i++)
        {
            // Save and Restore keep each turn independent. Without them the angles would add up,
            // and the third spike would sit at 45 + 90 = 135 degrees instead of 90.
            c.Save();
            c.RotateAround(64, 64, i * 45);
            // The spike is drawn once, pointing up. Its base is 46 units from the centre, just
            // clear of the ring's outer edge at 44, and its tip touches the canvas edge.
            c.Fill(c.Path().Polygon(60, 18, 64, 0, 68, 18), Rgba.Hex("#fff6c0"));
            c.Restore();
        }

        c.Bloom(4, 0.5f);
        return c.ToImage(Sprites.Centre("expert_eff", N, N));
    }

    private static ArtImage BookBuff()
    {
        const int N = 160;
        var c = new Canvas(N, N);
        var magic = Rgba.Hex("#8ad0ff");
        Toon.Glow(c, 80, 70, 78, magic, 0.7f);
        var book = c.Layer();
        var cover = book.Path().MoveTo(16, 100).LineTo(80, 116).LineTo(144, 100).LineTo(144, 118).LineTo(80, 136).LineTo(16, 118).Close();
        Toon.Blob(book, cover, Rgba.Hex("#7a3ac4"), 3, 4);
        // The two pages mirror each other about x 80 and share the gutter from (80, 100) to (80,
        // 122), so an edit to one needs the matching edit to the other. They are drawn after the
        // cover so that they lie on it.
        var left = book.Path().MoveTo(20, 96).QuadTo(48, 80, 80, 100).LineTo(80, 122).QuadTo(48, 104, 20, 116).Close();
        var right = book.Path().MoveTo(140, 96).QuadTo(112, 80, 80, 100).LineTo(80, 122).QuadTo(112, 104, 140, 116).Close();
        Toon.Blob(book, left, Rgba.Hex("#fff8e6"), 3, 3, 0.12f);
        Toon.Blob(book, right, Rgba.Hex("#f4ead4"), 3, 3, 0.12f);
        for (var i = 0; i < 3; i++)
        {
            book.Stroke(book.Path().MoveTo(30, 100 + (i * 5)).QuadTo(52, 92 + (i * 5), 72, 104 + (i * 5)), 1.5f, Rgba.Hex("#b8a8d0"));
            book.Stroke(book.Path().MoveTo(88, 104 + (i * 5)).QuadTo(108, 92 + (i * 5), 130, 100 + (i * 5)), 1.5f, Rgba.Hex("#b8a8d0"));
        }

        c.Draw(book);

        // Runes rising from the pages.
        var runes = c.Layer();
        // A given seed yields a fixed sequence, so the number and order of calls on rnd shape the
        // picture. An extra call inside the loop would move every later rune.
        var rnd = new Random(Sprites.Seed("book_buff"));
        for (var i = 0; i < 5; i++)
        {
            // The runes stand at x 36, 58, 80, 102 and 124, evenly about the centre, with heights
            // from 30 to just under 70. Each is a chevron, with a crossbar on even turns and a
            // stem on odd ones.
            var x = 36 + (i * 22);
            var y = 30 + (rnd.NextSingle() * 40);
            var p = runes.Path().MoveTo(x - 6, y + 8).LineTo(x, y - 8).LineTo(x + 6, y + 8);
            if (i % 2 == 0)
            {
                p.MoveTo(x - 6, y).LineTo(x + 6, y);
            }
            else
            {
                p.MoveTo(x, y - 8).LineTo(x, y + 10);
            }

            runes.Stroke(p, 3, Rgba.Hex("#e0f6ff"));
        }

        runes.Stroke(runes.Path().Circle(80, 50, 34), 2.5f, magic, 0.8f);
        c.Draw(runes.Blurred(3), 1f, BlendMode.Add);
        c.Draw(runes);
        return c.ToImage(Sprites.Centre("book_buff", N, N));
    }

    private static ArtImage BlueBuff()
    {
        const int N = 320;
        var c = new Canvas(N, N);
        var blue = Rgba.Hex("#4aa8ff");
        // The fill is clear at the centre and strongest at 0.93 of the radius, about 140 pixels
        // out, which reads as a bubble rim rather than a solid disc.
        c.Fill(c.Path().Circle(160, 160, 150), c.Radial(160, 160, 150, (0f, blue.WithAlpha(0f)), (0.6f, blue.WithAlpha(0.12f)), (0.86f, Rgba.Hex("#bfe6ff").WithAlpha(0.8f)), (0.93f, Rgba.White.WithAlpha(0.9f)), (1f, blue.WithAlpha(0f))));
        var rays = c.Layer();
        for (var i = 0; i < 16; i++)
        {
            rays.Save();
            rays.RotateAround(160, 160, i * 22.5f);
            // Long and short rays alternate. The tip is at y 22 - len, so 2 for even rays and 18
            // for odd ones, while the inner point stays at y 44.
            var len = i % 2 == 0 ? 20f : 4f;
            rays.Fill(rays.Path().Polygon(156, 30 - len, 160, 2 - len + 20, 164, 30 - len, 160, 44), Rgba.White);
            rays.Restore();
        }

        c.Draw(rays.Blurred(3), 1f, BlendMode.Add);
        c.Draw(rays, 0.9f);
        return c.ToImage(Sprites.Centre("blue_buff", N, N));
    }

    private static ArtImage Missile()
    {
        const int W = 104, H = 48;
        var c = new Canvas(W, H);
        var pink = Rgba.Hex("#ff4ad8");
        var trail = c.Path().MoveTo(70, 14).QuadTo(30, 18, 4, 24).QuadTo(30, 30, 70, 34).Close();
        c.Fill(trail, c.Linear(4, 0, 70, 0, (0f, pink.WithAlpha(0f)), (1f, Rgba.Hex("#ff9af0"))));
        var head = c.Path().Polygon(98, 24, 76, 10, 62, 24, 76, 38);
        c.Fill(head, c.Linear(62, 10, 98, 38, (0f, Rgba.Hex("#ffd0f6")), (1f, Rgba.Hex("#c01aa0"))));
        c.Stroke(head, 2.5f, Rgba.Hex("#5a0a4a"));
        c.Bloom(5, 0.7f);
        c.Fill(c.Path().Polygon(90, 24, 77, 16, 70, 24, 77, 30), Rgba.White, 0.9f);
        // The pivot x of 80 is midway along the head, which runs from 62 to 98.
        return c.ToImage(Sprites.World("missile", W, H, 80f / W, 0.5f));
    }

    private static ArtImage Laser()
    {
        const int W = 192, H = 1152;
        var c = new Canvas(W, H);
        var blue = Rgba.Hex("#3a8aff");
        var beam = c.Path().Rect(0, 0, W, H);
        // The stops are symmetric about 0.5 (0.2 with 0.8, 0.34 with 0.66, 0.43 with 0.57), so a
        // stop must be changed together with its partner to keep the beam even.
        c.Fill(beam, c.Linear(0, 0, W, 0, (0f, blue.WithAlpha(0f)), (0.2f, blue.WithAlpha(0.3f)), (0.34f, Rgba.Hex("#6ab8ff").WithAlpha(0.85f)), (0.43f, Rgba.Hex("#d8f0ff")), (0.5f, Rgba.White), (0.57f, Rgba.Hex("#d8f0ff")), (0.66f, Rgba.Hex("#6ab8ff").WithAlpha(0.85f)), (0.8f, blue.WithAlpha(0.3f)), (1f, blue.WithAlpha(0f))));

        // Fade the top into the sky and let the bottom flare where it lands.
        c.Fill(beam, c.Linear(0, 0, 0, 120, (0f, Rgba.White), (1f, Rgba.White.WithAlpha(0f))), 1f, BlendMode.Erase);
        for (var i = 0; i < 7; i++)
        {
            // The bright bands run from y 160 to 1000 in steps of 140, below the faded top and
            // above the flare centred at 1092.
            var y = 160 + (i * 140f);
            c.Fill(c.Path().Ellipse(96, y, 30, 9), Rgba.White, 0.35f, BlendMode.Add);
        }

        Toon.Glow(c, 96, H - 60, 96, Rgba.Hex("#9ad8ff"), 1f);
        c.Fill(c.Path().Ellipse(96, H - 60, 90, 22), c.Radial(96, H - 60, 90, 22, (0f, Rgba.White), (1f, Rgba.Hex("#7ac8ff").WithAlpha(0f))), 1f, BlendMode.Add);
        // The pivot is the middle of the image, not the landing flare, unlike lightning and
        // sunstrike.
        return c.ToImage(Sprites.Centre("laser_beam", W, H));
    }

    private static ArtImage Lightning()
    {
        const int W = 232, H = 1152;
        const float GroundY = 1120f;
        var c = new Canvas(W, H);
        var rnd = new Random(Sprites.Seed("lightning"));
        var bolt = c.Layer();
        // Halos collect on their own layer so they can be blurred once and placed beneath all the
        // strands. Drawn together, a later branch's halo would cover the main bolt.
        var halo = c.Layer();
        var main = Jag(rnd, new Vector2(116, 0), new Vector2(116, GroundY), 7, 80);
        StrokeBolt(bolt, halo, main, 22);
        for (var b = 0; b < 6; b++)
        {
            // The main bolt has 129 points, so branches start at indices 10 to 108 and stay away
            // from both ends. Next throws if its upper bound falls below 10, which would happen
            // with a Jag depth of 4 (17 points).
            var start = main[rnd.Next(10, main.Count - 20)];
            var dir = rnd.Next(2) == 0 ? -1 : 1;
            var end = start + new Vector2(dir * (40 + (rnd.NextSingle() * 60)), 90 + (rnd.NextSingle() * 140));
            // Keeps the branch's end point 10 pixels inside the side edges. The jagged points in
            // between are not clamped.
            end.X = Math.Clamp(end.X, 10, W - 10);
            StrokeBolt(bolt, halo, Jag(rnd, start, end, 4, 24), 9);
        }

        c.Draw(halo.Blurred(12), 1f, BlendMode.Add);
        c.Draw(bolt);
        Toon.Glow(c, 116, GroundY, 110, Rgba.Hex("#a8d8ff"), 1f);
        c.Fill(c.Path().Ellipse(116, GroundY, 100, 18), c.Radial(116, GroundY, 100, 18, (0f, Rgba.White), (1f, Rgba.Hex("#8ac8ff").WithAlpha(0f))), 1f, BlendMode.Add);
        // The vertical pivot is measured from the bottom: (1152 - 1120) / 1152 is about 0.028,
        // which is the ground line.
        return c.ToImage(Sprites.World("lightning", W, H, 0.5f, (H - GroundY) / H));
    }

    /// <summary>
    /// Builds a jagged line by repeated midpoint displacement. Each pass splits every segment, so
    /// depth n gives 2^n + 1 points, and a and b themselves stay exact. The two ends must differ,
    /// since normalising a zero-length segment gives NaN.
    /// </summary>
    private static List<Vector2> Jag(Random rnd, Vector2 a, Vector2 b, int depth, float spread)
    {
        var pts = new List<Vector2> { a, b };
        for (var d = 0; d < depth; d++)
        {
            var next = new List<Vector2>(pts.Count * 2);
            for (var i = 0; i + 1 < pts.Count; i++)
            {
                next.Add(pts[i]);
                var mid = (pts[i] + pts[i + 1]) / 2;
                var seg = pts[i + 1] - pts[i];
                var nrm = Vector2.Normalize(new Vector2(-seg.Y, seg.X));
                // The midpoint moves along the segment's normal by up to half of spread either
                // way. With spread 80 that is 40 at first, then 22, then about 12 as spread
                // shrinks by 0.55, so big bends come first and fine jitter last.
                next.Add(mid + (nrm * ((rnd.NextSingle() - 0.5f) * spread)));
            }

            // The loop adds only the start of each segment, so the final point has to be added
            // here or the line would lose its end.
            next.Add(pts[^1]);
            pts = next;
            spread *= 0.55f;
        }

        return pts;
    }

    /// <summary>
    /// Strokes one strand three times: a wide band on the halo canvas, then the coloured body and a
    /// thin white core on c. A width of 22 gives 70.4, 22 and 9.9. The caller blurs the halo, and
    /// pts must hold at least one point.
    /// </summary>
    private static void StrokeBolt(Canvas c, Canvas halo, List<Vector2> pts, float width)
    {
        var p = c.Path().MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Count; i++)
        {
            p.LineTo(pts[i].X, pts[i].Y);
        }

        halo.Stroke(p, width * 3.2f, Rgba.Hex("#4a90ff"));
        c.Stroke(p, width, Rgba.Hex("#9ad8ff"));
        c.Stroke(p, width * 0.45f, Rgba.White);
    }

    private static ArtImage SunStrike()
    {
        const int W = 424, H = 1344;
        const float GroundY = 1300f;
        var c = new Canvas(W, H);
        var gold = Rgba.Hex("#ffc83a");
        // The pillar widens from 124 pixels at the top to 176 at the ground. Its flat top edge at
        // y 180 is hidden by the sun disc drawn later.
        var pillar = c.Path().MoveTo(150, 180).LineTo(274, 180).LineTo(300, GroundY).LineTo(124, GroundY).Close();
        c.Fill(pillar, c.Linear(110, 0, 314, 0, (0f, gold.WithAlpha(0f)), (0.2f, gold.WithAlpha(0.6f)), (0.4f, Rgba.Hex("#fff0a0")), (0.5f, Rgba.White), (0.6f, Rgba.Hex("#fff0a0")), (0.8f, gold.WithAlpha(0.6f)), (1f, gold.WithAlpha(0f))));
        c.Fill(c.Path().Rect(0, 0, W, H), c.Linear(0, 0, W, 0, (0f, gold.WithAlpha(0f)), (0.5f, gold.WithAlpha(0.25f)), (1f, gold.WithAlpha(0f))), 1f, BlendMode.Add);

        // Sun disc above, with a ring of rays.
        var sun = c.Layer();
        for (var i = 0; i < 16; i++)
        {
            sun.Save();
            sun.RotateAround(212, 190, i * 22.5f);
            // The rays start 100 units from the sun's centre, just outside the disc's radius of
            // 96, and reach 160 on even turns and 130 on odd ones.
            sun.Fill(sun.Path().Polygon(202, 90, 212, 30 + ((i % 2) * 30), 222, 90), Rgba.Hex("#ffe27a"));
            sun.Restore();
        }

        sun.Fill(sun.Path().Circle(212, 190, 96), sun.Radial(212, 190, 96, (0f, Rgba.White), (0.5f, Rgba.Hex("#fff0a0")), (0.85f, gold), (1f, Rgba.Hex("#ff9a1a"))));
        sun.Stroke(sun.Path().Circle(212, 190, 74), 5, Rgba.Hex("#ffb02a"), 0.7f);
        c.Draw(sun.Blurred(16), 1f, BlendMode.Add);
        c.Draw(sun);
        Toon.Glow(c, 212, GroundY, 200, gold, 1f);
        c.Fill(c.Path().Ellipse(212, GroundY, 200, 40), c.Radial(212, GroundY, 200, 40, (0f, Rgba.White), (0.5f, Rgba.Hex("#ffe27a").WithAlpha(0.8f)), (1f, gold.WithAlpha(0f))), 1f, BlendMode.Add);
        return c.ToImage(Sprites.World("sunstrike", W, H, 0.5f, (H - GroundY) / H));
    }

    /// <summary>
    /// Layers a star burst from darker to lighter using pal[2], pal[1] and pal[0], so the palette
    /// needs at least three entries, lightest first. The name also seeds the scattered sparks.
    /// </summary>
    private static ArtImage Impact(string name, Rgba[] pal)
    {
        const int N = 144;
        var c = new Canvas(N, N);
        Toon.Glow(c, 72, 72, 70, pal[2], 0.9f);
        c.Fill(c.Path().Star(72, 72, 62, 26, 8, 10), pal[2], 0.85f);
        c.Fill(c.Path().Star(72, 72, 46, 20, 8, 32), pal[1]);
        c.Fill(c.Path().Circle(72, 72, 20), pal[0]);
        c.Stroke(c.Path().Circle(72, 72, 56), 3, pal[0], 0.7f);
        var rnd = new Random(Sprites.Seed(name));
        for (var i = 0; i < 8; i++)
        {
            var a = rnd.NextSingle() * MathF.PI * 2;
            // Sparks sit 50 to 64 pixels out with a radius below 6, so they end within 70 of the
            // centre and fit the 72 available.
            var r = 50 + (rnd.NextSingle() * 14);
            c.Fill(c.Path().Circle(72 + (MathF.Cos(a) * r), 72 + (MathF.Sin(a) * r), 3 + (rnd.NextSingle() * 3)), pal[1]);
        }

        c.Bloom(4, 0.5f);
        return c.ToImage(Sprites.Centre(name, N, N));
    }

    private static ArtImage BloodBuff()
    {
        const int N = 320;
        var c = new Canvas(N, N);
        var red = Rgba.Hex("#ff2a3a");
        c.Fill(c.Path().Ellipse(160, 170, 140, 150), c.Radial(160, 170, 140, 150, (0f, red.WithAlpha(0f)), (0.55f, red.WithAlpha(0.18f)), (0.85f, red.WithAlpha(0.5f)), (1f, red.WithAlpha(0f))));
        var wisps = c.Layer();
        var rnd = new Random(Sprites.Seed("blood_buff"));
        for (var i = 0; i < 9; i++)
        {
            var x = 40 + (i * 30) + (rnd.NextSingle() * 10);
            var h = 70 + (rnd.NextSingle() * 90);
            // The y value follows an arc: 300 for the middle wisp (i = 4), rising to 244 for the
            // outermost. The (x - 160) factor is negative on the left and positive on the right,
            // about -9.6 at x 40, so the wisps differ by side.
            FlameArt.Flame(wisps, x, 300 - MathF.Abs(i - 4) * 14, 14, h, (x - 160) * 0.08f, [Rgba.Hex("#ffd0d0"), Rgba.Hex("#ff5a5a"), Rgba.Hex("#d01a2a"), Rgba.Hex("#6a0a1a")], 0.75f);
        }

        c.Draw(wisps.Blurred(3), 0.9f);
        Toon.Glow(c, 160, 280, 120, red, 0.5f);
        return c.ToImage(Sprites.World("blood_buff", N, N, 0.5f, 0.06f));
    }

    /// <summary>A treasure chest, closed or open, drawn at 160-unit design size into a square of <paramref name="n"/> pixels.</summary>
    public static ArtImage Chest(string name, int n, bool open, bool world = true)
    {
        var c = new Canvas(n, n);
        c.Scale(n / 160f);
        DrawChest(c, open);
        // In the world the chest pivots near its base, 0.06 of the height (9.6 units) above the
        // bottom edge and close to the shadow, whereas the coin and gem pivot at their centre.
        return c.ToImage(world ? Sprites.World(name, n, n, 0.5f, 0.06f) : Sprites.Ui(name, n, n));
    }

    /// <summary>
    /// Draws in 160-unit coordinates, so the caller sets the scale first. When open, the lid and
    /// loot go down before the body so that the body hides their lower parts. When closed, the lid
    /// is drawn after the body and overlaps its top.
    /// </summary>
    private static void DrawChest(Canvas c, bool open)
    {
        var wood = Rgba.Hex("#a8622e");
        var gold = Rgba.Hex("#ffc83a");
        Toon.Shadow(c, 80, 148, 66, 9);
        if (open)
        {
            Toon.Glow(c, 80, 70, 80, Rgba.Hex("#ffe27a"), 1f);
            for (var i = 0; i < 7; i++)
            {
                c.Save();
                // Seven light shafts fan from -60 to 60 degrees in steps of 20 about the chest's
                // mouth at (80, 84).
                c.RotateAround(80, 84, -60 + (i * 20));
                c.Fill(c.Path().Polygon(74, 84, 80, 0, 86, 84), Rgba.Hex("#fff6c0"), 0.45f, BlendMode.Add);
                c.Restore();
            }

            var lid = c.Path().MoveTo(22, 70).LineTo(34, 20).QuadTo(80, 8, 126, 20).LineTo(138, 70).Close();
            Toon.Blob(c, lid, wood.Darken(0.1f), 3.5f, 5);
            c.Fill(c.Path().Polygon(30, 66, 40, 28, 120, 28, 130, 66), Rgba.Hex("#5a2a14"));
            Toon.Flat(c, c.Path().MoveTo(20, 70).LineTo(140, 70).LineTo(138, 78).LineTo(22, 78).Close(), gold, 3);
            // With radius 11 and centres at y 78 to 90, the coins cross the body's top edge at 84.
            // The body then covers what lies below it, so they look piled inside.
            foreach (var (x, y) in new[] { (50f, 84f), (70f, 78f), (92f, 82f), (110f, 86f), (60f, 90f), (100f, 90f) })
            {
                DrawCoin(c, x, y, 11);
            }

            DrawGem(c, 82, 72, 11);
        }

        var body = c.Path().RoundRect(18, 84, 124, 62, 8);
        Toon.Blob(c, body, wood, 3.5f, 8);
        c.Stroke(c.Path().MoveTo(22, 114).LineTo(138, 114), 2.5f, Toon.Ink, 0.5f);
        foreach (var x in new[] { 38f, 122f })
        {
            Toon.Flat(c, c.Path().Rect(x - 7, 84, 14, 62), gold, 2.5f);
        }

        if (!open)
        {
            var lid = c.Path().MoveTo(18, 90).QuadTo(20, 40, 80, 38).QuadTo(140, 40, 142, 90).Close();
            Toon.Blob(c, lid, wood.Lighten(0.05f), 3.5f, 7);
            foreach (var x in new[] { 38f, 122f })
            {
                var band = c.Path().MoveTo(x - 7, 90).LineTo(x - 7, 44).LineTo(x + 7, 42).LineTo(x + 7, 90).Close();
                // The straight-sided band overshoots the lid's curved top, so its mask is
                // intersected with the lid's to trim it to the curve.
                c.Fill(lid.FillMask().Intersect(band.FillMask()), gold);
            }

            // The gold bands have just painted over the lid's edge, so the outline is stroked
            // again on top of them.
            c.Stroke(lid, 3.5f, Toon.Ink);
            // This strip spans y 86 to 96 and hides the seam where the lid's lower edge, at 90,
            // meets the body.
            Toon.Flat(c, c.Path().MoveTo(16, 86).LineTo(144, 86).LineTo(144, 96).LineTo(16, 96).Close(), gold, 3);
            Toon.Flat(c, c.Path().RoundRect(68, 84, 24, 30, 6), gold.Lighten(0.15f), 3);
            c.Fill(c.Path().Circle(80, 96, 4), Toon.Ink);
            c.Fill(c.Path().Rect(78, 98, 4, 8), Toon.Ink);
            Toon.Shine(c, 50, 56, 16, 6, -10, 0.45f);
        }
        else
        {
            Toon.Flat(c, c.Path().RoundRect(68, 90, 24, 20, 6), gold.Lighten(0.15f), 3);
        }
    }

    private static ArtImage Sunburst()
    {
        const int N = 576;
        var c = new Canvas(N, N);
        const float Cx = N / 2f;
        for (var i = 0; i < 16; i++)
        {
            c.Save();
            c.RotateAround(Cx, Cx, i * 22.5f);
            var half = i % 2 == 0 ? 32f : 18f;
            var ray = c.Path().Polygon(Cx - 6, Cx, Cx - half, 8, Cx + half, 8, Cx + 6, Cx);
            // Alpha falls to zero at y 8, where the ray ends, so its flat outer edge does not
            // show. Rays are 12 wide at the centre and open to 64 or 36 in turn.
            c.Fill(ray, c.Linear(0, Cx, 0, 8, (0f, Rgba.Hex("#fff6c0").WithAlpha(0.75f)), (0.55f, Rgba.Hex("#ffe07a").WithAlpha(0.45f)), (1f, Rgba.Hex("#ffd04a").WithAlpha(0f))));
            c.Restore();
        }

        // Drawn last so that it softens the centre, where all sixteen rays overlap.
        Toon.Glow(c, Cx, Cx, 150, Rgba.Hex("#fff2b0"), 0.8f);
        return c.ToImage(Sprites.Centre("sunburst", N, N));
    }

    private static ArtImage Spark()
    {
        const int N = 32;
        var c = new Canvas(N, N);
        // The gradient reaches zero alpha at the circle's own radius of 15.5, which gives a soft
        // edge and leaves half a pixel free on each side.
        c.Fill(c.Path().Circle(16, 16, 15.5f), c.Radial(16, 16, 15.5f, (0f, Rgba.White), (0.3f, Rgba.White.WithAlpha(0.75f)), (1f, Rgba.White.WithAlpha(0f))));
        return c.ToImage(Sprites.Centre("spark", N, N));
    }
}
