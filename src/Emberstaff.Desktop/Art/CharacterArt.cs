/*
 * Draws the player figure from vector shapes, one variant per SkinKind, and offers each variant as
 * a world sprite and a framed portrait. Register queues two deferred drawings per kind; both end
 * in DrawFigure, which reads colours from SkinLook and paints cape, body, head and front arm from
 * back to front. Nothing is kept between calls apart from constants, so the only thing the helpers
 * share is the canvas they paint on. Order is what makes the picture work: later shapes hide the
 * edges and roots of earlier ones, so moving a call changes what shows.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The mage in each of its skins, facing right with the staff hand held forward, and the head-and-shoulders
/// portraits of the skin panel. Figures are drawn on a 256 x 320 design grid (one unit a pixel) with the feet
/// on y = 300.
/// </summary>
internal static class CharacterArt
{
    public const int W = 256;
    public const int H = 320;
    /// <summary>
    /// Frame, clip and rim follow this size, but the background gradient centre, the head offset
    /// and the twinkles in Portrait are literals chosen for 160, so a new size means revisiting
    /// those too.
    /// </summary>
    private const int PortraitSize = 160;
    /// <summary>
    /// Ground line, with y growing downward. It places the shadow and the sprite pivot; the boots
    /// use literal coordinates (centre y = 294, half-height 10, so they reach 304) and do not
    /// follow a change here.
    /// </summary>
    public const float FeetY = 300f;
    /// <summary>
    /// Kept in pixels here and divided by W in Skin: 128 / 256 gives 0.5, the horizontal middle of
    /// the sprite.
    /// </summary>
    public const float PivotXPx = 128f;
    /// <summary>
    /// Centre of the front hand for all skins, the knight's gauntlet included. Sleeve and cuff end
    /// near this point through literal coordinates, so changing HandX or HandY alone pulls the hand
    /// off the arm.
    /// </summary>
    public const float HandX = 196f;
    public const float HandY = 214f;

    /// <summary>
    /// Line width for the large shapes. Small details pass their own thinner widths, mostly 2 to 3,
    /// so that the ink does not swallow them.
    /// </summary>
    private const float InkW = 3.5f;

    /// <summary>
    /// Walks the enum, so a new SkinKind gets both entries without a change here, and its head,
    /// body and portrait colours then come from the default branches. Only delegates are handed
    /// over; the drawing code runs when an entry's delegate is invoked.
    /// </summary>
    public static void Register(List<ArtEntry> list)
    {
        foreach (var kind in Enum.GetValues<SkinKind>())
        {
            // The key comes from the enum member's name, for example "skin_Merlin" and
            // "portrait_Merlin", so renaming a member renames its art. The variable is declared
            // inside the loop, which gives each lambda its own copy.
            var name = "skin_" + kind;
            list.Add(new ArtEntry(name, W, H, () => Skin(name, kind)));
            var portrait = "portrait_" + kind;
            list.Add(new ArtEntry(portrait, PortraitSize, PortraitSize, () => Portrait(portrait, kind)));
        }
    }

    /// <summary>
    /// Paints shadow, figure and sparkles in that order. The figure gets a layer of its own so that
    /// the outline follows the figure alone; shadow and sparkles go straight onto the base canvas
    /// and stay without one.
    /// </summary>
    private static ArtImage Skin(string name, SkinKind kind)
    {
        var c = new Canvas(W, H);
        Toon.Shadow(c, 128, FeetY, 66, 13);
        var fig = c.Layer();
        DrawFigure(fig, kind);
        fig.Outline(Toon.Ink, 2.5f);
        c.Draw(fig);
        if (kind == SkinKind.GlimVane)
        {
            GlimSparkles(c);
        }

        // The pivot is passed as fractions, the vertical one measured up from the bottom edge:
        // (320 - 300) / 320 = 0.0625, which puts it on the ground line between the boots.
        return c.ToImage(Sprites.World(name, W, H, PivotXPx / W, (H - FeetY) / H));
    }

    /// <summary>
    /// Reuses the full figure instead of a separate bust, so any change to a head or shoulder shows
    /// up here as well. The frame's clip removes the rest of the body.
    /// </summary>
    private static ArtImage Portrait(string name, SkinKind kind)
    {
        const int S = PortraitSize;
        var c = new Canvas(S, S);
        var (bg1, bg2) = PortraitColours(kind);
        c.Fill(c.Path().RoundRect(4, 4, S - 8, S - 8, 26), c.Radial(80, 60, 110, (0f, bg1), (1f, bg2)));
        var fig = c.Layer();

        // Head and shoulders: the design area around the head, enlarged to fill the frame.
        fig.Translate(80 - (132 * 0.72f), 9);
        fig.Scale(0.72f);
        DrawFigure(fig, kind);
        fig.Outline(Toon.Ink, 2f);
        // The clip path is made from c, which has no transform, so it matches the background
        // rectangle in frame pixels. It runs after Outline so that the outline is cut at the frame
        // too.
        fig.ClipTo(c.Path().RoundRect(4, 4, S - 8, S - 8, 26).FillMask());
        c.Draw(fig);
        if (kind == SkinKind.GlimVane)
        {
            Toon.Twinkle(c, 30, 40, 10, Rgba.Hex("#fff2b0"));
            Toon.Twinkle(c, 132, 118, 8, Rgba.Hex("#cfeaff"));
        }

        // The border goes on last to cover the cut edge of the figure. The second, lighter stroke
        // lies 4 pixels further in, with the corner radius reduced from 26 to 22 so that both
        // curves stay parallel.
        c.Stroke(c.Path().RoundRect(4, 4, S - 8, S - 8, 26), 5, Toon.Ink);
        c.Stroke(c.Path().RoundRect(8, 8, S - 16, S - 16, 22), 2.5f, bg1.Lighten(0.5f), 0.8f);
        return c.ToImage(Sprites.Ui(name, S, S));
    }

    /// <summary>
    /// Returns the centre colour and then the edge colour of the portrait's radial background; the
    /// first is also lightened for the inner rim. GlimVane has no arm of its own and takes the
    /// default pair.
    /// </summary>
    private static (Rgba, Rgba) PortraitColours(SkinKind kind) => kind switch
    {
        SkinKind.Mage => (Rgba.Hex("#7fb8ff"), Rgba.Hex("#2f4fa8")),
        SkinKind.Knight => (Rgba.Hex("#c9d6e6"), Rgba.Hex("#55657d")),
        SkinKind.Death => (Rgba.Hex("#8b6cc9"), Rgba.Hex("#231a3b")),
        SkinKind.Oni => (Rgba.Hex("#ff9a6b"), Rgba.Hex("#8c1f2a")),
        SkinKind.Dog => (Rgba.Hex("#a8e89b"), Rgba.Hex("#3f8a4e")),
        SkinKind.DogKing => (Rgba.Hex("#ffd66b"), Rgba.Hex("#a3324a")),
        SkinKind.Merlin => (Rgba.Hex("#c59cff"), Rgba.Hex("#4b2a8a")),
        _ => (Rgba.Hex("#fff5cf"), Rgba.Hex("#9aa8c9")),
    };

    /// <summary>Paints the whole figure of a skin on the design grid under the canvas transform.</summary>
    public static void DrawFigure(Canvas c, SkinKind kind)
    {
        var look = SkinLook.For(kind);
        // A look without a cape skips this step, and the ermine trim with it, since the trim is
        // painted inside Cape.
        if (look.Cape is { } cape)
        {
            Cape(c, cape, kind == SkinKind.DogKing);
        }

        // Back sleeve peeks out behind the body.
        Toon.Blob(c, c.Path().Ellipse(86, 214, 17, 32, 18), look.Robe.Darken(0.12f), InkW);
        // Boots come before the body so that the robe hem, or the knight's greaves, cover their
        // upper part.
        Toon.Blob(c, c.Path().Ellipse(104, 294, 18, 10), look.Boots, InkW, 3);
        Toon.Blob(c, c.Path().Ellipse(148, 294, 18, 10), look.Boots, InkW, 3);
        Body(c, kind, look);
        Head(c, kind, look);
        FrontArm(c, kind, look);
    }

    private static void Cape(Canvas c, Rgba colour, bool ermine)
    {
        var p = c.Path().MoveTo(98, 168).CubicTo(70, 200, 46, 250, 40, 292).QuadTo(80, 304, 120, 292).LineTo(140, 172).Close();
        Toon.Blob(c, p, colour, InkW, 9);
        if (ermine)
        {
            var trim = c.Path().MoveTo(40, 290).QuadTo(80, 302, 120, 290).QuadTo(80, 314, 38, 300).Close();
            Toon.Flat(c, trim, Rgba.Hex("#fbf7ef"), 2.5f);
            for (var i = 0; i < 4; i++)
            {
                // Gives four spots at x = 50, 70, 90 and 110, with y alternating between 298 and
                // 299 so that the row looks less rigid.
                c.Fill(c.Path().Ellipse(50 + (i * 20), 298 + (i % 2), 2.2f, 3.4f), Toon.Ink);
            }
        }
    }

    /// <summary>
    /// Builds the robe with its trim and belt, then adds the extras of single skins on top. The
    /// knight leaves early because plate armour replaces the robe altogether.
    /// </summary>
    private static void Body(Canvas c, SkinKind kind, SkinLook look)
    {
        if (kind == SkinKind.Knight)
        {
            KnightBody(c, look);
            return;
        }

        // The outline is left open at the lower left corner (64, 286) so that each hem variant can
        // continue it. A variant has to finish near x = 188 on the right, because the closing
        // curve climbs to the shoulder from wherever the hem stops.
        var robe = c.Path().MoveTo(102, 168).QuadTo(80, 228, 64, 286);
        if (kind == SkinKind.Death)
        {
            // A ragged hem for the reaper.
            robe.LineTo(78, 298).LineTo(90, 288).LineTo(104, 300).LineTo(118, 289).LineTo(132, 301).LineTo(146, 289).LineTo(160, 300).LineTo(174, 288).LineTo(188, 294);
        }
        else
        {
            robe.QuadTo(126, 300, 188, 286);
        }

        robe.QuadTo(172, 226, 152, 168).Close();
        Toon.Blob(c, robe, look.Robe, InkW, 10, 0.32f);

        // Hem band and the front opening in the trim colour, clipped to the robe.
        var robeMask = robe.FillMask();
        var hem = c.Path().MoveTo(50, 276).QuadTo(126, 290, 200, 274).LineTo(200, 320).LineTo(50, 320).Close();
        var front = c.Path().MoveTo(138, 172).LineTo(148, 172).QuadTo(160, 232, 166, 300).LineTo(150, 300).QuadTo(146, 232, 138, 172).Close();
        // The ragged hem has no straight edge for a band to follow, so Death gets only the front
        // opening, and that at 0.55 strength.
        if (kind != SkinKind.Death)
        {
            c.Fill(robeMask.Intersect(hem.FillMask()), look.Trim);
            c.Fill(robeMask.Intersect(front.FillMask()), look.Trim);
            c.Stroke(c.Path().MoveTo(62, 278).QuadTo(126, 292, 190, 276), 2.5f, Toon.Ink, 0.8f);
        }
        else
        {
            c.Fill(robeMask.Intersect(front.FillMask()), look.Trim, 0.55f);
        }

        // Belt.
        var belt = c.Path().MoveTo(86, 222).QuadTo(126, 232, 166, 220).LineTo(168, 234).QuadTo(126, 246, 84, 236).Close();
        Toon.Flat(c, belt, look.Belt, 3f);
        Toon.Flat(c, c.Path().RoundRect(144, 222, 16, 16, 4), look.Trim.Lighten(0.2f), 2.5f);

        if (kind == SkinKind.Merlin)
        {
            // Each entry is x, y and outer radius; the inner radius is 0.45 of the outer, so 7
            // gives 3.15. These stars are not clipped to the robe. The first reaches left to x =
            // 83, where the robe's edge is near 72, so keep that margin when moving them.
            foreach (var (x, y, r) in new[] { (90f, 258f, 7f), (122f, 270f, 5f), (110f, 196f, 5f), (170f, 262f, 6f) })
            {
                c.Fill(c.Path().Star(x, y, r, r * 0.45f, 5), Rgba.Hex("#ffe27a"));
            }
        }

        if (kind == SkinKind.Oni)
        {
            // Kimono collar crossing over the chest.
            var collar = c.Path().MoveTo(104, 170).LineTo(118, 170).LineTo(150, 222).LineTo(138, 224).Close();
            Toon.Flat(c, collar, Rgba.Hex("#f4efe6"), 2.5f);
            // Painted after the first panel, so this one lies on top where the two cross.
            var collar2 = c.Path().MoveTo(150, 170).LineTo(138, 170).LineTo(122, 204).LineTo(130, 210).Close();
            Toon.Flat(c, collar2, Rgba.Hex("#f4efe6"), 2.5f);
        }

        if (kind == SkinKind.GlimVane)
        {
            // Gold pauldron and a gem at the collar.
            Toon.Blob(c, c.Path().Ellipse(104, 180, 20, 13, -15), Rgba.Hex("#f2c04e"), InkW, 4);
            Toon.Flat(c, c.Path().Polygon(126, 176, 134, 186, 126, 196, 118, 186), Rgba.Hex("#7fe7ff"), 2.5f);
        }
    }

    /// <summary>
    /// Takes its steel from look.Robe, while the helmet takes its own from look.Hat, so recolouring
    /// the armour means changing both. Trim and Hair in the look have no effect on the knight.
    /// </summary>
    private static void KnightBody(Canvas c, SkinLook look)
    {
        var steel = look.Robe;

        // Legs in greaves, then a plated skirt, the breastplate and a belt.
        Toon.Blob(c, c.Path().RoundRect(92, 250, 24, 44, 8), steel.Darken(0.1f), InkW, 4);
        Toon.Blob(c, c.Path().RoundRect(136, 250, 24, 44, 8), steel.Darken(0.1f), InkW, 4);
        var skirt = c.Path().MoveTo(84, 226).LineTo(168, 226).LineTo(178, 268).QuadTo(126, 280, 74, 268).Close();
        Toon.Blob(c, skirt, steel.Darken(0.05f), InkW, 6);
        c.Stroke(c.Path().MoveTo(104, 230).LineTo(100, 272), 2.5f, Toon.Ink, 0.7f);
        c.Stroke(c.Path().MoveTo(148, 230).LineTo(152, 272), 2.5f, Toon.Ink, 0.7f);
        // Overlaps the top of the skirt, which starts at y = 226, while the plate dips to about
        // 237 in the middle. The belt painted later hides that joint.
        var chest = c.Path().MoveTo(92, 168).LineTo(160, 168).QuadTo(174, 200, 164, 232).QuadTo(126, 242, 88, 232).QuadTo(78, 200, 92, 168).Close();
        Toon.Blob(c, chest, steel, InkW, 9, 0.3f, 0.35f);
        c.Stroke(c.Path().MoveTo(140, 174).QuadTo(150, 200, 144, 230), 2.5f, Toon.Ink, 0.6f);
        Toon.Shine(c, 110, 190, 10, 5, -20, 0.55f);

        // A heraldic emblem and the belt.
        Toon.Flat(c, c.Path().MoveTo(136, 186).LineTo(154, 186).LineTo(154, 200).QuadTo(145, 212, 136, 200).Close(), Rgba.Hex("#d63a48"), 2.5f);
        var belt = c.Path().MoveTo(86, 226).QuadTo(126, 236, 168, 226).LineTo(168, 238).QuadTo(126, 248, 86, 238).Close();
        Toon.Flat(c, belt, look.Belt, 3f);
        Toon.Flat(c, c.Path().RoundRect(118, 228, 16, 14, 3), Rgba.Hex("#f2c04e"), 2.5f);

        // Pauldron on the back shoulder.
        Toon.Blob(c, c.Path().Ellipse(96, 178, 22, 16, -20), steel.Lighten(0.08f), InkW, 5);
    }

    /// <summary>
    /// Knight, Death and both dogs have complete heads of their own and return early. The others
    /// share one build: hair, skin circle, face, then headgear. Oni adds nothing in the last step
    /// because its horns belong to OniFace, and a kind without a case there goes bareheaded.
    /// </summary>
    private static void Head(Canvas c, SkinKind kind, SkinLook look)
    {
        switch (kind)
        {
            case SkinKind.Knight:
                KnightHead(c, look);
                return;
            case SkinKind.Death:
                DeathHead(c, look);
                return;
            case SkinKind.Dog:
            case SkinKind.DogKing:
                DogHead(c, kind, look);
                return;
            default:
                break;
        }

        var skin = look.Skin;

        // Hair behind the head.
        if (kind == SkinKind.Oni)
        {
            var mane = c.Path().Spline(true, 70, 120, 76, 80, 100, 62, 140, 60, 170, 78, 176, 112, 160, 98, 150, 150, 120, 176, 84, 168);
            Toon.Blob(c, mane, look.Hair, InkW, 6);
        }
        else if (kind != SkinKind.Merlin)
        {
            // Set left of the skin circle, which starts at x = 78, so that after the circle is
            // painted a strip of hair remains visible at the back of the head.
            Toon.Blob(c, c.Path().Ellipse(104, 128, 40, 48, 10), look.Hair, InkW, 6);
        }
        else
        {
            Toon.Blob(c, c.Path().Ellipse(100, 132, 34, 40, 10), look.Hair, InkW, 6);
        }

        Toon.Blob(c, c.Path().Circle(130, 126, 52), skin, InkW, 8, 0.18f);

        if (kind == SkinKind.Oni)
        {
            OniFace(c);
        }
        else
        {
            Face(c, kind, look);
        }

        switch (kind)
        {
            case SkinKind.Mage:
                // Fringe before hat: the brim covers the roots of the hair and lets the points
                // show beneath it. The circlet is likewise laid over the fringe.
                Bangs(c, look.Hair);
                PointyHat(c, look.Hat, look.Trim, false);
                break;
            case SkinKind.Merlin:
                Beard(c);
                PointyHat(c, look.Hat, look.Trim, true);
                break;
            case SkinKind.GlimVane:
                Bangs(c, look.Hair);
                Circlet(c);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Suggests a head turned to the right: both eyes sit right of the head's centre at x = 130,
    /// and the far one is narrower (7 against 8.5). Merlin returns early without a mouth, since
    /// Beard paints over that area next.
    /// </summary>
    private static void Face(Canvas c, SkinKind kind, SkinLook look)
    {
        if (kind == SkinKind.Merlin)
        {
            Toon.Eye(c, 146, 124, 6.5f, 7.5f, look.Eyes, 0.5f, 0.1f);
            Toon.Eye(c, 170, 122, 5.5f, 7f, look.Eyes, 0.5f, 0.1f);
            // Bushy brows and a round nose.
            Toon.Flat(c, c.Path().Spline(true, 134, 114, 146, 104, 158, 110, 150, 114, 140, 116), Rgba.Hex("#f4f4f8"), 2.5f);
            Toon.Flat(c, c.Path().Spline(true, 162, 110, 172, 102, 182, 108, 176, 112, 166, 113), Rgba.Hex("#f4f4f8"), 2.5f);
            Toon.Blob(c, c.Path().Ellipse(166, 138, 9, 8), look.Skin.Darken(0.05f), 2.5f, 3);
            c.Fill(c.Path().Ellipse(136, 140, 7, 4), Rgba.Hex("#ff8a8a"), 0.45f);
            return;
        }

        Toon.Eye(c, 146, 128, 8.5f, 11.5f, look.Eyes, 0.55f, 0.05f);
        Toon.Eye(c, 172, 126, 7f, 10.5f, look.Eyes, 0.55f, 0.05f);
        c.Fill(c.Path().Ellipse(134, 150, 8, 5), Rgba.Hex("#ff7f8a"), 0.5f);
        c.Fill(c.Path().Ellipse(178, 147, 5, 4), Rgba.Hex("#ff7f8a"), 0.45f);
        c.Stroke(c.Path().Arc(160, 148, 8, 7, 20, 150), 3f, Toon.Ink);
        if (kind == SkinKind.GlimVane)
        {
            // The glow goes over the finished eyes, tinting them and the skin around them.
            Toon.Glow(c, 146, 128, 14, Rgba.Hex("#7fe7ff"), 0.4f);
            Toon.Glow(c, 172, 126, 12, Rgba.Hex("#7fe7ff"), 0.4f);
        }
    }

    private static void Bangs(Canvas c, Rgba hair)
    {
        var p = c.Path().MoveTo(82, 96).QuadTo(100, 70, 138, 72).QuadTo(168, 74, 182, 104).LineTo(170, 98).LineTo(166, 110).LineTo(154, 96).LineTo(146, 110).LineTo(136, 94).LineTo(122, 106).LineTo(114, 92).LineTo(100, 106).LineTo(94, 96).Close();
        Toon.Blob(c, p, hair, 3, 5);
    }

    /// <summary>
    /// The tall flag moves only the cone's tip, from (66, 10) to (58, -4), and picks the ornaments.
    /// Band and brim stay the same, so both hats fit the same head.
    /// </summary>
    private static void PointyHat(Canvas c, Rgba hat, Rgba band, bool tall)
    {
        var tipX = tall ? 58f : 66f;
        var tipY = tall ? -4f : 10f;
        var cone = c.Path().MoveTo(82, 84).CubicTo(90, 58, 100, 40, tipX, tipY).CubicTo(114, 22, 146, 52, 172, 82).Close();
        Toon.Blob(c, cone, hat, InkW, 10);
        var coneMask = cone.FillMask();
        var bandPath = c.Path().MoveTo(70, 66).QuadTo(128, 56, 190, 62).LineTo(190, 84).LineTo(70, 90).Close();
        // The band shape is wider than the cone and is cut to it by the mask, so it keeps fitting
        // when the tip moves.
        c.Fill(coneMask.Intersect(bandPath.FillMask()), band);
        c.Stroke(c.Path().MoveTo(86, 70).QuadTo(128, 60, 166, 66), 2.5f, Toon.Ink, 0.8f);
        var brim = c.Path().Ellipse(128, 84, 76, 17, -3);
        // Painted after cone and band to hide the cone's flat base and the band's lower edge.
        Toon.Blob(c, brim, hat.Darken(0.05f), InkW, 5);
        if (tall)
        {
            c.Fill(c.Path().Star(116, 42, 9, 4, 5, 10), Rgba.Hex("#ffe27a"));
            var moon = c.Path().Circle(96, 30, 8);
            var bite = c.Path().Circle(100, 27, 7);
            // A crescent made by cutting one circle out of another. The centres are 5 units apart,
            // so at the lower left the cut stops 7 - 5 = 2 units from the moon's centre while the
            // moon reaches 8, leaving 6 units at the thickest.
            c.Fill(moon.FillMask().Subtract(bite.FillMask()), Rgba.Hex("#ffe27a"));
        }
        else
        {
            c.Fill(c.Path().Star(112, 44, 9, 4, 5, 10), Rgba.Hex("#ffe27a"));
            c.Stroke(c.Path().Star(112, 44, 9, 4, 5, 10), 2, Toon.Ink);
        }
    }

    /// <summary>
    /// Hangs to about y = 246, over chest and belt, which works because Head runs after Body; the
    /// front arm comes later still and passes over it. The colours are fixed here and do not follow
    /// look.Hair.
    /// </summary>
    private static void Beard(Canvas c)
    {
        var beard = c.Path().Spline(true, 112, 140, 130, 152, 156, 150, 184, 138, 186, 170, 170, 214, 150, 246, 140, 226, 122, 238, 118, 206, 104, 176);
        Toon.Blob(c, beard, Rgba.Hex("#f3f4fa"), InkW, 7, 0.22f);
        c.Stroke(c.Path().MoveTo(150, 170).QuadTo(156, 200, 148, 226), 2.2f, Rgba.Hex("#b9bdd6"));
        c.Stroke(c.Path().MoveTo(130, 176).QuadTo(134, 200, 128, 218), 2.2f, Rgba.Hex("#b9bdd6"));
        var moustache = c.Path().Spline(true, 140, 150, 160, 142, 180, 148, 170, 156, 158, 150, 148, 158);
        Toon.Flat(c, moustache, Rgba.Hex("#ffffff"), 2.5f);
    }

    private static void Circlet(Canvas c)
    {
        var band = c.Path().MoveTo(80, 100).QuadTo(130, 78, 182, 96).LineTo(180, 106).QuadTo(130, 88, 82, 110).Close();
        Toon.Blob(c, band, Rgba.Hex("#f6c453"), 3, 3);
        Toon.Flat(c, c.Path().Polygon(140, 76, 150, 88, 140, 100, 130, 88), Rgba.Hex("#7fe7ff"), 2.5f);
        // Centred on the gem, the middle of the diamond above, and painted last so that the light
        // spills over gem and band.
        Toon.Glow(c, 140, 88, 20, Rgba.Hex("#bff6ff"), 0.6f);
    }

    /// <summary>
    /// Works on the skin circle already painted by Head. All colours here are fixed, so a change to
    /// the look alters only the skin and mane around this face.
    /// </summary>
    private static void OniFace(Canvas c)
    {
        // Horns first so the brows sit over their roots.
        var horn1 = c.Path().MoveTo(98, 86).QuadTo(84, 60, 92, 36).QuadTo(104, 62, 116, 80).Close();
        var horn2 = c.Path().MoveTo(148, 80).QuadTo(162, 56, 160, 32).QuadTo(176, 60, 166, 88).Close();
        Toon.Blob(c, horn1, Rgba.Hex("#f6ead0"), InkW, 4);
        Toon.Blob(c, horn2, Rgba.Hex("#f6ead0"), InkW, 4);

        // Angry eyes under heavy brows, a wide mouth with fangs.
        Toon.Flat(c, c.Path().Polygon(136, 118, 156, 124, 154, 134, 138, 130), Rgba.Hex("#ffe14d"), 2.5f);
        Toon.Flat(c, c.Path().Polygon(164, 122, 180, 118, 180, 130, 166, 132), Rgba.Hex("#ffe14d"), 2.5f);
        c.Fill(c.Path().Circle(150, 127, 3.2f), Toon.Ink);
        c.Fill(c.Path().Circle(175, 125, 3f), Toon.Ink);
        Toon.Flat(c, c.Path().Polygon(130, 108, 158, 116, 156, 122, 132, 116), Rgba.Hex("#1e1420"), 0);
        Toon.Flat(c, c.Path().Polygon(164, 116, 184, 108, 184, 114, 166, 121), Rgba.Hex("#1e1420"), 0);
        // The mouth has to precede the fangs, whose flat tops sit along the upper lip and whose
        // points hang into it.
        var mouth = c.Path().MoveTo(136, 148).QuadTo(160, 142, 182, 146).QuadTo(176, 166, 158, 166).QuadTo(142, 164, 136, 148).Close();
        Toon.Flat(c, mouth, Rgba.Hex("#5a1020"), 3);
        Toon.Flat(c, c.Path().Polygon(142, 148, 150, 147, 146, 160), Rgba.White, 2);
        Toon.Flat(c, c.Path().Polygon(168, 146, 176, 146, 172, 158), Rgba.White, 2);
        c.Fill(c.Path().Ellipse(118, 142, 10, 4, 20), Rgba.Hex("#8c1f2a"), 0.6f);
        c.Fill(c.Path().Ellipse(120, 154, 9, 3.5f, 20), Rgba.Hex("#8c1f2a"), 0.6f);
    }

    private static void KnightHead(Canvas c, SkinLook look)
    {
        var steel = look.Hat;

        // Plume behind the helmet.
        var plume = c.Path().Spline(true, 118, 76, 108, 40, 82, 24, 62, 34, 80, 40, 90, 60, 98, 80);
        Toon.Blob(c, plume, Rgba.Hex("#e0404f"), InkW, 5);
        Toon.Blob(c, c.Path().Circle(128, 124, 56), steel, InkW, 10, 0.28f, 0.35f);

        // The face shows through the open visor.
        var opening = c.Path().MoveTo(130, 106).QuadTo(176, 100, 182, 118).QuadTo(186, 150, 170, 160).QuadTo(146, 166, 132, 150).Close();
        Toon.Flat(c, opening, look.Skin, 3);
        Toon.Eye(c, 150, 128, 7, 9.5f, look.Eyes, 0.55f, 0.05f);
        Toon.Eye(c, 172, 126, 6, 9, look.Eyes, 0.55f, 0.05f);
        c.Stroke(c.Path().Arc(162, 148, 6, 4, 20, 160), 2.5f, Toon.Ink);
        c.Fill(c.Path().Ellipse(140, 146, 6, 4), Rgba.Hex("#ff7f8a"), 0.5f);

        // Crest ridge and rivets.
        c.Stroke(c.Path().MoveTo(128, 70).QuadTo(150, 80, 160, 100), 5f, steel.Lighten(0.4f));
        c.Stroke(c.Path().MoveTo(128, 70).QuadTo(150, 80, 160, 100), 2f, Toon.Ink, 0.5f);
        foreach (var (x, y) in new[] { (96f, 150f), (108f, 166f), (92f, 128f) })
        {
            c.Fill(c.Path().Circle(x, y, 3.2f), steel.Lighten(0.5f));
            c.Stroke(c.Path().Circle(x, y, 3.2f), 1.5f, Toon.Ink, 0.6f);
        }

        Toon.Shine(c, 104, 98, 12, 6, -35, 0.6f);
    }

    /// <summary>
    /// Reads only Hat and Eyes from the look. Skin and Hair play no part for Death, as FrontArm
    /// uses a fixed pale colour for its hand.
    /// </summary>
    private static void DeathHead(Canvas c, SkinLook look)
    {
        var hood = c.Path().MoveTo(72, 170).CubicTo(58, 120, 70, 60, 126, 56).CubicTo(176, 54, 198, 100, 190, 150).QuadTo(188, 170, 176, 178).Close();
        Toon.Blob(c, hood, look.Hat, InkW, 10, 0.35f, 0.18f);
        var hole = c.Path().MoveTo(116, 150).CubicTo(110, 110, 130, 86, 160, 90).CubicTo(186, 96, 190, 130, 182, 160).QuadTo(150, 176, 116, 150).Close();
        c.Fill(hole, c.Radial(156, 126, 50, (0f, Rgba.Hex("#3a2b55")), (1f, Rgba.Hex("#0d0814"))));
        c.Stroke(hole, 3f, Toon.Ink);

        // Glowing eyes in the dark and a hint of a skull's grin.
        Toon.Glow(c, 146, 126, 18, look.Eyes, 0.9f);
        Toon.Glow(c, 170, 124, 16, look.Eyes, 0.9f);
        c.Fill(c.Path().Ellipse(146, 126, 6, 4.5f, -10), look.Eyes.Lighten(0.6f));
        c.Fill(c.Path().Ellipse(170, 124, 5.5f, 4.2f, -10), look.Eyes.Lighten(0.6f));
        for (var i = 0; i < 4; i++)
        {
            // Four teeth, 5 wide at a step of 7, so 2 units of dark show between them. They start
            // at x = 146, 153, 160 and 167, each half a unit higher than the last to follow the
            // tilt of the face.
            c.Fill(c.Path().RoundRect(146 + (i * 7), 146 - (i * 0.5f), 5, 7, 1.5f), Rgba.Hex("#d9d3e8"), 0.8f);
        }

        // Hood seam.
        c.Stroke(c.Path().MoveTo(96, 70).QuadTo(86, 120, 98, 168), 2.5f, Toon.Ink, 0.6f);
    }

    /// <summary>
    /// Here look.Skin is the fur and look.Hair the ears and patch. Only Dog uses look.Hat, for its
    /// cap; DogKing gets a crown in fixed colours.
    /// </summary>
    private static void DogHead(Canvas c, SkinKind kind, SkinLook look)
    {
        var fur = look.Skin;
        var ear = look.Hair;

        // Back ear, head, then the front ear flops over.
        Toon.Blob(c, c.Path().Ellipse(92, 126, 16, 34, 18), ear.Darken(0.1f), InkW, 5);
        Toon.Blob(c, c.Path().Circle(128, 124, 52), fur, InkW, 8, 0.2f);
        if (kind == SkinKind.Dog)
        {
            // A patch over one eye.
            var patch = c.Path().Ellipse(170, 118, 18, 16, 10).FillMask().Intersect(c.Path().Circle(128, 124, 50).FillMask());
            c.Fill(patch, ear.Lighten(0.15f));
        }

        var muzzle = c.Path().Ellipse(164, 146, 24, 17, -6);
        Toon.Blob(c, muzzle, fur.Lighten(0.45f), 3, 4, 0.12f);
        Toon.Blob(c, c.Path().Ellipse(184, 138, 9, 7), Rgba.Hex("#2b1d2a"), 2.5f, 2, 0.1f, 0.4f);
        c.Stroke(c.Path().MoveTo(178, 148).QuadTo(172, 160, 160, 158), 2.8f, Toon.Ink);
        var tongue = c.Path().MoveTo(164, 158).QuadTo(172, 160, 176, 156).QuadTo(178, 172, 168, 172).QuadTo(162, 168, 164, 158).Close();
        Toon.Flat(c, tongue, Rgba.Hex("#ff7f96"), 2.5f);
        Toon.Eye(c, 144, 122, 8, 10.5f, look.Eyes, 0.55f, 0.05f);
        Toon.Eye(c, 168, 118, 6.5f, 9.5f, look.Eyes, 0.55f, 0.05f);
        c.Fill(c.Path().Ellipse(130, 146, 7, 4.5f), Rgba.Hex("#ff7f8a"), 0.45f);
        var frontEar = c.Path().MoveTo(100, 84).CubicTo(120, 70, 132, 80, 124, 104).CubicTo(118, 130, 104, 150, 92, 148).CubicTo(80, 140, 84, 100, 100, 84).Close();
        Toon.Blob(c, frontEar, ear, InkW, 6);

        if (kind == SkinKind.DogKing)
        {
            Crown(c);
        }
        else
        {
            // A little mage cap between the ears.
            var cap = c.Path().MoveTo(110, 80).QuadTo(120, 40, 150, 28).QuadTo(150, 56, 162, 80).Close();
            Toon.Blob(c, cap, look.Hat, InkW, 5);
            c.Fill(c.Path().Circle(150, 28, 6), Rgba.Hex("#ffe27a"));
            c.Stroke(c.Path().Circle(150, 28, 6), 2.5f, Toon.Ink);
        }
    }

    private static void Crown(Canvas c)
    {
        var crown = c.Path().MoveTo(98, 86).LineTo(94, 44).LineTo(112, 62).LineTo(126, 34).LineTo(140, 60).LineTo(158, 42).LineTo(158, 84).QuadTo(128, 92, 98, 86).Close();
        Toon.Blob(c, crown, Rgba.Hex("#ffc83a"), InkW, 6, 0.3f, 0.35f);
        Toon.Flat(c, c.Path().Circle(126, 72, 6), Rgba.Hex("#e0304a"), 2.5f);
        Toon.Flat(c, c.Path().Circle(106, 74, 4), Rgba.Hex("#3ab0ff"), 2);
        Toon.Flat(c, c.Path().Circle(146, 72, 4), Rgba.Hex("#3ab0ff"), 2);
        // These points repeat the three tips of the crown path above, so move both together or the
        // balls come off their spikes.
        foreach (var (x, y) in new[] { (94f, 44f), (126f, 34f), (158f, 42f) })
        {
            Toon.Flat(c, c.Path().Circle(x, y, 4.5f), Rgba.Hex("#fff1a8"), 2);
        }
    }

    /// <summary>
    /// Runs last so that the arm passes in front of body and head, a beard included. The knight
    /// gets a shoulder plate and a slightly larger gauntlet, radius 12 against 11, in place of cuff
    /// and bare hand.
    /// </summary>
    private static void FrontArm(Canvas c, SkinKind kind, SkinLook look)
    {
        var sleeve = c.Path().MoveTo(134, 176).QuadTo(152, 170, 166, 180).LineTo(194, 202).QuadTo(186, 224, 174, 228).LineTo(146, 208).QuadTo(132, 196, 134, 176).Close();
        if (kind == SkinKind.Knight)
        {
            Toon.Blob(c, sleeve, look.Robe.Lighten(0.05f), InkW, 6, 0.3f, 0.35f);
            Toon.Blob(c, c.Path().Ellipse(150, 180, 24, 17, 20), look.Robe.Lighten(0.12f), InkW, 5, 0.3f, 0.35f);
            Toon.Blob(c, c.Path().Circle(HandX, HandY, 12), look.Robe.Darken(0.15f), InkW, 4);
            return;
        }

        Toon.Blob(c, sleeve, look.Robe.Lighten(0.04f), InkW, 6);
        // Covers the end of the sleeve, and the hand painted afterwards covers the cuff's outer
        // lip, so the three must stay in this order.
        var cuff = c.Path().MoveTo(186, 198).LineTo(198, 208).QuadTo(192, 228, 178, 230).LineTo(170, 222).Close();
        Toon.Flat(c, cuff, look.Trim, 3);
        var hand = kind switch
        {
            SkinKind.Death => Rgba.Hex("#e6e0f0"),
            SkinKind.Oni => look.Skin,
            _ => look.Skin,
        };
        Toon.Blob(c, c.Path().Circle(HandX, HandY, 11), hand, InkW, 4, 0.2f);
    }

    /// <summary>
    /// Positions are on the full design grid around the figure. Several, such as (214, 96), lie
    /// outside a 160 pixel frame, which is why Portrait places two twinkles of its own.
    /// </summary>
    private static void GlimSparkles(Canvas c)
    {
        Toon.Twinkle(c, 40, 120, 12, Rgba.Hex("#fff2b0"));
        Toon.Twinkle(c, 214, 96, 9, Rgba.Hex("#cfeaff"));
        Toon.Twinkle(c, 210, 262, 11, Rgba.Hex("#fff2b0"));
        Toon.Twinkle(c, 46, 246, 8, Rgba.Hex("#cfeaff"));
        Toon.Twinkle(c, 96, 36, 7, Rgba.Hex("#ffffff"));
    }
}
