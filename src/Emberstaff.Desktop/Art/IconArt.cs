/*
 * Fills a list with named picture entries and holds the code that paints them. Registration only
 * stores a closure per entry, so no canvas is made until an entry's closure runs. For the 96 x 96
 * entries that closure goes through one shared builder, which makes the canvas, hands a layer to a
 * drawing method, inks the layer's silhouette and turns the result into an image; the coin and gem
 * entries go to the effect art instead. Drawing methods share no mutable state and paint back to
 * front in fixed grid coordinates, so the order of their calls decides what covers what.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// Tab icons, upgrade-row icons (on coloured badges) and the small buttons' icons, each on a 96 x 96 grid
/// with an ink silhouette so it reads on any panel.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Canvas size and drawing grid in one. The figures use literal coordinates around the centre
    /// (48, 48), so changing this alone would resize the canvas without moving or scaling them.
    /// </summary>
    private const int N = 96;
    private const float InkW = 3.5f;

    public static void Register(List<ArtEntry> list)
    {
        // A null badge leaves the figure on a transparent ground; a colour puts it, scaled down,
        // on a rounded tile.
        Add(list, "tab_upgrade", null, UpArrow);
        Add(list, "tab_spell", null, SpellBook);
        Add(list, "tab_pet", null, Paw);
        Add(list, "tab_staves", null, Staff);
        Add(list, "tab_artifact", null, Amulet);
        Add(list, "tab_skin", null, Hat);
        Add(list, "icon_atk", Rgba.Hex("#e0404a"), Sword);
        Add(list, "icon_cridmg", Rgba.Hex("#ff8a2a"), Burst);
        Add(list, "icon_cri", Rgba.Hex("#5a4a8a"), Crosshair);
        Add(list, "icon_speed", Rgba.Hex("#3a8ad8"), Hourglass);
        Add(list, "icon_missile", Rgba.Hex("#a03ab8"), Missiles);
        Add(list, "icon_laser", Rgba.Hex("#1f4a9a"), Laser);
        Add(list, "icon_bolt", Rgba.Hex("#4a3ab8"), Bolt);
        Add(list, "icon_sun", Rgba.Hex("#e07a1a"), Sun);
        // These two are 64 x 64 and bypass Add, so they get neither the badge nor the silhouette
        // outline that Build gives the others.
        list.Add(new("icon_coin", 64, 64, () => EffectArt.Coin("icon_coin", 64, false)));
        list.Add(new("icon_gem", 64, 64, () => EffectArt.Gem("icon_gem", 64, false)));
        Add(list, "icon_shop", null, Shop);
        Add(list, "icon_reborn", null, Reborn);
        Add(list, "icon_settings", null, Gear);
        Add(list, "icon_stats", null, Stats);
        Add(list, "icon_menu", null, Menu);
        Add(list, "icon_trophy", null, Trophy);
        Add(list, "icon_medal", null, Medal);
        Add(list, "icon_chat", null, Chat);
        // Speaker takes a flag besides the canvas, so a lambda fixes it to fit the Action that Add
        // expects.
        Add(list, "icon_sound_on", null, c => Speaker(c, true));
        Add(list, "icon_sound_off", null, c => Speaker(c, false));
    }

    /// <summary>
    /// The name is used twice, as the entry's key in the list and later by Build for the sprite, so
    /// both always agree.
    /// </summary>
    private static void Add(List<ArtEntry> list, string name, Rgba? badge, Action<Canvas> draw) =>
        list.Add(new(name, N, N, () => Build(name, badge, draw)));

    /// <summary>
    /// Draws the figure on a layer of its own so that Outline traces the finished silhouette once,
    /// and not the badge or the separate shapes. The layer must be outlined before it is drawn onto
    /// the canvas.
    /// </summary>
    private static ArtImage Build(string name, Rgba? badge, Action<Canvas> draw)
    {
        var c = new Canvas(N, N);
        if (badge is { } b)
        {
            // The tile runs from 3 to 93; its 4-wide border, centred on that edge, reaches 1 to 95
            // and so stays inside the canvas.
            c.Fill(c.Path().RoundRect(3, 3, N - 6, N - 6, 20), c.Radial(48, 34, 74, (0f, b.Lighten(0.35f)), (1f, b.Darken(0.35f))));
            c.Fill(c.Path().RoundRect(8, 7, N - 16, 30, 14), Rgba.White, 0.16f);
            var fig = c.Layer();
            // Scales about the centre, not the corner: a coordinate of 8 lands at 48 + (8 - 48) *
            // 0.8 = 16. The transform has to be set before the figure is drawn.
            fig.Translate(48, 48);
            fig.Scale(0.8f);
            fig.Translate(-48, -48);
            draw(fig);
            fig.Outline(Toon.Ink, 1.5f);
            c.Draw(fig);
            // Stroked last, so the border stays whole even where a figure or its outline comes
            // near the edge.
            c.Stroke(c.Path().RoundRect(3, 3, N - 6, N - 6, 20), 4, Toon.Ink);
        }
        else
        {
            var fig = c.Layer();
            draw(fig);
            fig.Outline(Toon.Ink, 2f);
            c.Draw(fig);
        }

        return c.ToImage(Sprites.Ui(name, N, N));
    }

    private static void UpArrow(Canvas c)
    {
        var p = c.Path().Polygon(48, 8, 86, 48, 64, 48, 64, 86, 32, 86, 32, 48, 10, 48);
        Toon.Blob(c, p, Rgba.Hex("#5ad84a"), InkW, 7, 0.3f, 0.35f);
        Toon.Twinkle(c, 78, 20, 9, Rgba.Hex("#fff6a0"));
    }

    private static void SpellBook(Canvas c)
    {
        Toon.Blob(c, c.Path().RoundRect(18, 14, 60, 72, 8), Rgba.Hex("#7a3ac4"), InkW, 6);
        Toon.Flat(c, c.Path().Rect(70, 20, 10, 62), Rgba.Hex("#fff4dc"), 3);
        Toon.Flat(c, c.Path().Rect(18, 14, 12, 72), Rgba.Hex("#5a2a9a"), 3);
        c.Fill(c.Path().Star(50, 48, 16, 7, 5), Rgba.Hex("#ffd23a"));
        c.Stroke(c.Path().Star(50, 48, 16, 7, 5), 2.5f, Toon.Ink);
        // Laid over the book and star, not behind them, so it brightens both; at 0.35 the star's
        // ink still shows.
        Toon.Glow(c, 50, 48, 26, Rgba.Hex("#ffe27a"), 0.35f);
    }

    private static void Paw(Canvas c)
    {
        var fur = Rgba.Hex("#ff9a3a");
        // A closed curve mirrored about x = 48. The point at (48, 80), between two at y 86, pulls
        // the lower edge up into two lobes.
        Toon.Blob(c, c.Path().Spline(true, 48, 46, 68, 56, 72, 76, 58, 86, 48, 80, 38, 86, 24, 76, 28, 56), fur, InkW, 6);
        foreach (var (x, y, r) in new[] { (22f, 42f, 9f), (38f, 24f, 10f), (60f, 24f, 10f), (76f, 42f, 9f) })
        {
            Toon.Blob(c, c.Path().Ellipse(x, y, r, r * 1.2f), fur, InkW, 3);
        }
    }

    private static void Staff(Canvas c)
    {
        // The staff is laid out upright and turned 35 degrees as a whole. Restore comes before the
        // twinkle, which would otherwise swing round with the staff instead of sitting at (20,
        // 22).
        c.Save();
        c.RotateAround(48, 48, 35);
        Toon.Limb(c, Toon.Line(c, 48, 30, 48, 92), 9, Rgba.Hex("#a0703e"), 3);
        // The orb reaches down to y 34 and covers the top of the shaft, which starts at 30. The
        // two prongs come later so that they grip the orb from the front.
        Toon.Blob(c, c.Path().Circle(48, 20, 14), Rgba.Hex("#4ad8ff"), InkW, 4, 0.3f, 0.4f);
        Toon.Limb(c, c.Path().MoveTo(40, 36).QuadTo(30, 20, 38, 6), 5, Rgba.Hex("#ffc83a"), 2.5f);
        Toon.Limb(c, c.Path().MoveTo(56, 36).QuadTo(66, 20, 58, 6), 5, Rgba.Hex("#ffc83a"), 2.5f);
        c.Restore();
        Toon.Twinkle(c, 20, 22, 8, Rgba.Hex("#cff6ff"));
    }

    private static void Amulet(Canvas c)
    {
        // The curve does not reach its control point: its middle is at y (10 + 2 * 44 + 10) / 4 =
        // 27, just above the disc's top at 58 - 28 = 30. Move the cord and the disc together.
        c.Stroke(c.Path().MoveTo(22, 10).QuadTo(48, 44, 74, 10), 4, Rgba.Hex("#d8a83a"));
        Toon.Blob(c, c.Path().Circle(48, 58, 28), Rgba.Hex("#ffc83a"), InkW, 5, 0.3f, 0.35f);
        Toon.Flat(c, c.Path().Circle(48, 58, 15), c.Radial(44, 54, 18, (0f, Rgba.Hex("#ffb0b0")), (1f, Rgba.Hex("#c0102a"))), 3);
        Toon.Shine(c, 43, 52, 5, 3);
        for (var i = 0; i < 6; i++)
        {
            // Six beads 60 degrees apart, the first at (70, 58). At radius 22 they span 19.5 to
            // 24.5, between the gem's edge at 15 and the disc's at 28.
            var a = i * MathF.PI / 3;
            c.Fill(c.Path().Circle(48 + (MathF.Cos(a) * 22), 58 + (MathF.Sin(a) * 22), 2.5f), Rgba.Hex("#fff2b0"));
        }
    }

    private static void Hat(Canvas c)
    {
        var cone = c.Path().MoveTo(22, 70).CubicTo(30, 48, 40, 30, 30, 6).CubicTo(58, 14, 66, 44, 76, 70).Close();
        Toon.Blob(c, cone, Rgba.Hex("#3f6fe0"), InkW, 6);
        Toon.Blob(c, c.Path().Ellipse(48, 74, 42, 11), Rgba.Hex("#3057c8"), InkW, 3);
        // The band is a plain strip cut to the cone's outline, so it follows the slanting sides.
        // It comes after the brim, whose top at y 63 would otherwise cover the band's lower part.
        c.Fill(cone.FillMask().Intersect(c.Path().Rect(0, 58, 96, 12).FillMask()), Rgba.Hex("#ffd166"));
        c.Fill(c.Path().Star(48, 40, 8, 3.5f, 5), Rgba.Hex("#ffe27a"));
    }

    private static void Sword(Canvas c)
    {
        // Drawn upright, then turned 45 degrees about the centre. Upright, the pommel touches the
        // grid's edge at y 96; turned, its centre is about 30 from the middle on both axes, which
        // leaves room for its ink.
        c.Save();
        c.RotateAround(48, 48, 45);
        Toon.Blob(c, c.Path().Polygon(42, 64, 42, 18, 48, 4, 54, 18, 54, 64), Rgba.Hex("#e0e8f4"), InkW, 3, 0.3f, 0.4f);
        c.Stroke(c.Path().MoveTo(48, 14).LineTo(48, 60), 2, Rgba.Hex("#8a96aa"));
        Toon.Flat(c, c.Path().RoundRect(28, 62, 40, 9, 4), Rgba.Hex("#ffc83a"), 3);
        Toon.Limb(c, Toon.Line(c, 48, 72, 48, 86), 8, Rgba.Hex("#7a3a2a"), 3);
        Toon.Flat(c, c.Path().Circle(48, 90, 6), Rgba.Hex("#ffc83a"), 3);
        c.Restore();
    }

    private static void Burst(Canvas c)
    {
        Toon.Glow(c, 48, 48, 46, Rgba.Hex("#ffd23a"), 0.5f);
        Toon.Flat(c, c.Path().Star(48, 48, 42, 20, 10, 8), Rgba.Hex("#ff4a2a"), InkW);
        // Ten points are 36 degrees apart, so turning this star to 26 against the red one's 8 puts
        // its points halfway between the red ones.
        Toon.Flat(c, c.Path().Star(48, 48, 28, 14, 10, 26), Rgba.Hex("#ffd23a"), 0);
        c.Fill(c.Path().RoundRect(43, 28, 10, 26, 4), Toon.Ink);
        c.Fill(c.Path().Circle(48, 64, 5.5f), Toon.Ink);
    }

    private static void Crosshair(Canvas c)
    {
        var red = Rgba.Hex("#ff4a4a");
        // An ink stroke of 10 under a coloured one of 5 leaves a rim of 2.5 on both sides. The
        // wide stroke must come first or it would hide the colour.
        c.Stroke(c.Path().Circle(48, 48, 30), 10, Toon.Ink);
        c.Stroke(c.Path().Circle(48, 48, 30), 5, red);
        // The arms cross the ring at radius 30 and stop 18 short of the centre, which leaves a gap
        // of 10 around the dot of radius 8.
        foreach (var (x0, y0, x1, y1) in new[] { (48f, 4f, 48f, 30f), (48f, 66f, 48f, 92f), (4f, 48f, 30f, 48f), (66f, 48f, 92f, 48f) })
        {
            c.Stroke(Toon.Line(c, x0, y0, x1, y1), 10, Toon.Ink);
            c.Stroke(Toon.Line(c, x0, y0, x1, y1), 5, Rgba.White);
        }

        Toon.Flat(c, c.Path().Circle(48, 48, 8), red, 3);
    }

    private static void Hourglass(Canvas c)
    {
        var glass = c.Path().MoveTo(28, 18).LineTo(68, 18).QuadTo(68, 40, 52, 48).QuadTo(68, 56, 68, 78).LineTo(28, 78).QuadTo(28, 56, 44, 48).QuadTo(28, 40, 28, 18).Close();
        c.Fill(glass, Rgba.Hex("#dff4ff"), 0.9f);
        // Intersecting with the glass keeps the sand inside the walls if either shape is changed.
        // The glass is stroked only after the sand, so its ink stays on top.
        c.Fill(glass.FillMask().Intersect(c.Path().Polygon(30, 78, 66, 78, 56, 62, 40, 62).FillMask()), Rgba.Hex("#ffc83a"));
        c.Fill(glass.FillMask().Intersect(c.Path().Polygon(34, 28, 62, 28, 48, 44).FillMask()), Rgba.Hex("#ffc83a"));
        c.Stroke(c.Path().MoveTo(48, 44).LineTo(48, 64), 2.5f, Rgba.Hex("#ffc83a"));
        c.Stroke(glass, InkW, Toon.Ink);
        foreach (var y in new[] { 10f, 78f })
        {
            Toon.Blob(c, c.Path().RoundRect(20, y, 56, 10, 4), Rgba.Hex("#a0703e"), 3, 2);
        }
    }

    private static void Missiles(Canvas c)
    {
        // Steps of 20 right and 20 up along the diagonal. A head's tip is at (x + 14, y - 14), so
        // the last one ends at (84, 10).
        foreach (var (x, y) in new[] { (30f, 64f), (50f, 44f), (70f, 24f) })
        {
            var trail = c.Path().MoveTo(x + 6, y - 6).LineTo(x - 24, y + 24).LineTo(x - 6, y + 6).Close();
            c.Fill(trail, c.Linear(x - 24, y + 24, x, y, (0f, Rgba.Hex("#ff6ae8").WithAlpha(0f)), (1f, Rgba.Hex("#ffb0f4"))));
            Toon.Flat(c, c.Path().Polygon(x + 14, y - 14, x + 6, y + 6, x, y, x - 6, y - 6), c.Linear(x - 6, y, x + 14, y - 14, (0f, Rgba.Hex("#ff4ad8")), (1f, Rgba.Hex("#ffe0fa"))), 2.5f);
        }
    }

    private static void Laser(Canvas c)
    {
        Toon.Glow(c, 48, 60, 40, Rgba.Hex("#4aa8ff"), 0.8f);
        var beam = c.Path().Rect(36, 4, 24, 78);
        c.Fill(beam, c.Linear(36, 0, 60, 0, (0f, Rgba.Hex("#3a8aff")), (0.5f, Rgba.White), (1f, Rgba.Hex("#3a8aff"))));
        c.Stroke(beam, 3, Toon.Ink);
        // The beam ends square at y 82, the middle of this ellipse, which is drawn later to hide
        // that end.
        c.Fill(c.Path().Ellipse(48, 82, 30, 9), c.Radial(48, 82, 30, 9, (0f, Rgba.White), (1f, Rgba.Hex("#4aa8ff"))));
        c.Stroke(c.Path().Ellipse(48, 82, 30, 9), 3, Toon.Ink);
    }

    private static void Bolt(Canvas c)
    {
        var p = c.Path().Polygon(56, 4, 22, 52, 44, 52, 34, 92, 74, 38, 52, 38, 64, 4);
        Toon.Glow(c, 48, 48, 44, Rgba.Hex("#fff06a"), 0.5f);
        Toon.Blob(c, p, Rgba.Hex("#ffe03a"), InkW, 5, 0.25f, 0.4f);
    }

    private static void Sun(Canvas c)
    {
        Toon.Glow(c, 48, 48, 46, Rgba.Hex("#fff06a"), 0.6f);
        // The notches between the rays go in to 28 and the disc drawn next has radius 24, so an
        // orange ring stays visible around it.
        Toon.Flat(c, c.Path().Star(48, 48, 42, 28, 12), Rgba.Hex("#ffb02a"), 3);
        Toon.Blob(c, c.Path().Circle(48, 48, 24), Rgba.Hex("#ffe03a"), InkW, 4, 0.25f, 0.4f);
    }

    private static void Shop(Canvas c)
    {
        // The handle's ends go down to y 36, below the bag's top edge at 30, so the bag drawn
        // after it hides them.
        c.Stroke(c.Path().MoveTo(34, 36).QuadTo(34, 10, 48, 10).QuadTo(62, 10, 62, 36), 10, Toon.Ink);
        c.Stroke(c.Path().MoveTo(34, 36).QuadTo(34, 10, 48, 10).QuadTo(62, 10, 62, 36), 5, Rgba.Hex("#ffc83a"));
        var bag = c.Path().MoveTo(18, 30).LineTo(78, 30).LineTo(84, 88).LineTo(12, 88).Close();
        Toon.Blob(c, bag, Rgba.Hex("#e8404e"), InkW, 7, 0.3f, 0.3f);
        EffectArt.DrawCoin(c, 48, 60, 16);
    }

    private static void Reborn(Canvas c)
    {
        var gold = Rgba.Hex("#ffc83a");
        Toon.Glow(c, 48, 48, 40, Rgba.Hex("#c08aff"), 0.5f);
        // Two arcs of 130 degrees, half a turn apart, leave gaps of 50 degrees, about 26 units at
        // radius 30: enough for an arrowhead 14 long.
        foreach (var start in new[] { 200f, 20f })
        {
            var arc = c.Path().Arc(48, 48, 30, 30, start, start + 130);
            c.Stroke(arc, 14, Toon.Ink);
            c.Stroke(arc, 8, gold);
            var a = (start + 130) * MathF.PI / 180f;
            var tx = 48 + (MathF.Cos(a) * 30);
            var ty = 48 + (MathF.Sin(a) * 30);
            // The direction of travel at the arc's end, the derivative of (cos, sin). For the arc
            // from 20 to 150 degrees the end is about (22, 63) and the direction (-0.5, -0.87), so
            // the tip is near (15, 51). The head's other corners lie 13 to either side, at right
            // angles to it.
            var dirX = -MathF.Sin(a);
            var dirY = MathF.Cos(a);
            var head = c.Path().Polygon(tx + (dirX * 14), ty + (dirY * 14), tx - (dirY * 13), ty + (dirX * 13), tx + (dirY * 13), ty - (dirX * 13));
            Toon.Flat(c, head, gold, 3);
        }

        c.Fill(c.Path().Star(48, 48, 13, 5.5f, 5), Rgba.Hex("#c08aff"));
        c.Stroke(c.Path().Star(48, 48, 13, 5.5f, 5), 2.5f, Toon.Ink);
    }

    private static void Gear(Canvas c)
    {
        var p = c.Path();
        const int Teeth = 8;
        p.MoveTo(48 + 40, 48);
        for (var i = 0; i < Teeth * 4; i++)
        {
            var a = i * MathF.PI * 2 / (Teeth * 4);
            // Four steps of 11.25 degrees make one tooth: two at radius 40 for its flat top, then
            // two at 30 for the gap.
            var r = (i % 4) is 0 or 1 ? 40f : 30f;
            p.LineTo(48 + (MathF.Cos(a + 0.1f) * r), 48 + (MathF.Sin(a + 0.1f) * r));
        }

        p.Close().Circle(48, 48, 13).AsHole();
        Toon.Blob(c, p, Rgba.Hex("#b8c0d0"), InkW, 6, 0.3f, 0.35f);
    }

    private static void Stats(Canvas c)
    {
        foreach (var (x, h, col) in new[] { (14f, 34f, "#5ad84a"), (38f, 56f, "#4aa8ff"), (62f, 74f, "#ff9a3a") })
        {
            // Subtracting the height from 86 stands the bars on one line; the tallest, 74, starts
            // at y 12.
            Toon.Blob(c, c.Path().RoundRect(x, 86 - h, 20, h, 5), Rgba.Hex(col), InkW, 4, 0.3f, 0.35f);
        }

        c.Stroke(c.Path().MoveTo(8, 88).LineTo(88, 88), 5, Toon.Ink);
    }

    private static void Menu(Canvas c)
    {
        foreach (var y in new[] { 24f, 48f, 72f })
        {
            // Here y is a bar's middle, and a corner radius of half the height rounds the ends
            // fully.
            Toon.Blob(c, c.Path().RoundRect(14, y - 8, 68, 16, 8), Rgba.White, InkW, 3, 0.15f, 0.2f);
        }
    }

    private static void Trophy(Canvas c)
    {
        var gold = Rgba.Hex("#ffc83a");
        // Both ink strokes come before the gold ones, which are half as wide, and the cup is
        // painted over the handles.
        c.Stroke(c.Path().Arc(24, 32, 14, 14, 90, 270), 7, Toon.Ink);
        c.Stroke(c.Path().Arc(72, 32, 14, 14, -90, 90), 7, Toon.Ink);
        c.Stroke(c.Path().Arc(24, 32, 14, 14, 90, 270), 3.5f, gold);
        c.Stroke(c.Path().Arc(72, 32, 14, 14, -90, 90), 3.5f, gold);
        var cup = c.Path().MoveTo(22, 12).LineTo(74, 12).QuadTo(74, 54, 48, 60).QuadTo(22, 54, 22, 12).Close();
        Toon.Blob(c, cup, gold, InkW, 7, 0.3f, 0.4f);
        Toon.Flat(c, c.Path().Rect(42, 58, 12, 14), gold.Darken(0.2f), 3);
        Toon.Blob(c, c.Path().RoundRect(26, 72, 44, 16, 4), Rgba.Hex("#a0703e"), InkW, 3);
        c.Fill(c.Path().Star(48, 32, 10, 4.5f, 5), Rgba.Hex("#fff6c0"));
    }

    private static void Medal(Canvas c)
    {
        Toon.Flat(c, c.Path().Polygon(26, 4, 44, 4, 56, 44, 38, 44), Rgba.Hex("#3a8ad8"), 3);
        Toon.Flat(c, c.Path().Polygon(70, 4, 52, 4, 40, 44, 58, 44), Rgba.Hex("#e0404a"), 3);
        // The disc's top at y 36 covers the ribbons' lower ends at 44. The ribbons mirror each
        // other about x 48, with the red one in front where they cross.
        Toon.Blob(c, c.Path().Circle(48, 62, 26), Rgba.Hex("#ffc83a"), InkW, 6, 0.3f, 0.4f);
        c.Stroke(c.Path().Circle(48, 62, 18), 3, Rgba.Hex("#c08a1a"));
        c.Fill(c.Path().Star(48, 62, 11, 5, 5), Rgba.Hex("#fff6c0"));
    }

    private static void Chat(Canvas c)
    {
        var bubble = c.Path().MoveTo(20, 14).LineTo(76, 14).QuadTo(88, 14, 88, 26).LineTo(88, 58).QuadTo(88, 70, 76, 70).LineTo(40, 70).LineTo(22, 86).LineTo(26, 70).LineTo(20, 70).QuadTo(8, 70, 8, 58).LineTo(8, 26).QuadTo(8, 14, 20, 14).Close();
        Toon.Blob(c, bubble, Rgba.White, InkW, 5, 0.15f, 0.2f);
        foreach (var x in new[] { 30f, 48f, 66f })
        {
            c.Fill(c.Path().Circle(x, 42, 6), Rgba.Hex("#4a5a8a"));
        }
    }

    private static void Speaker(Canvas c, bool on)
    {
        var body = c.Path().Polygon(10, 36, 28, 36, 52, 14, 52, 82, 28, 60, 10, 60);
        Toon.Blob(c, body, Rgba.White, InkW, 5, 0.15f, 0.2f);
        if (on)
        {
            // Strokes of 11 make the waves span radii 8.5 to 19.5 and 20.5 to 31.5, so their ink
            // stays 1 apart; a wider stroke or closer radii would merge them.
            foreach (var r in new[] { 14f, 26f })
            {
                var wave = c.Path().Arc(56, 48, r, r, -50, 50);
                c.Stroke(wave, 11, Toon.Ink);
                c.Stroke(wave, 5.5f, Rgba.White);
            }
        }
        else
        {
            // Each bar is inked and coloured before the next, so the second one's ink crosses the
            // first and reads as lying on top.
            foreach (var (x0, y0, x1, y1) in new[] { (62f, 34f, 86f, 62f), (86f, 34f, 62f, 62f) })
            {
                c.Stroke(Toon.Line(c, x0, y0, x1, y1), 13, Toon.Ink);
                c.Stroke(Toon.Line(c, x0, y0, x1, y1), 7, Rgba.Hex("#ff4a4a"));
            }
        }
    }
}
