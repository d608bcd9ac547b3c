/*
 * Paints one staff sprite per enchant level, named staff_1 to staff_15. Register pairs each name
 * with a delegate, and Build paints the picture when that delegate runs. The level decides
 * everything: palette, head shape, glow strength and, from 13 up, flames. Shaft and head go onto
 * one layer so that they are outlined together; the layer is then drawn over the halo and under
 * the front flames and twinkles. The helpers keep no state and paint straight onto the canvas they
 * are given, so the order of calls decides what covers what.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The fifteen staves of the enchant levels, each more ornate than the last: wood, silver, gold, crystal, then
/// flame. Drawn upright on a 128 x 272 grid; the grip (the pivot) sits 30 % up from the bottom.
/// </summary>
internal static class StaffArt
{
    /// <summary>
    /// Width and height are used by the registered entry, the canvas and the sprite description,
    /// which have to agree. Parts are placed with plain y values on this grid, so a new height does
    /// not move them.
    /// </summary>
    private const int W = 128;
    private const int H = 272;
    /// <summary>
    /// The shaft's centre line, half of W. Parts take their x positions from it, so it has to
    /// change together with W.
    /// </summary>
    private const float Cx = 64f;
    private const float InkW = 3f;

    /// <summary>
    /// The order carries meaning: Build casts level - 1 to this type, so level 1 is Curl, level 8
    /// is DoubleRing and level 15 is Sun. Inserting or moving a member gives other levels a
    /// different head without a compile error.
    /// </summary>
    private enum Head
    {
        Curl,
        Leaf,
        Fork,
        Claw,
        Crescent,
        Winged,
        Ring,
        DoubleRing,
        GrandWings,
        Shard,
        Cluster,
        Orbit,
        FlameOrb,
        Blaze,
        Sun,
    }

    public static void Register(List<ArtEntry> list)
    {
        for (var lv = 1; lv <= 15; lv++)
        {
            // A for loop has one variable shared by every closure made in it, so a delegate run
            // after the loop would read lv as 16. This copy keeps the value of the current turn.
            var level = lv;
            var name = "staff_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new ArtEntry(name, W, H, () => Build(name, level)));
        }
    }

    private static ArtImage Build(string name, int level)
    {
        var c = new Canvas(W, H);
        var (shaft, trim, gem) = Palette(level);
        var head = (Head)(level - 1);
        // The glow rises by tier and is 0 for levels 1 to 3, which turns off both the halo and the
        // twinkles below. At level 5 it is 0.35, giving a halo radius of 34 + 9.1 = 43.1 and a
        // strength of about 0.51; levels 13 to 15 reach radius 60 and strength 0.8.
        var glow = level switch
        {
            <= 3 => 0f,
            <= 6 => 0.35f,
            <= 9 => 0.6f,
            <= 12 => 0.8f,
            _ => 1f,
        };

        var body = c.Layer();
        // The back flames go onto the layer first, so the shaft and head cover them, and they are
        // included in the outline pass.
        if (level >= 13)
        {
            FlameBack(body, level);
        }

        Shaft(body, level, shaft, trim);
        DrawHead(body, head, shaft, trim, gem);
        body.Outline(Toon.Ink, 1.5f);
        if (glow > 0)
        {
            // The halo is painted on the canvas before the layer is drawn, so it shines from
            // behind the staff instead of washing over it.
            Toon.Glow(c, Cx, 44, 34 + (glow * 26), gem, 0.35f + (glow * 0.45f));
        }

        c.Draw(body);
        if (level >= 13)
        {
            FlameFront(c, level);
        }

        if (glow > 0)
        {
            Toon.Twinkle(c, Cx + 26, 30, 4 + (glow * 5), gem.Lighten(0.5f));
            if (level >= 8)
            {
                Toon.Twinkle(c, Cx - 28, 66, 3 + (glow * 4), gem.Lighten(0.6f));
            }
        }

        // A pivot 0.3 up from the bottom lies 190.4 below the top, inside the grip that Shaft
        // paints from y 174 to 208. If the grip moves, this fraction has to follow.
        return c.ToImage(Sprites.World(name, W, H, 0.5f, 0.3f));
    }

    /// <summary>
    /// The gem colour also tints the halo and twinkles in Build, so changing it affects more than
    /// the stone. The last arm is level 15 and would also take any value outside 1 to 14.
    /// </summary>
    private static (Rgba Shaft, Rgba Trim, Rgba Gem) Palette(int level) => level switch
    {
        1 => (Rgba.Hex("#9a6a3c"), Rgba.Hex("#6b4424"), Rgba.Hex("#c8a070")),
        2 => (Rgba.Hex("#a0703e"), Rgba.Hex("#5fae4a"), Rgba.Hex("#6fe07a")),
        3 => (Rgba.Hex("#8a5a34"), Rgba.Hex("#c9a66b"), Rgba.Hex("#ff5a5a")),
        4 => (Rgba.Hex("#c9d2de"), Rgba.Hex("#8d99aa"), Rgba.Hex("#4aa8ff")),
        5 => (Rgba.Hex("#d3dbe6"), Rgba.Hex("#9aa6b8"), Rgba.Hex("#6fc8ff")),
        6 => (Rgba.Hex("#dbe2ec"), Rgba.Hex("#a4b0c2"), Rgba.Hex("#5a7bff")),
        7 => (Rgba.Hex("#f2c24e"), Rgba.Hex("#b57d22"), Rgba.Hex("#ff3d5a")),
        8 => (Rgba.Hex("#f6cb58"), Rgba.Hex("#b8801f"), Rgba.Hex("#3fe08a")),
        9 => (Rgba.Hex("#ffd45e"), Rgba.Hex("#c0861c"), Rgba.Hex("#ffb02e")),
        10 => (Rgba.Hex("#bfefff"), Rgba.Hex("#6fb8d8"), Rgba.Hex("#7ff0ff")),
        11 => (Rgba.Hex("#c9e6ff"), Rgba.Hex("#7fa0e0"), Rgba.Hex("#b58cff")),
        12 => (Rgba.Hex("#e0f6ff"), Rgba.Hex("#8fc8f0"), Rgba.Hex("#ff8cf0")),
        13 => (Rgba.Hex("#3a2d3a"), Rgba.Hex("#8a3a2a"), Rgba.Hex("#ff8a2a")),
        14 => (Rgba.Hex("#4a2a2a"), Rgba.Hex("#e0a030"), Rgba.Hex("#ff6a1a")),
        _ => (Rgba.Hex("#2c2230"), Rgba.Hex("#ffc83a"), Rgba.Hex("#ffd04a")),
    };

    private static void Shaft(Canvas c, int level, Rgba shaft, Rgba trim)
    {
        // The shaft ends at y 60, below the centre of the head. DrawHead paints over this end
        // afterwards, so a head has to reach down past 60 or a gap shows.
        var top = 60f;
        var p = c.Path().MoveTo(Cx - 5, top).LineTo(Cx + 5, top).LineTo(Cx + 6.5f, 262).QuadTo(Cx, 268, Cx - 6.5f, 262).Close();
        Toon.Blob(c, p, shaft, InkW, 3, 0.3f, 0.3f);
        if (level <= 3)
        {
            // Wood grain and a knot.
            c.Stroke(c.Path().MoveTo(Cx - 1, 80).QuadTo(Cx + 2, 130, Cx - 1, 170), 1.5f, shaft.Darken(0.35f), 0.7f);
            c.Fill(c.Path().Ellipse(Cx + 1, 118, 3, 4.5f), shaft.Darken(0.4f));
        }
        else
        {
            // Metal or crystal shafts get rings.
            foreach (var y in new[] { 92f, 150f, 232f })
            {
                // Each ring is 16 wide on a shaft 10 to 13 wide, so it stands out on both sides.
                // The three heights keep clear of the grip between 174 and 208.
                Toon.Flat(c, c.Path().RoundRect(Cx - 8, y, 16, 6, 2.5f), trim, 2);
            }
        }

        // Leather grip around the hand's place.
        var grip = level >= 7 ? Rgba.Hex("#7a2a3a") : Rgba.Hex("#5a3a26");
        Toon.Flat(c, c.Path().RoundRect(Cx - 7.5f, 174, 15, 34, 4), grip, 2.5f);
        // Four slanted wraps, 8 apart: the left ends fall at 180, 188, 196 and 204 and the right
        // ends 4 higher, all within the grip.
        for (var i = 0; i < 4; i++)
        {
            c.Stroke(c.Path().MoveTo(Cx - 7, 180 + (i * 8)).LineTo(Cx + 7, 176 + (i * 8)), 1.5f, Toon.Ink, 0.55f);
        }

        // Foot cap.
        Toon.Flat(c, c.Path().MoveTo(Cx - 7, 250).LineTo(Cx + 7, 250).LineTo(Cx + 4, 266).LineTo(Cx - 4, 266).Close(), level <= 3 ? shaft.Darken(0.3f) : trim, 2.5f);
    }

    /// <summary>
    /// Paints the top of the staff over the end of the shaft. Within a case later calls cover
    /// earlier ones, so a stone comes before the claw or ring that closes around it. The default
    /// arm is the Sun head of level 15.
    /// </summary>
    private static void DrawHead(Canvas c, Head head, Rgba shaft, Rgba trim, Rgba gem)
    {
        switch (head)
        {
            case Head.Curl:
                {
                    var curl = c.Path().MoveTo(Cx, 70).CubicTo(Cx - 2, 40, Cx + 26, 28, Cx + 24, 50).CubicTo(Cx + 22, 64, Cx + 6, 60, Cx + 8, 50);
                    Toon.Limb(c, curl, 10, shaft, 3);
                    c.Fill(c.Path().Ellipse(Cx - 6, 80, 6, 4, 30), Rgba.Hex("#6fae4a"));
                    c.Stroke(c.Path().Ellipse(Cx - 6, 80, 6, 4, 30), 2, Toon.Ink);
                    break;
                }

            case Head.Leaf:
                {
                    var fork = c.Path().MoveTo(Cx, 72).QuadTo(Cx - 14, 50, Cx - 18, 34);
                    var fork2 = c.Path().MoveTo(Cx, 72).QuadTo(Cx + 14, 50, Cx + 18, 34);
                    Toon.Limb(c, fork, 8, shaft, 3);
                    Toon.Limb(c, fork2, 8, shaft, 3);
                    Gem(c, Cx, 46, 11, gem);
                    Leaf(c, Cx - 20, 70, -40, trim);
                    Leaf(c, Cx + 18, 78, 30, trim);
                    break;
                }

            case Head.Fork:
                {
                    var knob = c.Path().Ellipse(Cx, 64, 12, 9);
                    Toon.Blob(c, knob, shaft, InkW, 3);
                    var prongs = c.Path().MoveTo(Cx - 10, 62).QuadTo(Cx - 22, 40, Cx - 8, 20).LineTo(Cx - 5, 30).QuadTo(Cx - 12, 44, Cx - 2, 58).Close();
                    var prongs2 = c.Path().MoveTo(Cx + 10, 62).QuadTo(Cx + 22, 40, Cx + 8, 20).LineTo(Cx + 5, 30).QuadTo(Cx + 12, 44, Cx + 2, 58).Close();
                    // The gem goes between the knob and the prongs, so that the prongs overlap its
                    // sides and seem to grip it.
                    Gem(c, Cx, 42, 12, gem);
                    Toon.Blob(c, prongs, shaft, InkW, 2);
                    Toon.Blob(c, prongs2, shaft, InkW, 2);
                    c.Stroke(c.Path().MoveTo(Cx - 7, 76).LineTo(Cx + 7, 84), 4, trim);
                    c.Stroke(c.Path().MoveTo(Cx - 7, 84).LineTo(Cx + 7, 92), 4, trim);
                    break;
                }

            case Head.Claw:
                {
                    Gem(c, Cx, 40, 14, gem);
                    Claw(c, shaft, trim, 40, 3);
                    break;
                }

            case Head.Crescent:
                {
                    // The crescent is a disc of radius 28 minus one of radius 24 set 14 higher.
                    // The disc ends at y 68 and the bite at y 50, so the moon is 18 thick at the
                    // bottom and its horns point up.
                    var moon = c.Path().Circle(Cx, 40, 28).FillMask().Subtract(c.Path().Circle(Cx, 26, 24).FillMask());
                    c.Fill(moon, c.Linear(0, 30, 0, 70, (0f, shaft.Lighten(0.4f)), (1f, trim)));
                    var outline = c.Path().Circle(Cx, 40, 28);
                    // What remains is the disc's 3-wide outline without the part inside the bite.
                    // The cut uses 22.5, which is 24 less half a line width, so the outer line
                    // runs on to meet the inner arc stroked next.
                    c.Fill(outline.StrokeMask(3).Intersect(moon.Union(outline.StrokeMask(3)).Subtract(c.Path().Circle(Cx, 26, 22.5f).FillMask())), Toon.Ink);
                    c.Stroke(c.Path().Arc(Cx, 26, 24, 24, 24, 156), 3, Toon.Ink);
                    Gem(c, Cx, 36, 10, gem);
                    break;
                }

            case Head.Winged:
                {
                    Wing(c, -1, shaft, 52, 0.8f);
                    Wing(c, 1, shaft, 52, 0.8f);
                    Gem(c, Cx, 40, 14, gem);
                    Claw(c, shaft, trim, 40, 2);
                    break;
                }

            case Head.Ring:
                {
                    Toon.Glow(c, Cx, 40, 26, gem, 0.5f);
                    Gem(c, Cx, 40, 13, gem);
                    // With r = 22 the band runs from radius 20 to 26, which leaves the gem of
                    // radius 13 clear inside it.
                    RingFrame(c, Cx, 40, 22, shaft, trim);
                    Toon.Blob(c, c.Path().Polygon(Cx - 10, 62, Cx + 10, 62, Cx + 5, 74, Cx - 5, 74), shaft, InkW, 2);
                    break;
                }

            case Head.DoubleRing:
                {
                    Toon.Glow(c, Cx, 40, 30, gem, 0.6f);
                    // The outer band covers radii 28 to 34 and the inner one 19 to 25, so a gap of
                    // 3 stays open between them, and the gem of radius 15 fits inside both.
                    RingFrame(c, Cx, 40, 30, shaft, trim);
                    Gem(c, Cx, 40, 15, gem);
                    RingFrame(c, Cx, 40, 21, shaft.Lighten(0.1f), trim);
                    Toon.Blob(c, c.Path().Star(Cx, 6, 8, 3.5f, 4), shaft.Lighten(0.2f), 2.5f, 2);
                    Toon.Blob(c, c.Path().Polygon(Cx - 12, 66, Cx + 12, 66, Cx + 5, 80, Cx - 5, 80), shaft, InkW, 2);
                    break;
                }

            case Head.GrandWings:
                {
                    Wing(c, -1, Rgba.Hex("#fff6e0"), 50, 1.05f);
                    Wing(c, 1, Rgba.Hex("#fff6e0"), 50, 1.05f);
                    Toon.Glow(c, Cx, 40, 32, gem, 0.7f);
                    Gem(c, Cx, 40, 17, gem);
                    RingFrame(c, Cx, 40, 24, shaft, trim);
                    Toon.Blob(c, c.Path().Star(Cx, 10, 9, 4, 4), shaft.Lighten(0.2f), 2.5f, 2);
                    break;
                }

            case Head.Shard:
                {
                    // The crystal stands from y 0 to 72, and the holder painted next starts at 68,
                    // hiding its flat base.
                    Crystal(c, Cx, 36, 13, 36, 0, gem);
                    Toon.Blob(c, c.Path().Polygon(Cx - 14, 68, Cx + 14, 68, Cx + 6, 80, Cx - 6, 80), trim, InkW, 2);
                    break;
                }

            case Head.Cluster:
                {
                    Toon.Glow(c, Cx, 38, 34, gem, 0.6f);
                    // The side crystals lean 22 degrees either way and come first, so the main
                    // crystal stands in front of them.
                    Crystal(c, Cx - 16, 44, 8, 24, -22, gem.Tint(shaft, 0.3f));
                    Crystal(c, Cx + 16, 44, 8, 24, 22, gem.Tint(shaft, 0.3f));
                    Crystal(c, Cx, 32, 13, 40, 0, gem);
                    Toon.Blob(c, c.Path().Polygon(Cx - 18, 68, Cx + 18, 68, Cx + 7, 82, Cx - 7, 82), trim, InkW, 2);
                    break;
                }

            case Head.Orbit:
                {
                    Toon.Glow(c, Cx, 36, 40, gem, 0.7f);
                    // The orbit line is stroked before the crystals, so it passes behind the large
                    // one and the small ones sit on top of it.
                    c.Stroke(c.Path().Ellipse(Cx, 40, 40, 12, -18), 3, Rgba.White, 0.7f);
                    Crystal(c, Cx, 36, 14, 42, 0, gem);
                    Crystal(c, Cx - 38, 52, 5, 13, -30, shaft);
                    Crystal(c, Cx + 36, 24, 5, 13, 30, shaft);
                    Crystal(c, Cx + 30, 58, 4, 10, 15, gem.Lighten(0.3f));
                    Claw(c, shaft, trim, 52, 2);
                    break;
                }

            case Head.FlameOrb:
                {
                    Gem(c, Cx, 40, 16, gem);
                    Claw(c, shaft, trim, 40, 3);
                    break;
                }

            case Head.Blaze:
                {
                    Wing(c, -1, Rgba.Hex("#5a2a2a"), 54, 0.85f);
                    Wing(c, 1, Rgba.Hex("#5a2a2a"), 54, 0.85f);
                    Gem(c, Cx, 40, 17, gem);
                    // Metal and trim are swapped here: the ring takes the bright trim colour and
                    // the studs the dark shaft colour.
                    RingFrame(c, Cx, 40, 23, trim, shaft);
                    break;
                }

            default:
                {
                    Wing(c, -1, Rgba.Hex("#ffe7a0"), 54, 1.1f);
                    Wing(c, 1, Rgba.Hex("#ffe7a0"), 54, 1.1f);
                    var sun = c.Path().Star(Cx, 38, 30, 21, 12);
                    Toon.Blob(c, sun, trim, 2.5f, 3, 0.2f, 0.3f);
                    // The stone has its own orange here, while the palette's gem colour still
                    // tints the halo and twinkles in Build.
                    Gem(c, Cx, 38, 17, Rgba.Hex("#ff7a1a"));
                    RingFrame(c, Cx, 38, 20, trim, Rgba.Hex("#a05a10"));
                    break;
                }
        }
    }

    /// <summary>
    /// The gradient centre sits up and to the left by 0.3 and 0.35 of the radius. The far rim is
    /// then about 1.46 r away, beyond the gradient's 1.3 r, so the lower right edge gets the full
    /// dark tone.
    /// </summary>
    private static void Gem(Canvas c, float x, float y, float r, Rgba colour)
    {
        Toon.Flat(c, c.Path().Circle(x, y, r), c.Radial(x - (r * 0.3f), y - (r * 0.35f), r * 1.3f, (0f, colour.Lighten(0.6f)), (0.5f, colour), (1f, colour.Darken(0.45f))), 2.5f);
        Toon.Shine(c, x - (r * 0.35f), y - (r * 0.4f), r * 0.35f, r * 0.22f, -35, 0.85f);
    }

    /// <summary>
    /// A cup 24 below the gem's centre with prongs rising around it. It has to be painted after the
    /// gem, because the prongs cross in front.
    /// </summary>
    private static void Claw(Canvas c, Rgba metal, Rgba trim, float gemY, int prongs)
    {
        var baseY = gemY + 24;
        Toon.Blob(c, c.Path().MoveTo(Cx - 14, baseY - 4).QuadTo(Cx, baseY + 6, Cx + 14, baseY - 4).LineTo(Cx + 6, baseY + 12).LineTo(Cx - 6, baseY + 12).Close(), metal, InkW, 2);
        // Only the value 3 adds the middle prong; any other number gives two.
        var offsets = prongs == 3 ? new[] { -1f, 0f, 1f } : new[] { -1f, 1f };
        foreach (var o in offsets)
        {
            var tipX = Cx + (o * 15);
            // For a gem at y 40 the middle prong ends at y 20, and the side ones at y 30, 15 to
            // either side of the centre line.
            var tipY = o == 0 ? gemY - 20 : gemY - 10;
            var p = c.Path().MoveTo(Cx + (o * 6), baseY - 2).QuadTo(Cx + (o * 20), gemY + 6, tipX, tipY);
            Toon.Limb(c, p, 5, metal, 2.5f);
        }

        Toon.Flat(c, c.Path().Circle(Cx, baseY + 4, 4), trim, 2);
    }

    /// <summary>
    /// The metal band runs from r - 2 to r + 4, with the second circle cut out as a hole so that
    /// the gem shows through. The studs sit on its middle, r + 1, at 45, 135, 225 and 315 degrees,
    /// clear of the top and the shaft.
    /// </summary>
    private static void RingFrame(Canvas c, float x, float y, float r, Rgba metal, Rgba trim)
    {
        var ring = c.Path().Circle(x, y, r + 4).Circle(x, y, r - 2).AsHole();
        Toon.Blob(c, ring, metal, 2.5f, 2, 0.25f, 0.35f);
        for (var i = 0; i < 4; i++)
        {
            var a = (i * 90f + 45f) * MathF.PI / 180f;
            Toon.Flat(c, c.Path().Circle(x + (MathF.Cos(a) * (r + 1)), y + (MathF.Sin(a) * (r + 1)), 3), trim, 1.5f);
        }
    }

    /// <summary>
    /// Paints one wing; side is 1 for the right and -1 for the left, which mirrors the same path
    /// through a negative x scale. The tip is 58 from the centre line, so size 1.1 reaches 63.8 of
    /// the 64 available and anything larger is cut off at the picture's edge.
    /// </summary>
    private static void Wing(Canvas c, float side, Rgba colour, float y, float size)
    {
        c.Save();
        c.Translate(Cx, y);
        c.Scale(side * size, size);
        var p = c.Path().MoveTo(6, 0).CubicTo(20, -20, 42, -30, 58, -34).CubicTo(54, -24, 50, -20, 46, -16).CubicTo(52, -14, 54, -12, 52, -6).CubicTo(44, -4, 40, -2, 38, 0).CubicTo(42, 4, 42, 6, 38, 10).CubicTo(26, 12, 14, 10, 6, 6).Close();
        // Blob shades from the finished mask and shifts it in pixels, so the light stays at the
        // upper left on the mirrored wing too.
        Toon.Blob(c, p, colour, 2.5f, 3, 0.22f, 0.3f);
        c.Stroke(c.Path().MoveTo(14, -4).QuadTo(28, -12, 44, -18), 1.5f, Toon.Ink, 0.5f);
        c.Restore();
    }

    /// <summary>
    /// Both curves have their control points 9 off the axis, and a quadratic curve reaches half of
    /// that, so the leaf is 20 long and 9 thick. Save and Restore keep the turn from reaching later
    /// parts.
    /// </summary>
    private static void Leaf(Canvas c, float x, float y, float rot, Rgba colour)
    {
        c.Save();
        c.RotateAround(x, y, rot);
        var p = c.Path().MoveTo(x - 10, y).QuadTo(x, y - 9, x + 10, y).QuadTo(x, y + 9, x - 10, y).Close();
        Toon.Blob(c, p, colour, 2.5f, 2);
        c.Stroke(c.Path().MoveTo(x - 8, y).LineTo(x + 8, y), 1.5f, colour.Darken(0.4f));
        c.Restore();
    }

    /// <summary>
    /// Here hw and hh are half the width and half the height. The point is at y - hh, the widest
    /// place at 0.35 hh above the centre, and the base narrows to 0.7 of the width. The rotation is
    /// undone before returning.
    /// </summary>
    private static void Crystal(Canvas c, float x, float y, float hw, float hh, float rot, Rgba colour)
    {
        c.Save();
        c.RotateAround(x, y, rot);
        var outer = c.Path().Polygon(x, y - hh, x + hw, y - (hh * 0.35f), x + (hw * 0.7f), y + hh, x - (hw * 0.7f), y + hh, x - hw, y - (hh * 0.35f));
        c.Fill(outer, c.Linear(x - hw, y - hh, x + hw, y + hh, (0f, colour.Lighten(0.7f)), (0.5f, colour), (1f, colour.Darken(0.4f))));
        // The darker right-hand face shares the outer edge and ends on the line from the tip to
        // just right of the base's middle, which the white stroke then marks as a ridge.
        var facet = c.Path().Polygon(x, y - hh, x + hw, y - (hh * 0.35f), x + (hw * 0.7f), y + hh, x + (hw * 0.1f), y + hh);
        c.Fill(facet, colour.Darken(0.25f), 0.45f);
        c.Stroke(c.Path().MoveTo(x, y - hh).LineTo(x + (hw * 0.1f), y + hh), 1.5f, Rgba.White, 0.6f);
        c.Stroke(outer, 2.5f, Toon.Ink);
        c.Restore();
    }

    private static void FlameBack(Canvas c, int level)
    {
        // One factor scales sizes and side offsets alike, so the three flames keep their
        // arrangement as they grow. At level 15 the side flames stand 16 x 1.25 = 20 from the
        // centre.
        var size = level switch
        {
            13 => 0.8f,
            14 => 1.05f,
            _ => 1.25f,
        };
        FlameArt.Flame(c, Cx, 64, 30 * size, 62 * size, 0, FlameArt.Fire);
        FlameArt.Flame(c, Cx - (16 * size), 62, 16 * size, 40 * size, -18, FlameArt.Fire);
        FlameArt.Flame(c, Cx + (16 * size), 62, 16 * size, 40 * size, 18, FlameArt.Fire);
    }

    private static void FlameFront(Canvas c, int level)
    {
        // Gives 2, 3 and 4 small flames for levels 13, 14 and 15.
        var n = level - 11;
        for (var i = 0; i < n; i++)
        {
            // Offsets are counted from the middle of the row, so it stays centred for odd and even
            // counts. Four flames give -1.5, -0.5, 0.5 and 1.5, or x 43, 57, 71 and 85, with the
            // outer two 6 lower than the inner ones.
            var x = Cx + ((i - ((n - 1) / 2f)) * 14);
            FlameArt.Flame(c, x, 30 + (MathF.Abs(i - ((n - 1) / 2f)) * 6), 6, 14, (i - ((n - 1) / 2f)) * 8, FlameArt.Fire, 0.8f);
        }

        // The glow is added last, over the finished staff, with radius 44, 52 or 60 for the three
        // levels.
        Toon.Glow(c, Cx, 40, 44 + (level - 13) * 8, Rgba.Hex("#ff9a3a"), 0.6f);
    }
}
