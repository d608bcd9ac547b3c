/*
 * Turns a table of pets into art entries and holds the drawing code those entries run. Register
 * walks the table and adds named entries whose closures paint only when invoked. Each closure goes
 * through one of three framing methods, which make the canvas, call the pet's drawing method and
 * wrap the result as a sprite. The same drawing serves both the world sprite and the scaled-down
 * icon, so a change to it shows in both. Drawing methods keep no state of their own: they paint
 * back to front in fixed coordinates, so the order of their statements decides what covers what.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The five pets (facing right, beside the mage) on a 192 x 192 grid with their feet on y = 184, their bullets,
/// and the pet row icons framed from the same drawings.
/// </summary>
internal static class PetArt
{
    private const int S = 192;
    /// <summary>
    /// The icon's offset and 0.52 scale in Icon are chosen for this size and the 192 grid, so all
    /// of them have to change together.
    /// </summary>
    private const int IconSize = 96;
    /// <summary>
    /// The bullet drawings use literal coordinates around the centre (56, 56), and MeleeBullet
    /// makes a second canvas of 112 x 112, so a new size here needs those numbers changed too.
    /// </summary>
    private const int BulletSize = 112;
    /// <summary>
    /// Only the shadow and the sprite's anchor read this value. The drawings carry their own y
    /// numbers, so changing it moves the ground under a pet and not the pet itself.
    /// </summary>
    private const float FeetY = 184f;
    private const float InkW = 3f;

    /// <summary>
    /// Id becomes part of the entry names, so renaming one renames its art. Draw works on the 192
    /// grid and Bullet on the 112 grid. Fox has an empty Bullet because Register skips it by Id;
    /// the two must stay in step, or an entry with a blank image would be added.
    /// </summary>
    private static readonly (string Id, Action<Canvas> Draw, Action<Canvas> Bullet, Rgba IconBg)[] Kinds =
    [
        ("Fire", FireElemental, FireBullet, Rgba.Hex("#ff9a4a")),
        ("Ice", IceElemental, IceBullet, Rgba.Hex("#7fd8ff")),
        ("Fox", Fox, _ => { }, Rgba.Hex("#ffd27a")),
        ("Melee", Melee, MeleeBullet, Rgba.Hex("#ff8a8a")),
        ("Box", ShadowBox, BoxBullet, Rgba.Hex("#b08aff")),
    ];

    public static void Register(List<ArtEntry> list)
    {
        // The deconstructed variables are new in each pass, so every closure keeps its own pet.
        // Fire gives pet_Fire, icon_pet_Fire and pet_bullet_Fire; Fox gives just the first two,
        // which makes 14 entries for the five rows.
        foreach (var (id, draw, bullet, bg) in Kinds)
        {
            var pet = "pet_" + id;
            list.Add(new ArtEntry(pet, S, S, () => Build(pet, draw)));
            var icon = "icon_pet_" + id;
            list.Add(new ArtEntry(icon, IconSize, IconSize, () => Icon(icon, draw, bg)));
            if (id != "Fox")
            {
                var b = "pet_bullet_" + id;
                list.Add(new ArtEntry(b, BulletSize, BulletSize, () => BuildBullet(b, bullet)));
            }
        }
    }

    private static ArtImage Build(string name, Action<Canvas> draw)
    {
        var c = new Canvas(S, S);
        // The shadow goes straight on the base canvas and the figure on a layer, so the outline
        // made below follows the figure alone and does not ring the shadow.
        Toon.Shadow(c, 96, FeetY, 54, 9);
        var fig = c.Layer();
        draw(fig);
        fig.Outline(Toon.Ink, 2f);
        c.Draw(fig);
        // The last argument is the height of the feet line above the bottom edge as a fraction of
        // the canvas: (192 - 184) / 192, about 0.042.
        return c.ToImage(Sprites.World(name, S, S, 0.5f, (S - FeetY) / S));
    }

    private static ArtImage Icon(string name, Action<Canvas> draw, Rgba bg)
    {
        const int N = IconSize;
        var c = new Canvas(N, N);
        c.Fill(c.Path().RoundRect(3, 3, N - 6, N - 6, 20), c.Radial(48, 36, 70, (0f, bg.Lighten(0.45f)), (1f, bg.Darken(0.35f))));
        var fig = c.Layer();
        // At 0.52 the 192 grid comes to about 100 pixels, slightly more than the 96 of the icon,
        // which is why the figure is clipped further down. The transform must be set before draw
        // runs, since the drawing knows nothing of icons.
        fig.Translate(-2, -6);
        fig.Scale(0.52f);
        draw(fig);
        // Outlining comes before clipping so that the ink follows the figure's shape and not the
        // cut edge. The border is stroked last, over the place where the figure was cut.
        fig.Outline(Toon.Ink, 1.5f);
        fig.ClipTo(c.Path().RoundRect(3, 3, N - 6, N - 6, 20).FillMask());
        c.Draw(fig);
        c.Stroke(c.Path().RoundRect(3, 3, N - 6, N - 6, 20), 4, Toon.Ink);
        return c.ToImage(Sprites.Ui(name, N, N));
    }

    private static ArtImage BuildBullet(string name, Action<Canvas> draw)
    {
        const int N = BulletSize;
        var c = new Canvas(N, N);
        // Bullets are drawn directly on the canvas, with no layer, ground shadow or added outline,
        // so soft glows keep their faded edges.
        draw(c);
        return c.ToImage(Sprites.Centre(name, N, N));
    }

    private static void FireElemental(Canvas c)
    {
        Toon.Glow(c, 96, 110, 80, Rgba.Hex("#ff8a2a"), 0.55f);
        FlameArt.Flame(c, 96, 150, 66, 140, 0, FlameArt.Fire);
        FlameArt.Flame(c, 56, 132, 20, 52, -35, FlameArt.Fire);
        FlameArt.Flame(c, 140, 132, 20, 52, 35, FlameArt.Fire);
        Toon.Eye(c, 92, 118, 9, 12, Rgba.Hex("#c0301a"), 0.5f, 0.1f, 2.5f);
        Toon.Eye(c, 118, 118, 8, 11, Rgba.Hex("#c0301a"), 0.5f, 0.1f, 2.5f);
        c.Stroke(c.Path().Arc(108, 138, 10, 7, 20, 160), 3, Rgba.Hex("#8a1a0a"));
        c.Fill(c.Path().Ellipse(82, 136, 6, 4), Rgba.Hex("#ff4a3a"), 0.5f);
        foreach (var (x, y) in new[] { (50f, 70f), (150f, 60f), (140f, 160f) })
        {
            c.Fill(c.Path().Circle(x, y, 4), Rgba.Hex("#ffe07a"));
        }
    }

    private static void IceElemental(Canvas c)
    {
        var ice = Rgba.Hex("#8fe4ff");
        Toon.Glow(c, 96, 110, 80, Rgba.Hex("#7fd8ff"), 0.45f);
        // The side shards come before the body, which then covers their inner corners.
        Shard(c, 48, 120, 10, 26, -30, ice.Darken(0.1f));
        Shard(c, 148, 116, 10, 26, 30, ice.Darken(0.1f));
        var body = c.Path().Polygon(96, 30, 136, 70, 146, 120, 126, 164, 66, 164, 46, 120, 56, 70);
        c.Fill(body, c.Linear(50, 30, 140, 160, (0f, Rgba.Hex("#f0fdff")), (0.5f, ice), (1f, Rgba.Hex("#3a8ad8"))));
        // Shades the right-hand facets: it follows the body's right edge, then returns up the line
        // x = 100 to (100, 80), the point where the white facet lines meet. Moving a body corner
        // means moving it here and in those lines as well.
        c.Fill(c.Path().Polygon(96, 30, 136, 70, 146, 120, 126, 164, 100, 164, 100, 80), Rgba.Hex("#3a8ad8"), 0.25f);
        c.Stroke(c.Path().MoveTo(96, 30).LineTo(100, 80).LineTo(146, 120).MoveTo(100, 80).LineTo(56, 70).MoveTo(100, 80).LineTo(100, 164), 2, Rgba.White, 0.6f);
        c.Stroke(body, InkW, Toon.Ink);
        Toon.Eye(c, 94, 108, 8.5f, 11, Rgba.Hex("#1a5aa8"), 0.5f, 0.1f, 2.5f);
        Toon.Eye(c, 120, 106, 7.5f, 10, Rgba.Hex("#1a5aa8"), 0.5f, 0.1f, 2.5f);
        c.Stroke(c.Path().Arc(110, 128, 8, 5, 20, 160), 3, Rgba.Hex("#1a3a6a"));
        Shard(c, 96, 176, 9, 12, 0, ice);
        foreach (var (x, y) in new[] { (40f, 60f), (156f, 70f), (30f, 150f) })
        {
            Toon.Twinkle(c, x, y, 8, Rgba.Hex("#e0faff"));
        }
    }

    /// <summary>
    /// Draws a diamond of half-width hw and half-height hh, turned by rot about its own centre. The
    /// gradient runs between corners of the bounding box, which the diamond does not reach: with 10
    /// and 26 its top tip sits at about 0.06 and its bottom tip at about 0.94.
    /// </summary>
    private static void Shard(Canvas c, float x, float y, float hw, float hh, float rot, Rgba colour)
    {
        // Save and Restore keep the turn inside this call; otherwise whatever the caller draws
        // next would be rotated too.
        c.Save();
        c.RotateAround(x, y, rot);
        var p = c.Path().Polygon(x, y - hh, x + hw, y, x, y + hh, x - hw, y);
        c.Fill(p, c.Linear(x - hw, y - hh, x + hw, y + hh, (0f, colour.Lighten(0.6f)), (1f, colour.Darken(0.3f))));
        c.Stroke(p, 2.5f, Toon.Ink);
        c.Restore();
    }

    private static void Fox(Canvas c)
    {
        var fur = Rgba.Hex("#ff8a2a");
        var cream = Rgba.Hex("#fff3e0");
        var tail = c.Path().MoveTo(64, 160).CubicTo(20, 160, 6, 110, 26, 78).CubicTo(40, 100, 60, 120, 84, 140).Close();
        Toon.Blob(c, tail, fur, InkW, 6);
        // Intersecting the two masks keeps the cream within the tail, however far the circle
        // reaches past it. The chest and muzzle patches below are limited in the same way.
        c.Fill(tail.FillMask().Intersect(c.Path().Circle(26, 84, 20).FillMask()), cream);
        var body = c.Path().Spline(true, 64, 176, 60, 140, 78, 112, 110, 108, 126, 140, 128, 178);
        Toon.Blob(c, body, fur, InkW, 8);
        c.Fill(body.FillMask().Intersect(c.Path().Ellipse(108, 150, 18, 30).FillMask()), cream);
        Toon.Blob(c, c.Path().Ellipse(82, 178, 14, 8), fur.Darken(0.2f), InkW, 2);
        Toon.Blob(c, c.Path().Ellipse(118, 178, 13, 8), Rgba.Hex("#5a3020"), InkW, 2);

        // Head with tall ears and a pointed snout.
        Toon.Blob(c, c.Path().Polygon(82, 70, 84, 26, 110, 58), fur.Darken(0.1f), InkW, 3);
        Toon.Blob(c, c.Path().Polygon(110, 58, 132, 24, 136, 70), fur, InkW, 3);
        c.Fill(c.Path().Polygon(116, 58, 130, 34, 132, 64), Rgba.Hex("#5a3020"), 0.6f);
        // The head is painted after both ears so that it hides their bases.
        var head = c.Path().MoveTo(76, 90).QuadTo(78, 56, 112, 54).QuadTo(140, 56, 146, 82).LineTo(170, 96).QuadTo(172, 106, 160, 108).QuadTo(140, 120, 112, 116).QuadTo(80, 114, 76, 90).Close();
        Toon.Blob(c, head, fur, InkW, 7);
        c.Fill(head.FillMask().Intersect(c.Path().Ellipse(140, 108, 30, 14).FillMask()), cream);
        c.Fill(c.Path().Ellipse(168, 98, 5, 4), Toon.Ink);
        Toon.Eye(c, 116, 84, 6.5f, 8.5f, Rgba.Hex("#4a2a10"), 0.5f, 0.1f, 2.2f);
        Toon.Eye(c, 136, 82, 5.5f, 8, Rgba.Hex("#4a2a10"), 0.5f, 0.1f, 2.2f);
        c.Fill(c.Path().Ellipse(104, 100, 6, 3.5f), Rgba.Hex("#ff6a6a"), 0.5f);
        c.Stroke(c.Path().Arc(150, 106, 6, 4, 20, 150), 2.5f, Toon.Ink);
        Toon.Blob(c, c.Path().Circle(100, 124, 7), Rgba.Hex("#ffc83a"), 2.5f, 2);
    }

    private static void Melee(Canvas c)
    {
        var fur = Rgba.Hex("#b0563a");
        Toon.Limb(c, Toon.Line(c, 80, 150, 76, 174), 16, fur.Darken(0.15f));
        Toon.Limb(c, Toon.Line(c, 114, 150, 118, 174), 16, fur);
        Toon.Blob(c, c.Path().Ellipse(72, 178, 14, 7), Rgba.Hex("#4a2a1a"), InkW, 2);
        Toon.Blob(c, c.Path().Ellipse(122, 178, 14, 7), Rgba.Hex("#4a2a1a"), InkW, 2);
        Toon.Blob(c, c.Path().Circle(56, 128, 26), Rgba.Hex("#9aa4b4"), InkW, 5, 0.3f, 0.35f);
        Toon.Flat(c, c.Path().Circle(56, 128, 8), Rgba.Hex("#ffc83a"), 2);
        // Painted after the legs and the round shield, so the body hides the tops of the legs and
        // the shield's right side.
        var body = c.Path().Spline(true, 56, 120, 70, 70, 100, 56, 134, 70, 146, 120, 130, 158, 96, 166, 64, 156);
        Toon.Blob(c, body, fur, InkW, 9);
        c.Fill(body.FillMask().Intersect(c.Path().Ellipse(102, 140, 26, 20).FillMask()), fur.Lighten(0.4f), 0.8f);
        Toon.Blob(c, c.Path().MoveTo(76, 70).QuadTo(60, 44, 66, 26).QuadTo(80, 48, 92, 62).Close(), Rgba.Hex("#f4ead0"), InkW, 2);
        Toon.Blob(c, c.Path().MoveTo(116, 62).QuadTo(130, 42, 146, 34).QuadTo(140, 56, 130, 72).Close(), Rgba.Hex("#f4ead0"), InkW, 2);
        Toon.Eye(c, 104, 96, 9, 11, Rgba.Hex("#2a1a1a"), 0.5f, 0.1f, 2.5f);
        Toon.Eye(c, 130, 94, 8, 10, Rgba.Hex("#2a1a1a"), 0.5f, 0.1f, 2.5f);
        c.Stroke(c.Path().MoveTo(94, 80).LineTo(112, 86), 4, Toon.Ink);
        c.Stroke(c.Path().MoveTo(124, 84).LineTo(140, 78), 4, Toon.Ink);
        Toon.Flat(c, c.Path().MoveTo(108, 116).QuadTo(124, 126, 138, 114).QuadTo(124, 120, 108, 116).Close(), Rgba.Hex("#3a1010"), 2.5f);
        Toon.Flat(c, c.Path().Polygon(114, 117, 120, 119, 117, 125), Rgba.White, 1.5f);

        // A short sword raised in the forward paw.
        Toon.Blob(c, c.Path().MoveTo(150, 108).LineTo(158, 112).LineTo(178, 44).LineTo(176, 32).LineTo(168, 40).Close(), Rgba.Hex("#dfe6f0"), InkW, 3, 0.3f, 0.45f);
        // The guard goes over the foot of the blade and the paw over both, which makes the sword
        // look gripped.
        Toon.Flat(c, c.Path().RoundRect(140, 104, 26, 8, 3), Rgba.Hex("#c09a3a"), 2.5f);
        Toon.Blob(c, c.Path().Circle(150, 116, 10), fur, InkW, 2);
    }

    private static void ShadowBox(Canvas c)
    {
        var wood = Rgba.Hex("#3a2a4a");
        var iron = Rgba.Hex("#6a5a8a");
        Toon.Glow(c, 96, 120, 84, Rgba.Hex("#9a4aff"), 0.5f);
        var lid = c.Path().MoveTo(34, 92).QuadTo(40, 50, 96, 46).QuadTo(152, 50, 158, 92).Close();
        Toon.Blob(c, lid, wood.Lighten(0.08f), InkW, 7);
        var box = c.Path().RoundRect(34, 104, 124, 72, 10);
        Toon.Blob(c, box, wood, InkW, 9);
        // Spans y 90 to 110, covering the gap between the lid's lower edge at 92 and the box's top
        // at 104.
        var mouth = c.Path().MoveTo(36, 90).LineTo(156, 90).LineTo(156, 110).LineTo(36, 110).Close();
        c.Fill(mouth, Rgba.Hex("#14081e"));
        Toon.Glow(c, 96, 100, 40, Rgba.Hex("#c07aff"), 0.6f);
        for (var i = 0; i < 7; i++)
        {
            // Seven pairs of teeth at x = 42 to 138. The upper ones end at 150 and the lower ones,
            // shifted by 4, at 154, so both rows stay inside the mouth, which ends at 156. Their
            // tips stop at y 100 and 101 and do not cross.
            var x = 42 + (i * 16);
            Toon.Flat(c, c.Path().Polygon(x, 90, x + 12, 90, x + 6, 100), Rgba.Hex("#f4ead8"), 1.5f);
            Toon.Flat(c, c.Path().Polygon(x + 4, 110, x + 16, 110, x + 10, 101), Rgba.Hex("#f4ead8"), 1.5f);
        }

        foreach (var x in new[] { 56f, 136f })
        {
            Toon.Flat(c, c.Path().Rect(x - 6, 104, 12, 72), iron, 2.5f);
            Toon.Flat(c, c.Path().MoveTo(x - 6, 56).LineTo(x + 6, 52).LineTo(x + 6, 90).LineTo(x - 6, 90).Close(), iron, 2.5f);
        }

        Toon.Glow(c, 80, 72, 18, Rgba.Hex("#ffe04a"), 1f);
        Toon.Glow(c, 114, 72, 18, Rgba.Hex("#ffe04a"), 1f);
        c.Fill(c.Path().Polygon(70, 68, 90, 74, 72, 78), Rgba.Hex("#fff6a0"));
        c.Fill(c.Path().Polygon(104, 74, 124, 68, 122, 78), Rgba.Hex("#fff6a0"));
        Toon.Flat(c, c.Path().RoundRect(86, 120, 20, 24, 5), Rgba.Hex("#c09a3a"), 2.5f);
        c.Fill(c.Path().Circle(96, 130, 3.5f), Toon.Ink);
        var tongue = c.Path().MoveTo(112, 110).QuadTo(124, 112, 128, 120).QuadTo(134, 140, 122, 142).QuadTo(114, 132, 112, 110).Close();
        Toon.Flat(c, tongue, Rgba.Hex("#c03a7a"), 2.5f);
    }

    private static void FireBullet(Canvas c)
    {
        Toon.Glow(c, 56, 60, 54, Rgba.Hex("#ff8a2a"), 0.8f);
        FlameArt.Flame(c, 56, 84, 34, 70, 0, FlameArt.Fire);
        FlameArt.Flame(c, 34, 84, 14, 34, -30, FlameArt.Fire, 0.9f);
        FlameArt.Flame(c, 78, 84, 14, 34, 30, FlameArt.Fire, 0.9f);
        c.Fill(c.Path().Circle(56, 74, 10), Rgba.Hex("#fffbe0"), 0.9f);
    }

    private static void IceBullet(Canvas c)
    {
        Toon.Glow(c, 56, 56, 52, Rgba.Hex("#7fd8ff"), 0.7f);
        for (var i = 0; i < 6; i++)
        {
            // Each spike starts again from the unturned canvas. Without Restore the angles would
            // add up to 0, 60, 180, 360, 600 and 900 degrees, which is only four different
            // directions.
            c.Save();
            c.RotateAround(56, 56, i * 60);
            var p = c.Path().Polygon(56, 10, 64, 40, 56, 52, 48, 40);
            c.Fill(p, c.Linear(50, 10, 62, 52, (0f, Rgba.Hex("#f4feff")), (1f, Rgba.Hex("#4aa8e8"))));
            c.Stroke(p, 2, Toon.Ink);
            c.Restore();
        }

        // Drawn last to hide the inner ends of the spikes, which stop 4 units from the centre.
        Toon.Flat(c, c.Path().Circle(56, 56, 9), Rgba.Hex("#e8fbff"), 2);
    }

    private static void MeleeBullet(Canvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            // Offsets are -18, 0 and 18, so the slashes span x = 2 to 104 and stay on the canvas.
            var off = (i - 1) * 18f;
            var slash = c.Path().MoveTo(20 + off, 96).QuadTo(60 + off, 62, 86 + off, 14).QuadTo(66 + off, 66, 26 + off, 100).Close();
            // The gradient line does not move with the offset, so the slashes differ slightly: the
            // left tip at (68, 14) falls at about 0.9, just short of white, while the right tip
            // lies past the end and is clamped to it.
            c.Fill(slash, c.Linear(20, 100, 86, 14, (0f, Rgba.Hex("#ff6a5a").WithAlpha(0.2f)), (0.6f, Rgba.Hex("#ffd0c0")), (1f, Rgba.White)));
        }

        // Takes a copy of the finished slashes, then adds it back blurred as a glow, so it has to
        // come after the loop.
        var bloom = new Canvas(112, 112);
        bloom.Draw(c);
        c.Draw(bloom.Blurred(5), 0.7f, BlendMode.Add);
    }

    private static void BoxBullet(Canvas c)
    {
        Toon.Glow(c, 56, 56, 56, Rgba.Hex("#9a4aff"), 0.9f);
        var orb = c.Path().Circle(56, 56, 28);
        // The gradient's centre lies 8 units up and left of the orb's, which puts the light side
        // there. The far rim is about 39 units away, beyond the radius of 34, and so takes the
        // last stop's colour.
        c.Fill(orb, c.Radial(48, 48, 34, (0f, Rgba.Hex("#6a3aa8")), (1f, Rgba.Hex("#14081e"))));
        c.Stroke(orb, 3, Rgba.Hex("#c07aff"));
        for (var i = 0; i < 4; i++)
        {
            var x = 38 + (i * 10);
            c.Fill(c.Path().Polygon(x, 58, x + 8, 58, x + 4, 68), Rgba.Hex("#f4ead8"));
        }

        c.Fill(c.Path().Polygon(40, 46, 52, 50, 42, 54), Rgba.Hex("#ffe04a"));
        c.Fill(c.Path().Polygon(60, 50, 72, 46, 70, 54), Rgba.Hex("#ffe04a"));
    }
}
