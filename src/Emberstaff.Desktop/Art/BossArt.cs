/*
 * Supplies two pictures for each row of a table of bosses: the full figure with a ground shadow,
 * and a round framed icon. Register turns the rows into art entries whose functions call Build or
 * Icon, and both of those run the same drawing method, so a changed figure changes its icon too.
 * The drawing methods paint from back to front in 480 x 480 coordinates on whatever canvas they
 * receive; Icon sets a move and scale on that canvas first. They share only constants and the
 * read-only table, so the order of parts inside a method is what decides which part covers which.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The bosses of the roster (bosses.json), one drawing each by its name, facing left, on a 480 x 480 grid with
/// their feet on y = 468, and the round boss icons made by framing each boss's head.
/// </summary>
internal static class BossArt
{
    private const int S = 480;
    private const int IconSize = 120;
    /// <summary>
    /// The ground line shared by the shadow and the anchor of the full picture. The drawing methods
    /// do not read it: their feet are placed by literal coordinates, so a change here has to be
    /// carried into them by hand.
    /// </summary>
    private const float FeetY = 468f;
    private const float InkW = 4.5f;

    /// <summary>
    /// One row per boss. Id is joined to "boss_" and "icon_" to form the picture names, so its
    /// spelling and case are part of those names. FocusX and FocusY give the point of the 480 grid
    /// that lands in the middle of the icon, and FocusSize the width of the square around it that
    /// the icon shows; a smaller size means a closer view. Moving a head in a drawing means moving
    /// its focus here as well. ShadowW is used by the full picture only.
    /// </summary>
    private static readonly (string Id, Action<Canvas> Draw, float FocusX, float FocusY, float FocusSize, float ShadowW)[] Kinds =
    [
        ("HellHound", HellHound, 100, 222, 200, 190),
        ("fireScull", FireSkull, 230, 230, 300, 110),
        ("Ghost_boss", Ghost, 230, 170, 260, 120),
        ("Skeleton", c => Skeleton(c, false), 230, 110, 190, 120),
        ("DarkSkeleton", c => Skeleton(c, true), 230, 110, 200, 120),
        ("EvelMagicion", EvilMagician, 236, 120, 190, 110),
        ("GothicKnight", GothicKnight, 236, 110, 190, 140),
        ("NightMare", NightMare, 104, 150, 190, 190),
        ("HellBeast", HellBeast, 150, 200, 230, 180),
        ("demon", Demon, 240, 120, 200, 130),
    ];

    public static void Register(List<ArtEntry> list)
    {
        // Each pass has its own k, boss and icon, so the functions stored in the entries keep the
        // values of their own row. The sizes given to an entry match the canvas its function
        // creates: S for the figure, IconSize for the icon.
        foreach (var k in Kinds)
        {
            var boss = "boss_" + k.Id;
            var icon = "icon_" + k.Id;
            list.Add(new ArtEntry(boss, S, S, () => Build(boss, k.Draw, k.ShadowW)));
            list.Add(new ArtEntry(icon, IconSize, IconSize, () => Icon(icon, k.Draw, k.FocusX, k.FocusY, k.FocusSize)));
        }
    }

    /// <summary>
    /// Paints the shadow straight on the canvas and the boss on a layer above it. Only the layer is
    /// outlined, so the shadow keeps its soft edge and the ink goes round the figure alone.
    /// </summary>
    private static ArtImage Build(string name, Action<Canvas> draw, float shadowW)
    {
        var c = new Canvas(S, S);
        Toon.Shadow(c, 240, FeetY, shadowW, 18, 0.4f);
        var fig = c.Layer();
        draw(fig);
        fig.Outline(Toon.Ink, 3f);
        c.Draw(fig);
        // The anchor is half way across and on the feet line, given as a fraction of the height:
        // (480 - 468) / 480 = 0.025. Without it the empty strip under the feet would count as part
        // of the figure's height above the ground.
        return c.ToImage(Sprites.World(name, S, S, 0.5f, (S - FeetY) / S));
    }

    /// <summary>
    /// Frames part of the full drawing in a disc. For the Ghost row (focus 230, 170, size 260) the
    /// scale is 104 / 260 = 0.4 and the move is 60 - 92 = -32 and 60 - 68 = -8, so the focus lands
    /// on 60, 60, the icon's centre. Half the focus square becomes 52 pixels, just inside the clip
    /// radius of 54.
    /// </summary>
    private static ArtImage Icon(string name, Action<Canvas> draw, float fx, float fy, float size)
    {
        const int N = IconSize;
        var c = new Canvas(N, N);
        c.Fill(c.Path().Circle(60, 60, 56), c.Radial(60, 50, 64, (0f, Rgba.Hex("#7a2a3a")), (1f, Rgba.Hex("#22101a"))));
        var fig = c.Layer();
        var s = 104f / size;
        // The offsets already contain the scale and are in icon pixels, so the move is set before
        // the scale. In the other order the scale would shrink them a second time and the head
        // would miss the centre.
        fig.Translate(60 - (fx * s), 60 - (fy * s));
        fig.Scale(s);
        draw(fig);
        fig.Outline(Toon.Ink, 1.5f);
        // The clip circle is built from c, which carries no move or scale, so its numbers are
        // plain icon pixels. Clipping after the outline also trims ink that would run outside the
        // frame.
        fig.ClipTo(c.Path().Circle(60, 60, 54).FillMask());
        c.Draw(fig);
        // The rim goes on last to hide the figure's cut edge: a stroke 6 wide at radius 55 covers
        // 52 to 58, which includes the clip radius of 54. The ink rings below it border the gold
        // on both sides, and the outer one reaches 58.5 + 1.5 = 60, the edge of the icon.
        c.Stroke(c.Path().Circle(60, 60, 55), 6, Rgba.Hex("#f2b84a"));
        c.Stroke(c.Path().Circle(60, 60, 58.5f), 3, Toon.Ink);
        c.Stroke(c.Path().Circle(60, 60, 51.5f), 2, Toon.Ink, 0.8f);
        c.Stroke(c.Path().Arc(60, 60, 55, 55, 200, 250), 2, Rgba.Hex("#fff2c0"), 0.9f);
        return c.ToImage(Sprites.Ui(name, N, N));
    }

    /// <summary>
    /// The head is at low x and the tail at high x, since the hound faces left. Tail, far legs and
    /// back flames come first, then the body, near legs, paws, collar and head, so that nearer
    /// parts cover the joints of those behind.
    /// </summary>
    private static void HellHound(Canvas c)
    {
        var fur = Rgba.Hex("#3e2a36");
        var far = Rgba.Hex("#25161f");
        var lava = Rgba.Hex("#ff7a1a");

        // The tail is three flames, each higher, smaller and leaning further than the one before:
        // the first starts at 392, 300 and is 120 tall, the last at 412, 268 and is 80 tall.
        for (var i = 0; i < 3; i++)
        {
            FlameArt.Flame(c, 392 + (i * 10), 300 - (i * 16), 34 - (i * 6), 120 - (i * 20), 60 + (i * 8), FlameArt.Fire);
        }

        Toon.Limb(c, Toon.Line(c, 340, 340, 352, 400, 342, 452), 34, far);
        Toon.Limb(c, Toon.Line(c, 180, 346, 170, 452), 30, far);
        // Flames along the back, from x = 180 to 350. The remainder of i by 3 gives heights of 70,
        // 88 and 106 in turn, and the sine shifts the roots by up to 6 so that they do not stand
        // in a straight row. The body is painted afterwards and covers the roots.
        for (var i = 0; i < 6; i++)
        {
            var x = 180 + (i * 34);
            FlameArt.Flame(c, x, 262 - MathF.Sin(i * 0.9f) * 6, 26, 70 + ((i % 3) * 18), 40, FlameArt.Fire);
        }

        var body = c.Path().Spline(true, 130, 300, 190, 252, 290, 244, 370, 262, 398, 312, 362, 362, 262, 370, 180, 362);
        Toon.Blob(c, body, fur, InkW, 16, 0.35f, 0.18f);
        var bodyMask = body.FillMask();
        var cracks = c.Path().MoveTo(230, 280).LineTo(250, 306).LineTo(240, 330).MoveTo(300, 276).LineTo(318, 300).LineTo(344, 306).MoveTo(280, 330).LineTo(300, 350);
        // The cracks are drawn twice through the body's mask, first as a wide band of added light,
        // then as a thin bright core. The mask keeps both from spilling past the body's edge.
        c.Fill(bodyMask.Intersect(cracks.StrokeMask(9)), lava, 0.45f, BlendMode.Add);
        c.Fill(bodyMask.Intersect(cracks.StrokeMask(3.5f)), Rgba.Hex("#ffd23a"));
        Toon.Limb(c, Toon.Line(c, 362, 330, 380, 398, 368, 452), 38, fur);
        Toon.Limb(c, Toon.Line(c, 206, 346, 198, 452), 34, fur);
        // Paws for far and near legs in one loop. The values 192 and 362 mark the near legs and
        // are matched again below to choose the colour, so changing one in this list means
        // changing it in that test too; otherwise the near paw turns dark.
        foreach (var x in new[] { 164f, 192f, 338f, 362f })
        {
            Toon.Blob(c, c.Path().Ellipse(x - 6, 458, 22, 11), x is 192f or 362f ? fur : far, 3.5f, 3);
            for (var k = 0; k < 3; k++)
            {
                // Three claws per paw, 9 apart, with their tips on y = 468, the feet line.
                Toon.Flat(c, c.Path().Polygon(x - 26 + (k * 9), 458, x - 34 + (k * 9), 468, x - 20 + (k * 9), 464), Rgba.Hex("#e6dcc8"), 2);
            }
        }

        // Spiked collar, then the head with horns and burning eyes.
        var collar = c.Path().MoveTo(140, 238).QuadTo(170, 230, 196, 250).LineTo(180, 320).QuadTo(150, 318, 128, 300).Close();
        Toon.Blob(c, collar, Rgba.Hex("#5a2a2a"), InkW, 4);
        foreach (var (x, y) in new[] { (150f, 244f), (176f, 256f), (186f, 284f), (172f, 308f) })
        {
            Toon.Flat(c, c.Path().Polygon(x - 6, y, x + 16, y - 4, x + 6, y + 10), Rgba.Hex("#c9d2de"), 2.5f);
        }

        // The horn comes before the head, which covers its root.
        var horn = c.Path().MoveTo(150, 170).CubicTo(176, 130, 214, 124, 236, 140).CubicTo(212, 140, 192, 156, 172, 190).Close();
        Toon.Blob(c, horn, Rgba.Hex("#e6dcc8"), InkW, 5);
        // The lower jaw also goes in before the head. Its top edge is at 262 to 272 while the
        // head's underside is near 252 to 258, and the gap between them becomes the open mouth.
        var jaw = c.Path().MoveTo(100, 262).LineTo(30, 272).QuadTo(20, 284, 34, 290).LineTo(110, 290).Close();
        Toon.Blob(c, jaw, fur.Darken(0.1f), InkW, 4);
        var head = c.Path().MoveTo(176, 196).CubicTo(160, 160, 110, 162, 90, 192).LineTo(30, 222).QuadTo(14, 236, 26, 252).LineTo(96, 258).CubicTo(120, 284, 180, 270, 184, 232).Close();
        Toon.Blob(c, head, fur, InkW, 10, 0.32f, 0.2f);
        // Fills the mouth from about y = 254 to 276, over the jaw's upper edge. The teeth follow
        // the fill and its glow so that they stay white.
        c.Fill(c.Path().MoveTo(40, 254).LineTo(104, 258).LineTo(106, 276).LineTo(40, 276).Close(), Rgba.Hex("#ff5a1a"));
        Toon.Glow(c, 70, 266, 40, lava, 0.8f);
        // Upper teeth point down to y = 266 and lower ones up to 270, leaving a gap of 4 with fire
        // showing through. The lower row is shifted by 3 so that the points do not meet exactly.
        foreach (var x in new[] { 40f, 56f, 72f, 88f })
        {
            Toon.Flat(c, c.Path().Polygon(x, 252, x + 8, 252, x + 4, 266), Rgba.White, 2);
            Toon.Flat(c, c.Path().Polygon(x + 3, 282, x + 11, 282, x + 7, 270), Rgba.White, 2);
        }

        Toon.Blob(c, c.Path().Polygon(120, 180, 136, 124, 160, 184), fur, InkW, 4);
        Toon.Flat(c, c.Path().Ellipse(24, 234, 10, 8), Toon.Ink, 0);
        Toon.Glow(c, 112, 210, 30, Rgba.Hex("#ffb02a"), 1f);
        Toon.Flat(c, c.Path().Polygon(92, 212, 128, 198, 126, 216), Rgba.Hex("#fff06a"), 3);
        c.Stroke(c.Path().MoveTo(88, 196).LineTo(132, 188), 6, Toon.Ink);
        FlameArt.Flame(c, 150, 190, 20, 60, 40, FlameArt.Fire, 0.9f);
    }

    /// <summary>
    /// This boss has no feet: its jaw ends at y = 392, well above the feet line, and the shadow
    /// that Build paints at 468 is what makes it hover. The large flames come first so that the
    /// bone hides their lower middle.
    /// </summary>
    private static void FireSkull(Canvas c)
    {
        FlameArt.Flame(c, 240, 372, 170, 366, 0, FlameArt.Fire);
        // The side flames are a pair placed about x = 240 (118 and 362, each 122 away) with
        // opposite leans. Move or tilt them together to keep the fire even.
        FlameArt.Flame(c, 118, 360, 70, 210, -28, FlameArt.Fire);
        FlameArt.Flame(c, 362, 360, 70, 210, 28, FlameArt.Fire);
        FlameArt.Flame(c, 240, 340, 110, 300, 8, FlameArt.Fire, 0.8f);
        Toon.Glow(c, 240, 420, 90, Rgba.Hex("#ff7a1a"), 0.6f);

        var bone = Rgba.Hex("#f0e6cf");
        // The lower jaw starts at y = 316 and the skull, painted next, reaches down to 334, so the
        // skull covers the joint.
        var lower = c.Path().MoveTo(160, 316).QuadTo(156, 376, 196, 392).LineTo(276, 392).QuadTo(312, 374, 306, 316).Close();
        Toon.Blob(c, lower, bone.Darken(0.08f), InkW, 8);
        var skull = c.Path().MoveTo(120, 220).CubicTo(110, 110, 190, 70, 240, 72).CubicTo(320, 72, 370, 130, 356, 230).QuadTo(350, 270, 320, 290).LineTo(316, 330).LineTo(160, 334).LineTo(148, 292).QuadTo(118, 264, 120, 220).Close();
        Toon.Blob(c, skull, bone, InkW, 16, 0.28f, 0.25f);
        c.Stroke(c.Path().MoveTo(280, 90).LineTo(268, 126).LineTo(286, 146).LineTo(276, 170), 3.5f, Toon.Ink, 0.7f);
        c.Stroke(c.Path().MoveTo(150, 150).LineTo(170, 164), 3, Toon.Ink, 0.6f);

        // Sockets with fire for eyes.
        var sockL = c.Path().Spline(true, 140, 214, 164, 186, 204, 190, 214, 224, 190, 252, 152, 246);
        var sockR = c.Path().Spline(true, 250, 220, 272, 188, 318, 190, 330, 222, 306, 254, 264, 250);
        // Each eye is built in layers: dark socket, glow, flame, then a slanted brow. The brows
        // have to come last because the flames rise from about y = 240 to 190, and the brow pieces
        // cut off their tips to give the scowl.
        c.Fill(sockL, Rgba.Hex("#1a0a10"));
        c.Fill(sockR, Rgba.Hex("#1a0a10"));
        Toon.Glow(c, 178, 220, 44, Rgba.Hex("#ffa02a"), 1f);
        Toon.Glow(c, 290, 222, 42, Rgba.Hex("#ffa02a"), 1f);
        FlameArt.Flame(c, 178, 240, 22, 50, -10, FlameArt.Fire);
        FlameArt.Flame(c, 290, 242, 21, 48, 10, FlameArt.Fire);
        c.Fill(c.Path().Polygon(134, 186, 214, 204, 212, 190, 140, 170), Rgba.Hex("#b8a88a"));
        c.Fill(c.Path().Polygon(250, 204, 334, 186, 330, 172, 252, 190), Rgba.Hex("#b8a88a"));
        // These ink lines repeat the lower edge of the two brow shapes above; a moved brow needs
        // its line moved with it.
        c.Stroke(c.Path().MoveTo(134, 186).LineTo(214, 204), 4, Toon.Ink);
        c.Stroke(c.Path().MoveTo(250, 204).LineTo(334, 186), 4, Toon.Ink);
        var nose = c.Path().MoveTo(228, 262).QuadTo(216, 280, 222, 292).LineTo(240, 290).QuadTo(246, 278, 228, 262).Close();
        Toon.Flat(c, nose, Rgba.Hex("#1a0a10"), 0);

        // Teeth on both jaws with a gap of fire between.
        c.Fill(c.Path().Rect(168, 330, 140, 24), Rgba.Hex("#ff8a2a"));
        Toon.Glow(c, 236, 342, 70, Rgba.Hex("#ff9a2a"), 0.8f);
        // Seven pairs of teeth, 19 apart, from x = 172 to 286. The upper row ends at 306 + 30 =
        // 336 and the lower starts at 352, so a strip 16 high of the fire behind them stays
        // visible.
        for (var i = 0; i < 7; i++)
        {
            var x = 172 + (i * 19);
            Toon.Flat(c, c.Path().RoundRect(x, 306, 16, 30, 4), bone, 3);
            Toon.Flat(c, c.Path().RoundRect(x + 2, 352, 15, 26, 4), bone.Darken(0.06f), 3);
        }

        // Loose sparks given as x, y and radius. The glow is three times the radius, so a spark of
        // 6 gets a glow of 18, and the solid dot goes on top to keep a sharp core.
        foreach (var (x, y, r) in new[] { (90f, 120f, 6f), (390f, 150f, 5f), (120f, 60f, 4f), (370f, 70f, 6f), (420f, 260f, 4f), (60f, 250f, 5f) })
        {
            Toon.Glow(c, x, y, r * 3, Rgba.Hex("#ff9a2a"), 0.8f);
            c.Fill(c.Path().Circle(x, y, r), Rgba.Hex("#ffe07a"));
        }
    }

    private static void Ghost(Canvas c)
    {
        var body = Rgba.Hex("#dfe6ff");
        // The whole ghost is painted on its own layer and merged at the end, once blurred and once
        // sharp. Paint put directly on c here would miss both the halo and the shared
        // transparency, and making each part see-through on its own would let the body show
        // through the arm.
        var ghost = c.Layer();
        // Despite its name this is the outline of the ghost's body, with the ragged hem along its
        // lower edge. The far arm is painted before it and the reaching arm after it.
        var glow = c.Path().Spline(true, 236, 40, 330, 80, 360, 200, 372, 330, 410, 420, 340, 400, 300, 446, 250, 404, 190, 444, 160, 390, 90, 410, 130, 320, 128, 180, 150, 80);
        var arm = c.Path().MoveTo(170, 200).CubicTo(130, 210, 90, 240, 62, 260).LineTo(48, 248).LineTo(52, 266).LineTo(30, 268).LineTo(54, 278).LineTo(44, 296).LineTo(70, 284).CubicTo(110, 270, 150, 260, 180, 250).Close();
        var arm2 = c.Path().MoveTo(330, 200).CubicTo(370, 220, 392, 250, 410, 280).LineTo(426, 276).LineTo(418, 292).LineTo(436, 300).LineTo(414, 304).LineTo(418, 320).LineTo(400, 304).CubicTo(380, 280, 350, 262, 320, 250).Close();
        Toon.Blob(ghost, arm2, body.Darken(0.12f), InkW, 8, 0.25f, 0.2f, Rgba.Hex("#3a3a7a"));
        Toon.Blob(ghost, glow, body, InkW, 22, 0.28f, 0.25f, Rgba.Hex("#3a3a7a"));
        var gm = glow.FillMask();
        // Tints the lower body violet. The gradient runs from no alpha at y = 300 to 0.6 at y =
        // 440, so about 0.3 at 370, and the mask holds it inside the body. It comes before the
        // near arm so that the arm keeps its own colour.
        ghost.Fill(gm.Intersect(c.Path().Rect(0, 300, 480, 180).FillMask()), c.Linear(0, 300, 0, 440, (0f, Rgba.Hex("#b0b8ff").WithAlpha(0f)), (1f, Rgba.Hex("#8a7aff").WithAlpha(0.6f))));
        Toon.Blob(ghost, arm, body.Darken(0.04f), InkW, 8, 0.25f, 0.2f, Rgba.Hex("#3a3a7a"));

        // Shackles and a broken chain on the reaching arm.
        Toon.Blob(ghost, c.Path().Ellipse(100, 262, 9, 19, -20), Rgba.Hex("#7a7f96"), 3, 3, 0.3f, 0.35f);
        // Four chain links, each 8 further left and 22 lower than the last: 96, 280, then 88, 302
        // and so on. Every second link is tilted so that they read as separate rings. The thin ink
        // line runs along the middle of the thicker grey stroke.
        for (var i = 0; i < 4; i++)
        {
            var x = 96 - (i * 8);
            var y = 280 + (i * 22);
            ghost.Stroke(c.Path().Ellipse(x, y, 7, 12, i % 2 == 0 ? 0 : 20), 5, Rgba.Hex("#5a5f76"));
            ghost.Stroke(c.Path().Ellipse(x, y, 7, 12, i % 2 == 0 ? 0 : 20), 1.5f, Toon.Ink);
        }

        // Hollow eyes and a howling mouth.
        var eyeL = c.Path().MoveTo(166, 150).QuadTo(190, 124, 220, 150).QuadTo(200, 178, 166, 150).Close();
        var eyeR = c.Path().MoveTo(250, 148).QuadTo(276, 124, 300, 152).QuadTo(276, 176, 250, 148).Close();
        ghost.Fill(eyeL, Rgba.Hex("#1a1440"));
        ghost.Fill(eyeR, Rgba.Hex("#1a1440"));
        Toon.Glow(ghost, 194, 152, 26, Rgba.Hex("#5ff0ff"), 1f);
        Toon.Glow(ghost, 276, 150, 24, Rgba.Hex("#5ff0ff"), 1f);
        ghost.Fill(c.Path().Circle(190, 152, 6), Rgba.Hex("#e0ffff"));
        ghost.Fill(c.Path().Circle(272, 150, 5.5f), Rgba.Hex("#e0ffff"));
        // The brows slope down towards the middle of the face (126 to 140 on the left, 138 to 124
        // on the right), which makes the look angry; reversing the slopes would make it sad.
        ghost.Stroke(c.Path().MoveTo(160, 126).LineTo(218, 140), 6, Rgba.Hex("#1a1440"));
        ghost.Stroke(c.Path().MoveTo(250, 138).LineTo(302, 124), 6, Rgba.Hex("#1a1440"));
        var mouth = c.Path().MoveTo(186, 206).QuadTo(230, 190, 276, 204).QuadTo(266, 262, 232, 270).QuadTo(196, 262, 186, 206).Close();
        ghost.Fill(mouth, c.Radial(230, 236, 50, (0f, Rgba.Hex("#5a3aa0")), (1f, Rgba.Hex("#140c30"))));
        ghost.Stroke(mouth, 3.5f, Rgba.Hex("#3a3a7a"));
        // Teeth hang from the upper lip, so their bases follow y = 202 to 204 and their points
        // reach 218. They are painted after the mouth's outline and cover it there.
        foreach (var x in new[] { 200f, 222f, 244f, 262f })
        {
            Toon.Flat(ghost, c.Path().Polygon(x - 6, 204, x + 6, 202, x, 218), Rgba.White, 2, Rgba.Hex("#3a3a7a"));
        }

        // A cracked iron crown.
        var crown = c.Path().MoveTo(188, 70).LineTo(196, 28).LineTo(214, 54).LineTo(236, 16).LineTo(256, 52).LineTo(276, 26).LineTo(282, 70).QuadTo(236, 58, 188, 70).Close();
        // The crown follows the body and face because it has to cover the top of the head, which
        // rises to about y = 40 behind it.
        Toon.Blob(ghost, crown, Rgba.Hex("#7a7f96"), InkW, 5, 0.3f, 0.35f);
        Toon.Flat(ghost, c.Path().Circle(236, 56, 7), Rgba.Hex("#5ff0ff"), 2.5f);

        // The blurred copy is added as light first and the sharp ghost laid over it. In the
        // opposite order the halo would brighten the face and wash out the dark eyes and mouth.
        c.Draw(ghost.Blurred(10), 0.55f, BlendMode.Add);
        c.Draw(ghost, 0.93f);
    }

    /// <summary>
    /// A shaft with a round knob at both ends. The knob's radius is 0.72 of the width, so a bone 14
    /// wide ends in knobs about 20 across. They are painted after the shaft to cover its ends, and
    /// two bones given the same joint point meet in one visible joint.
    /// </summary>
    private static void Bone(Canvas c, float x0, float y0, float x1, float y1, float w, Rgba colour)
    {
        Toon.Limb(c, Toon.Line(c, x0, y0, x1, y1), w, colour);
        foreach (var (x, y) in new[] { (x0, y0), (x1, y1) })
        {
            Toon.Blob(c, c.Path().Circle(x, y, w * 0.72f), colour, 3, 2, 0.2f);
        }
    }

    /// <summary>
    /// One skeleton body serves two bosses. The flag picks the colours and the gear, and the gear
    /// is split over several branches because each piece belongs at a different depth: scythe or
    /// shield behind, armour or sash on the trunk, horns on the skull, sword in front. Body
    /// coordinates are shared, so moving a joint moves it for both.
    /// </summary>
    private static void Skeleton(Canvas c, bool dark)
    {
        var bone = dark ? Rgba.Hex("#5a5070") : Rgba.Hex("#f2ead8");
        // Derived from the main bone colour, so the far limbs stay darker than the near ones in
        // both variants.
        var farBone = bone.Darken(0.22f);
        var eye = dark ? Rgba.Hex("#c05aff") : Rgba.Hex("#ff4a3a");

        if (dark)
        {
            // Scythe behind the body, blade over the head towards the mage.
            Toon.Limb(c, Toon.Line(c, 330, 464, 150, 40), 12, Rgba.Hex("#3a2a2a"), 3.5f);
            var blade = c.Path().MoveTo(156, 52).CubicTo(110, 20, 40, 40, 14, 110).CubicTo(60, 78, 110, 70, 150, 86).Close();
            Toon.Blob(c, blade, Rgba.Hex("#b8c0d8"), InkW, 6, 0.3f, 0.45f);
            c.Stroke(c.Path().MoveTo(24, 104).CubicTo(60, 60, 100, 52, 146, 62), 3, Rgba.White, 0.8f);
            Toon.Glow(c, 80, 70, 70, Rgba.Hex("#b05aff"), 0.35f);
        }
        else
        {
            // Shield on the far arm.
            Toon.Blob(c, c.Path().Circle(332, 250, 70), Rgba.Hex("#8a5a34"), InkW, 10);
            // The iron rim covers radii 57.5 to 66.5, leaving a strip of wood outside it, since
            // the shield's own radius is 70. The ink line at 66 marks the rim's outer edge.
            c.Stroke(c.Path().Circle(332, 250, 62), 9, Rgba.Hex("#9aa4b4"));
            c.Stroke(c.Path().Circle(332, 250, 66), 2.5f, Toon.Ink, 0.7f);
            Toon.Blob(c, c.Path().Circle(332, 250, 18), Rgba.Hex("#b8c0d0"), 3.5f, 3, 0.3f, 0.4f);
            c.Stroke(c.Path().MoveTo(290, 214).LineTo(312, 236), 3, Toon.Ink, 0.6f);
        }

        // Each leg is two bones that share the knee point, here 280, 390. The far leg is painted
        // first so that the near one passes in front.
        Bone(c, 256, 320, 280, 390, 14, farBone);
        Bone(c, 280, 390, 278, 450, 12, farBone);
        Toon.Blob(c, c.Path().Ellipse(268, 458, 24, 10), farBone, 3.5f, 3);
        Bone(c, 212, 320, 196, 390, 15, bone);
        Bone(c, 196, 390, 200, 450, 13, bone);
        Toon.Blob(c, c.Path().Ellipse(188, 458, 26, 11), bone, 3.5f, 3);

        // Pelvis, spine and ribs.
        Toon.Blob(c, c.Path().MoveTo(196, 296).QuadTo(236, 282, 276, 296).LineTo(268, 330).QuadTo(236, 346, 204, 330).Close(), bone, InkW, 5);
        Toon.Limb(c, Toon.Line(c, 236, 296, 236, 170), 14, bone.Darken(0.08f));
        // Four ribs from the top down, 24 apart, with half-widths of 60, 54, 48 and 42, so the
        // chest narrows. Each curve's ends are at y + 10 with the control point at y - 16, which
        // puts its middle at y - 3: the first rib has its ends at 198 and its middle at 185. They
        // follow the spine and cross over it.
        for (var i = 0; i < 4; i++)
        {
            var y = 188 + (i * 24);
            var w = 60 - (i * 6);
            var rib = c.Path().MoveTo(236 - w, y + 10).QuadTo(236, y - 16, 236 + w, y + 10);
            Toon.Limb(c, rib, 10, bone, 3);
        }

        if (dark)
        {
            // Spiked shoulder guards and a belt of dark iron.
            Toon.Blob(c, c.Path().Ellipse(300, 172, 38, 24, 10), Rgba.Hex("#2e2838"), InkW, 6, 0.3f, 0.3f);
            // Three spikes on the shoulder guard, rising from y = 156 to 122.
            foreach (var x in new[] { 282f, 302f, 322f })
            {
                Toon.Flat(c, c.Path().Polygon(x - 7, 156, x, 122, x + 7, 156), Rgba.Hex("#8a8aa0"), 2.5f);
            }

            Toon.Flat(c, c.Path().RoundRect(192, 290, 90, 18, 5), Rgba.Hex("#2e2838"), 3);
        }
        else
        {
            // A tattered sash.
            var sash = c.Path().MoveTo(190, 288).LineTo(282, 288).LineTo(282, 306).LineTo(250, 306).LineTo(262, 350).LineTo(244, 342).LineTo(238, 306).LineTo(190, 306).Close();
            Toon.Blob(c, sash, Rgba.Hex("#b8323a"), InkW, 4);
        }

        // Far arm.
        Bone(c, 290, 180, 318, 240, 12, farBone);
        // The hand ends at 330, 252, almost the centre of the shield at 332, 250. Moving the
        // shield means moving this arm with it.
        Bone(c, 318, 240, 330, 252, 10, farBone);

        // Skull.
        var skull = c.Path().MoveTo(190, 110).CubicTo(186, 62, 220, 40, 250, 42).CubicTo(290, 44, 304, 80, 296, 118).QuadTo(292, 140, 276, 150).LineTo(272, 170).LineTo(216, 170).LineTo(210, 148).QuadTo(192, 136, 190, 110).Close();
        Toon.Blob(c, skull, bone, InkW, 10, 0.26f, 0.25f);
        c.Fill(c.Path().Spline(true, 200, 110, 214, 94, 238, 98, 240, 118, 222, 132, 204, 126), Rgba.Hex("#1a0a14"));
        c.Fill(c.Path().Spline(true, 254, 112, 266, 96, 286, 100, 288, 120, 272, 132, 256, 126), Rgba.Hex("#1a0a14"));
        // The glow is laid over the dark sockets and the small pale dot over the glow, so each eye
        // has a bright centre. Both take their tint from the variant's eye colour.
        Toon.Glow(c, 222, 114, 26, eye, 1f);
        Toon.Glow(c, 272, 114, 24, eye, 1f);
        c.Fill(c.Path().Circle(222, 114, 6), eye.Lighten(0.7f));
        c.Fill(c.Path().Circle(272, 114, 5.5f), eye.Lighten(0.7f));
        c.Fill(c.Path().Polygon(240, 130, 234, 146, 248, 146), Rgba.Hex("#1a0a14"));
        // Five upright lines, 11 apart from x = 220 to 264, are crossed by the level line at y =
        // 160 painted next; together they read as two rows of teeth.
        for (var i = 0; i < 5; i++)
        {
            c.Stroke(c.Path().MoveTo(220 + (i * 11), 152).LineTo(220 + (i * 11), 168), 2.5f, Toon.Ink);
        }

        c.Stroke(c.Path().MoveTo(214, 160).LineTo(274, 160), 2.5f, Toon.Ink);
        // Horns come after the skull and the band across the forehead after the horns, so the band
        // hides where the horns join the head.
        if (dark)
        {
            var hornL = c.Path().MoveTo(206, 70).CubicTo(180, 50, 170, 20, 184, 0).CubicTo(196, 30, 212, 44, 230, 52).Close();
            var hornR = c.Path().MoveTo(270, 52).CubicTo(290, 36, 300, 12, 292, -4).CubicTo(314, 20, 310, 56, 290, 74).Close();
            Toon.Blob(c, hornL, Rgba.Hex("#2e2838"), InkW, 5, 0.3f, 0.3f);
            Toon.Blob(c, hornR, Rgba.Hex("#2e2838"), InkW, 5, 0.3f, 0.3f);
            Toon.Blob(c, c.Path().MoveTo(194, 82).QuadTo(244, 40, 298, 84).LineTo(296, 96).QuadTo(244, 64, 192, 96).Close(), Rgba.Hex("#3a3248"), 3.5f, 3);
        }

        // Near arm holding the weapon forward.
        Bone(c, 190, 180, 156, 236, 13, bone);
        Bone(c, 156, 236, 120, 220, 11, bone);
        // The sword is painted in front of the forearm, unlike the scythe, which was laid down
        // behind the body at the start.
        if (!dark)
        {
            Toon.Blob(c, c.Path().MoveTo(104, 206).LineTo(120, 200).LineTo(96, 40).LineTo(86, 24).LineTo(76, 44).Close(), Rgba.Hex("#d0d8e6"), InkW, 4, 0.3f, 0.45f);
            c.Stroke(c.Path().MoveTo(94, 190).LineTo(86, 60), 2.5f, Rgba.White, 0.8f);
            Toon.Blob(c, c.Path().RoundRect(80, 200, 60, 14, 6), Rgba.Hex("#c09a3a"), InkW, 3);
            Toon.Limb(c, Toon.Line(c, 112, 216, 116, 250), 10, Rgba.Hex("#6a3a2a"), 3);
            Toon.Blob(c, c.Path().Circle(117, 254, 8), Rgba.Hex("#c09a3a"), 3, 2);
        }

        // Painted last so that the fist closes over the top of the sword's grip, which starts at
        // 112, 216. The dark variant has the same fist with no sword behind it.
        Toon.Blob(c, c.Path().Circle(118, 222, 12), bone, 3.5f, 3);
    }

    /// <summary>
    /// The robe hangs above a glowing circle and there are no legs to draw; the lowest point of the
    /// hem is at y = 432. One magic colour is used for circle, signs, eyes, orb and staff, so
    /// changing it recolours them together.
    /// </summary>
    private static void EvilMagician(Canvas c)
    {
        var robe = Rgba.Hex("#3c2460");
        var magic = Rgba.Hex("#5aff8a");

        // Floating spell circle under the robe.
        c.Stroke(c.Path().Ellipse(240, 452, 140, 22), 5, magic, 0.8f, BlendMode.Add);
        c.Stroke(c.Path().Ellipse(240, 452, 110, 16), 3, magic, 0.6f, BlendMode.Add);
        Toon.Glow(c, 240, 450, 150, magic, 0.3f);

        var body = c.Path().MoveTo(190, 140).QuadTo(150, 260, 136, 400).LineTo(168, 384).LineTo(190, 420).LineTo(214, 392).LineTo(240, 432).LineTo(262, 394).LineTo(290, 424).LineTo(306, 386).LineTo(340, 404).QuadTo(318, 260, 292, 140).Close();
        Toon.Blob(c, body, robe, InkW, 16, 0.35f, 0.18f);
        var bm = body.FillMask();
        // The dark front panel runs down to y = 420, but the hem is ragged and at x = 214 ends at
        // 392. Cutting the panel by the robe's mask stops it from hanging out below the cloth.
        c.Fill(bm.Intersect(c.Path().MoveTo(228, 150).LineTo(254, 150).LineTo(270, 420).LineTo(214, 420).Close().FillMask()), Rgba.Hex("#1e1030"));
        foreach (var (x, y) in new[] { (242f, 240f), (236f, 300f), (246f, 360f) })
        {
            c.Stroke(c.Path().Circle(x, y, 9), 2.5f, magic, 0.9f);
            c.Fill(c.Path().Star(x, y, 6, 2.5f, 4), magic);
        }

        // High spiked collar behind the hood.
        var collar = c.Path().MoveTo(160, 160).LineTo(150, 96).LineTo(184, 126).LineTo(196, 74).LineTo(216, 120).LineTo(264, 120).LineTo(284, 74).LineTo(296, 126).LineTo(330, 96).LineTo(320, 160).Close();
        Toon.Blob(c, collar, Rgba.Hex("#8a2a4a"), InkW, 6);

        // The hood goes over the collar, so only the collar's spikes show at the sides.
        var hood = c.Path().MoveTo(186, 170).CubicTo(170, 110, 196, 50, 262, 24).CubicTo(262, 60, 300, 90, 300, 170).Close();
        Toon.Blob(c, hood, robe.Lighten(0.06f), InkW, 12, 0.35f, 0.2f);
        var face = c.Path().MoveTo(200, 160).CubicTo(196, 120, 214, 94, 244, 96).CubicTo(274, 100, 284, 130, 280, 162).QuadTo(240, 176, 200, 160).Close();
        // The face is no more than a dark gradient: eyes and mouth are light painted on it, so
        // they must follow this fill.
        c.Fill(face, c.Radial(240, 130, 60, (0f, Rgba.Hex("#2a1a40")), (1f, Rgba.Hex("#07030c"))));
        Toon.Glow(c, 224, 130, 26, magic, 1f);
        Toon.Glow(c, 262, 130, 24, magic, 1f);
        c.Fill(c.Path().Polygon(210, 124, 236, 130, 214, 136), magic.Lighten(0.6f));
        c.Fill(c.Path().Polygon(250, 130, 274, 124, 270, 136), magic.Lighten(0.6f));
        c.Stroke(c.Path().MoveTo(222, 150).QuadTo(240, 158, 262, 148), 2.5f, magic, 0.8f);

        // Far hand conjuring an orb.
        Toon.Blob(c, c.Path().MoveTo(290, 180).QuadTo(340, 200, 360, 236).LineTo(340, 252).QuadTo(316, 224, 284, 214).Close(), robe.Darken(0.1f), InkW, 6);
        // Glow, orb and hand follow the sleeve in that order. The hand at 352, 246 overlaps the
        // orb's upper edge, so painting it last makes it hold the orb.
        Toon.Glow(c, 362, 266, 50, magic, 0.9f);
        Toon.Flat(c, c.Path().Circle(362, 266, 18), c.Radial(356, 260, 22, (0f, Rgba.White), (0.5f, magic), (1f, Rgba.Hex("#1a8a4a"))), 3);
        Toon.Blob(c, c.Path().Circle(352, 246, 10), Rgba.Hex("#b8c0a0"), 3, 2);

        // Skull staff in the near hand.
        Toon.Limb(c, Toon.Line(c, 120, 440, 112, 60), 11, Rgba.Hex("#4a3020"), 3.5f);
        Toon.Glow(c, 110, 50, 60, magic, 0.9f);
        // The flame is rooted at y = 52, inside the skull that comes next, so it appears to rise
        // out of the skull's top.
        FlameArt.Flame(c, 110, 52, 26, 70, 0, FlameArt.Green);
        var sk = c.Path().MoveTo(90, 64).CubicTo(88, 36, 132, 36, 132, 64).QuadTo(132, 80, 122, 84).LineTo(100, 84).QuadTo(90, 80, 90, 64).Close();
        Toon.Blob(c, sk, Rgba.Hex("#efe6d0"), 3.5f, 4);
        c.Fill(c.Path().Circle(102, 64, 6), Rgba.Hex("#1a0a14"));
        c.Fill(c.Path().Circle(120, 64, 6), Rgba.Hex("#1a0a14"));
        c.Fill(c.Path().Circle(102, 64, 2.5f), magic);
        c.Fill(c.Path().Circle(120, 64, 2.5f), magic);
        // Near sleeve and hand come after the staff. The staff passes x = 115 at the height of the
        // hand, and the hand covers x = 112 to 136, so it closes over the shaft.
        Toon.Blob(c, c.Path().MoveTo(196, 180).QuadTo(150, 196, 126, 214).LineTo(140, 236).QuadTo(170, 222, 204, 214).Close(), robe, InkW, 6);
        Toon.Blob(c, c.Path().Circle(124, 222, 12), Rgba.Hex("#b8c0a0"), 3, 2);
    }

    /// <summary>
    /// Works from the cape forwards through legs, skirt, breastplate, shoulders and helmet to the
    /// sword and the arm that holds it. Most armour colours are lighter or darker steps of plate,
    /// so changing that one value shifts the armour together.
    /// </summary>
    private static void GothicKnight(Canvas c)
    {
        var plate = Rgba.Hex("#3a3c4c");
        var trim = Rgba.Hex("#c8323f");
        var gold = Rgba.Hex("#d8a83a");

        var cape = c.Path().MoveTo(180, 130).QuadTo(330, 150, 380, 440).LineTo(350, 424).LineTo(332, 450).LineTo(306, 428).LineTo(280, 456).LineTo(260, 430).LineTo(230, 440).LineTo(280, 140).Close();
        Toon.Blob(c, cape, Rgba.Hex("#7a1a2a"), InkW, 14, 0.35f, 0.15f);

        // Legs in plate.
        Toon.Blob(c, c.Path().RoundRect(250, 330, 44, 120, 14), plate.Darken(0.15f), InkW, 6);
        Toon.Blob(c, c.Path().RoundRect(184, 330, 46, 120, 14), plate, InkW, 6, 0.3f, 0.3f);
        Toon.Blob(c, c.Path().Ellipse(206, 384, 26, 18), plate.Lighten(0.1f), InkW, 4, 0.3f, 0.3f);
        Toon.Blob(c, c.Path().MoveTo(170, 440).LineTo(236, 440).LineTo(240, 466).LineTo(160, 466).Close(), plate.Darken(0.2f), InkW, 3);
        Toon.Blob(c, c.Path().MoveTo(246, 440).LineTo(300, 440).LineTo(304, 466).LineTo(242, 466).Close(), plate.Darken(0.3f), InkW, 3);

        // The skirt follows the legs and hides their upper ends: the legs start at y = 330 and the
        // skirt's points hang to between 350 and 366.
        var skirt = c.Path().MoveTo(170, 290).LineTo(310, 290).LineTo(324, 360).LineTo(290, 350).LineTo(240, 366).LineTo(190, 350).LineTo(156, 360).Close();
        Toon.Blob(c, skirt, plate.Darken(0.05f), InkW, 8);
        var chest = c.Path().MoveTo(168, 150).LineTo(312, 150).QuadTo(330, 230, 306, 300).QuadTo(240, 316, 174, 300).QuadTo(150, 230, 168, 150).Close();
        Toon.Blob(c, chest, plate, InkW, 14, 0.35f, 0.35f);
        // The centre seam comes before the emblem, which covers its middle part.
        c.Stroke(c.Path().MoveTo(240, 160).LineTo(240, 300), 3, Toon.Ink, 0.5f);
        var emblem = c.Path().MoveTo(240, 190).LineTo(262, 214).LineTo(240, 262).LineTo(218, 214).Close();
        Toon.Flat(c, emblem, trim, 3);
        Toon.Glow(c, 240, 222, 30, Rgba.Hex("#ff3a3a"), 0.5f);
        // The belt spans y = 286 to 302 and hides the joint between the skirt's top at 290 and the
        // breastplate's lower edge near 300.
        Toon.Flat(c, c.Path().RoundRect(170, 286, 140, 16, 5), gold, 3);

        // Spiked pauldrons.
        foreach (var (x, rot) in new[] { (314f, 14f), (166f, -14f) })
        {
            Toon.Blob(c, c.Path().Ellipse(x, 164, 44, 30, rot), plate.Lighten(0.08f), InkW, 8, 0.3f, 0.35f);
            // Three spikes, 20 apart. The outer ones lean outwards by 6 and are 12 lower: the
            // middle tip is at y = 104, the others at 104 + 12 = 116.
            for (var k = -1; k <= 1; k++)
            {
                var sx = x + (k * 20);
                Toon.Flat(c, c.Path().Polygon(sx - 8, 146, sx + (k * 6), 104 + (MathF.Abs(k) * 12), sx + 8, 146), Rgba.Hex("#8a8ca0"), 3);
            }

            c.Stroke(c.Path().Arc(x, 164, 44, 30, 20, 160), 5, gold);
        }

        // Horned great helm with a burning visor.
        var hornL = c.Path().MoveTo(206, 84).CubicTo(170, 70, 150, 40, 160, 8).CubicTo(178, 36, 200, 50, 222, 58).Close();
        var hornR = c.Path().MoveTo(274, 58).CubicTo(296, 48, 316, 30, 322, 0).CubicTo(338, 40, 314, 76, 284, 86).Close();
        // The horns are painted before the helmet, which covers their roots.
        Toon.Blob(c, hornL, Rgba.Hex("#d9ccb0"), InkW, 5);
        Toon.Blob(c, hornR, Rgba.Hex("#d9ccb0"), InkW, 5);
        var helm = c.Path().MoveTo(196, 150).QuadTo(186, 60, 240, 46).QuadTo(296, 60, 286, 150).QuadTo(240, 162, 196, 150).Close();
        Toon.Blob(c, helm, plate.Lighten(0.05f), InkW, 10, 0.35f, 0.4f);
        // A T-shaped opening: the bar spans y = 96 to about 107 and the stem drops to 140. The red
        // glow goes on after it so that the dark opening is lit from within.
        c.Fill(c.Path().Polygon(202, 96, 276, 96, 276, 106, 246, 108, 246, 140, 234, 140, 234, 108, 202, 106), Rgba.Hex("#120a0e"));
        Toon.Glow(c, 226, 101, 26, Rgba.Hex("#ff2a2a"), 1f);
        Toon.Glow(c, 262, 101, 22, Rgba.Hex("#ff2a2a"), 0.9f);
        c.Fill(c.Path().Polygon(206, 98, 236, 100, 234, 104, 206, 104), Rgba.Hex("#ffb0a0"));
        // The gold ridge stops at y = 92, short of the visor opening at 96.
        c.Stroke(c.Path().MoveTo(240, 50).LineTo(240, 92), 4, gold);

        // Greatsword planted before him.
        Toon.Blob(c, c.Path().MoveTo(130, 250).LineTo(162, 250).LineTo(156, 450).LineTo(146, 466).LineTo(136, 450).Close(), Rgba.Hex("#c8d0de"), InkW, 5, 0.3f, 0.45f);
        c.Stroke(c.Path().MoveTo(146, 262).LineTo(146, 446), 3, Rgba.Hex("#8a92a6"));
        Toon.Blob(c, c.Path().MoveTo(94, 236).QuadTo(146, 250, 198, 236).LineTo(196, 252).QuadTo(146, 264, 96, 252).Close(), gold, InkW, 4, 0.3f, 0.35f);
        // The grip runs from the guard up to the pommel at x = 146, in line with the blade, so
        // sword parts have to be moved together.
        Toon.Limb(c, Toon.Line(c, 146, 236, 146, 190), 13, Rgba.Hex("#4a2a2a"), 3.5f);
        Toon.Blob(c, c.Path().Circle(146, 184, 11), gold, 3.5f, 3);
        Toon.Flat(c, c.Path().Circle(146, 244, 7), trim, 2.5f);
        Toon.Blob(c, c.Path().MoveTo(172, 170).QuadTo(150, 200, 140, 214).LineTo(156, 226).QuadTo(176, 206, 196, 190).Close(), plate.Lighten(0.05f), InkW, 5, 0.3f, 0.3f);
        // The gauntlet spans x = 128 to 164 and y = 200 to 230, right across the grip, and is
        // painted last so that the hand lies over the hilt.
        Toon.Blob(c, c.Path().RoundRect(128, 200, 36, 30, 10), plate.Darken(0.1f), InkW, 4, 0.3f, 0.3f);
    }

    /// <summary>
    /// Faces left like the others, with the head at low x. Far legs are darker and painted before
    /// the body, near legs after it; neck, mane and head follow in that order, so the head covers
    /// the top of the neck.
    /// </summary>
    private static void NightMare(Canvas c)
    {
        var coat = Rgba.Hex("#2c2644");
        var far = Rgba.Hex("#1a1628");
        // Four tail flames, each lower, smaller and more tilted than the one before: heights go
        // 120, 108, 96, 84.
        for (var i = 0; i < 4; i++)
        {
            FlameArt.Flame(c, 386 + (i * 8), 260 + (i * 20), 30 - (i * 3), 120 - (i * 12), 70 + (i * 10), FlameArt.Violet);
        }

        Toon.Limb(c, Toon.Line(c, 350, 300, 366, 370, 352, 446), 24, far);
        Toon.Limb(c, Toon.Line(c, 186, 306, 168, 372, 176, 446), 22, far);
        var body = c.Path().Spline(true, 150, 262, 210, 224, 310, 224, 380, 250, 388, 300, 350, 330, 250, 334, 170, 322);
        Toon.Blob(c, body, coat, InkW, 16, 0.35f, 0.2f);
        Toon.Limb(c, Toon.Line(c, 360, 300, 390, 372, 376, 446), 28, coat);
        Toon.Limb(c, Toon.Line(c, 204, 306, 196, 376, 204, 446), 26, coat);
        // The x values repeat where the four legs end, paired with each leg's colour, so a moved
        // leg needs its value changed here. The far pair comes first. The hoof is painted after
        // its flame and hides the root.
        foreach (var (x, col) in new[] { (352f, far), (176f, far), (376f, coat), (204f, coat) })
        {
            FlameArt.Flame(c, x, 456, 22, 40, 0, FlameArt.Violet, 0.9f);
            Toon.Blob(c, c.Path().RoundRect(x - 17, 444, 34, 18, 5), Rgba.Hex("#120e1c"), 3.5f, 2);
        }

        // Neck and long head, with a mane of violet fire.
        var neck = c.Path().MoveTo(150, 280).CubicTo(130, 220, 120, 180, 110, 140).LineTo(170, 130).CubicTo(190, 180, 210, 220, 230, 250).Close();
        Toon.Blob(c, neck, coat, InkW, 10, 0.32f, 0.2f);
        // Flame heights along the mane, uneven so that the edge looks ragged. The length of the
        // list sets the number of flames. It needs at least two values, because the step below
        // divides by the length less one.
        float[] mane = [74, 52, 88, 60, 70, 46, 58];
        for (var i = 0; i < mane.Length; i++)
        {
            // Runs from 0 at the first flame to 1 at the last, placing them evenly from 168, 118
            // to 226, 238. The cast matters: with whole-number division t would stay 0 until the
            // last flame and the others would pile up at one point.
            var t = i / (float)(mane.Length - 1);
            var x = 168 + (t * 58);
            var y = 118 + (t * 120);
            FlameArt.Flame(c, x, y, 18 + ((i % 2) * 8), mane[i], 56 + ((i % 3) * 10), FlameArt.Violet);
        }

        // The head follows neck and mane so that its back edge covers where they begin. The ears
        // come after it and stand on top.
        var head = c.Path().MoveTo(170, 120).CubicTo(160, 90, 120, 84, 100, 100).LineTo(40, 176).QuadTo(30, 200, 54, 206).LineTo(84, 202).CubicTo(110, 190, 130, 170, 150, 160).Close();
        Toon.Blob(c, head, coat.Lighten(0.05f), InkW, 10, 0.32f, 0.2f);
        Toon.Blob(c, c.Path().Polygon(140, 98, 152, 54, 164, 104), coat, InkW, 3);
        Toon.Blob(c, c.Path().Polygon(122, 96, 126, 58, 142, 100), coat.Lighten(0.08f), InkW, 3);
        c.Fill(c.Path().Ellipse(52, 192, 6, 4, -30), Rgba.Hex("#0a0810"));
        Toon.Glow(c, 40, 190, 22, Rgba.Hex("#b0a0ff"), 0.5f);
        Toon.Glow(c, 112, 124, 26, Rgba.Hex("#8ff0ff"), 1f);
        Toon.Flat(c, c.Path().Polygon(98, 128, 126, 114, 122, 128), Rgba.Hex("#e0ffff"), 2.5f);
        c.Stroke(c.Path().MoveTo(60, 200).QuadTo(72, 196, 84, 200), 2.5f, Toon.Ink);
    }

    /// <summary>
    /// A hunched figure resting on its knuckles: the far arm is the first thing painted and the
    /// near arm the last, with legs, trunk and head between them. That order is what gives the
    /// drawing its depth.
    /// </summary>
    private static void HellBeast(Canvas c)
    {
        var hide = Rgba.Hex("#a8322c");
        var dark = Rgba.Hex("#5e1a1e");
        var lava = Rgba.Hex("#ffb03a");

        Toon.Limb(c, Toon.Line(c, 330, 200, 380, 290, 366, 380), 50, dark);
        Toon.Blob(c, c.Path().Ellipse(362, 392, 34, 24), dark, InkW, 4);
        Toon.Limb(c, Toon.Line(c, 300, 330, 316, 440), 56, dark);
        Toon.Limb(c, Toon.Line(c, 226, 330, 214, 440), 60, hide);
        Toon.Blob(c, c.Path().Ellipse(206, 452, 42, 16), dark.Darken(0.2f), InkW, 3);
        Toon.Blob(c, c.Path().Ellipse(320, 452, 40, 15), dark.Darken(0.3f), InkW, 3);

        var torso = c.Path().Spline(true, 150, 200, 220, 140, 320, 140, 380, 200, 360, 300, 300, 350, 210, 350, 160, 290);
        Toon.Blob(c, torso, hide, InkW, 20, 0.35f, 0.2f);
        var tm = torso.FillMask();
        var cracks = c.Path().MoveTo(230, 180).LineTo(256, 220).LineTo(240, 262).LineTo(262, 300).MoveTo(300, 170).LineTo(318, 210).LineTo(350, 220).MoveTo(200, 250).LineTo(222, 280);
        // As wide light and then a thin core, both cut by the trunk's mask, so the cracks stop at
        // the edge of the hide.
        c.Fill(tm.Intersect(cracks.StrokeMask(14)), lava, 0.45f, BlendMode.Add);
        c.Fill(tm.Intersect(cracks.StrokeMask(5)), Rgba.Hex("#ffe27a"));
        // The spikes follow the line of the back. Each base is 6 to 8 below its y and the tip 34
        // above, so the base overlaps the trunk and no gap shows.
        foreach (var (x, y) in new[] { (250f, 146f), (290f, 140f), (330f, 150f), (360f, 170f) })
        {
            Toon.Flat(c, c.Path().Polygon(x - 12, y + 6, x + 4, y - 34, x + 12, y + 8), Rgba.Hex("#2a1418"), 3);
        }

        // Low head thrust forward, great curled horns, a glowing maw.
        var hornBack = c.Path().MoveTo(190, 170).CubicTo(220, 110, 280, 110, 290, 150).CubicTo(266, 134, 230, 150, 214, 196).Close();
        // The two horns are split around the head: this one comes before it and is partly hidden,
        // the other is painted after it and curls in front.
        Toon.Blob(c, hornBack, Rgba.Hex("#c9b89a"), InkW, 6);
        var head = c.Path().Spline(true, 90, 200, 120, 164, 180, 160, 214, 196, 206, 250, 160, 272, 100, 262, 74, 232);
        Toon.Blob(c, head, hide, InkW, 12, 0.32f, 0.2f);
        var maw = c.Path().MoveTo(78, 228).QuadTo(120, 220, 166, 236).QuadTo(150, 270, 110, 270).QuadTo(82, 260, 78, 228).Close();
        c.Fill(maw, c.Radial(118, 246, 50, (0f, Rgba.Hex("#fff0a0")), (0.5f, Rgba.Hex("#ff7a1a")), (1f, Rgba.Hex("#8a1a0a"))));
        // The glow follows the fill, and the ink edge and teeth follow the glow, so the light does
        // not wash them out.
        Toon.Glow(c, 118, 246, 60, Rgba.Hex("#ff8a2a"), 0.7f);
        c.Stroke(maw, 3.5f, Toon.Ink);
        // Upper teeth reach down to y = 244 and lower ones up to 254, leaving the throat visible
        // between them. The lower row is shifted by 4.
        foreach (var x in new[] { 90f, 108f, 126f, 144f })
        {
            Toon.Flat(c, c.Path().Polygon(x, 228, x + 10, 228, x + 5, 244), Rgba.White, 2);
            Toon.Flat(c, c.Path().Polygon(x + 4, 268, x + 14, 266, x + 9, 254), Rgba.White, 2);
        }

        Toon.Glow(c, 126, 194, 24, lava, 1f);
        Toon.Flat(c, c.Path().Polygon(108, 196, 140, 186, 138, 200), Rgba.Hex("#fff06a"), 3);
        c.Stroke(c.Path().MoveTo(100, 184).LineTo(146, 176), 7, Toon.Ink);
        var horn = c.Path().MoveTo(150, 168).CubicTo(130, 110, 70, 96, 40, 130).CubicTo(56, 110, 100, 120, 118, 178).Close();
        Toon.Blob(c, horn, Rgba.Hex("#e6d8ba"), InkW, 6);
        c.Stroke(c.Path().MoveTo(120, 140).LineTo(108, 152), 2.5f, Toon.Ink, 0.6f);
        c.Stroke(c.Path().MoveTo(96, 126).LineTo(90, 140), 2.5f, Toon.Ink, 0.6f);

        // Near arm, knuckles on the ground.
        Toon.Limb(c, Toon.Line(c, 186, 220, 130, 310, 116, 410), 58, hide);
        // The fist ends at y = 450 and the claws, painted over it, reach 462, close to the ground
        // line. It covers the end of the arm at 116, 410.
        var fist = c.Path().Ellipse(112, 420, 40, 30);
        Toon.Blob(c, fist, hide, InkW, 6);
        foreach (var x in new[] { 80f, 100f, 120f })
        {
            Toon.Flat(c, c.Path().Polygon(x, 440, x - 12, 462, x + 8, 448), Rgba.Hex("#2a1418"), 2.5f);
        }
    }

    /// <summary>
    /// Wings, tail and legs lie behind the trunk; the arm with the trident is painted last. The
    /// figure is turned more to the front than the beasts, so many parts come in left and right
    /// pairs about x = 240.
    /// </summary>
    private static void Demon(Canvas c)
    {
        var skin = Rgba.Hex("#d0343a");
        var wing = Rgba.Hex("#5a1a3a");
        // One wing shape is drawn twice around the point 240, 170. A side of -1 makes the
        // horizontal scale negative and mirrors it: the tip at 140, -96 lands at x = 23 on the
        // left and 457 on the right, with y about 21, inside the grid. Save and Restore bracket
        // each pass, so the second wing does not start from the first one's move, and the scale
        // set by Icon is still there afterwards.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(240, 170);
            c.Scale(side * 1.55f, 1.55f);
            var w = c.Path().MoveTo(10, 0).CubicTo(40, -60, 90, -100, 140, -96).LineTo(130, -64).QuadTo(118, -46, 110, -20).QuadTo(98, -30, 84, -14).QuadTo(72, -22, 60, 0).QuadTo(44, -6, 26, 20).Close();
            Toon.Blob(c, w, side < 0 ? wing : wing.Darken(0.15f), 3f, 6, 0.28f, 0.2f);
            // The ribs end on points of the wing's outline above, so a changed wing edge needs the
            // same change here.
            foreach (var (ex, ey) in new[] { (140f, -96f), (110f, -20f), (84f, -14f), (60f, 0f) })
            {
                c.Stroke(c.Path().MoveTo(12, -4).LineTo(ex, ey), 2.2f, Toon.Ink, 0.7f);
            }

            c.Restore();
        }

        // Tail with an arrow tip.
        var tail = c.Path().MoveTo(270, 330).CubicTo(340, 360, 390, 330, 400, 280);
        Toon.Limb(c, tail, 12, skin.Darken(0.15f));
        // The arrow tip is painted over the tail's end at 400, 280, hiding the blunt end of the
        // line.
        Toon.Blob(c, c.Path().Polygon(400, 262, 420, 286, 398, 292, 384, 280), skin.Darken(0.15f), InkW, 3);

        Toon.Limb(c, Toon.Line(c, 266, 320, 282, 390, 270, 446), 34, skin.Darken(0.2f));
        Toon.Limb(c, Toon.Line(c, 214, 320, 204, 390, 214, 446), 36, skin);
        Toon.Blob(c, c.Path().Ellipse(206, 456, 26, 12), Rgba.Hex("#2a1418"), InkW, 3);
        Toon.Blob(c, c.Path().Ellipse(276, 456, 24, 11), Rgba.Hex("#2a1418"), InkW, 3);
        var torso = c.Path().MoveTo(184, 160).QuadTo(240, 146, 298, 160).QuadTo(300, 240, 282, 300).LineTo(272, 336).QuadTo(240, 346, 206, 336).LineTo(196, 300).QuadTo(178, 240, 184, 160).Close();
        Toon.Blob(c, torso, skin, InkW, 14, 0.32f, 0.22f);
        c.Stroke(c.Path().MoveTo(240, 200).LineTo(240, 290), 2.5f, skin.Darken(0.45f), 0.7f);
        c.Stroke(c.Path().MoveTo(204, 196).QuadTo(222, 212, 238, 204), 2.5f, skin.Darken(0.45f), 0.7f);
        c.Stroke(c.Path().MoveTo(276, 196).QuadTo(258, 212, 242, 204), 2.5f, skin.Darken(0.45f), 0.7f);
        // The cloth begins at y = 300 and hangs over the joint between trunk and legs, so it has
        // to follow both.
        Toon.Flat(c, c.Path().MoveTo(200, 300).LineTo(282, 300).LineTo(286, 322).LineTo(262, 350).LineTo(240, 330).LineTo(218, 350).LineTo(196, 322).Close(), Rgba.Hex("#2a1418"), 3);
        Toon.Flat(c, c.Path().Circle(240, 312, 8), Rgba.Hex("#ffc83a"), 2.5f);
        Toon.Limb(c, Toon.Line(c, 296, 176, 320, 240, 310, 290), 26, skin.Darken(0.15f));
        Toon.Blob(c, c.Path().Circle(310, 296, 14), skin.Darken(0.15f), InkW, 3);

        // Head with horns, pointed ears and a grin.
        var hornL = c.Path().MoveTo(208, 86).CubicTo(180, 70, 170, 40, 184, 14).CubicTo(194, 44, 210, 56, 226, 66).Close();
        var hornR = c.Path().MoveTo(262, 66).CubicTo(280, 56, 296, 40, 300, 12).CubicTo(316, 44, 300, 76, 276, 90).Close();
        Toon.Blob(c, hornL, Rgba.Hex("#2a1e26"), InkW, 5, 0.3f, 0.35f);
        Toon.Blob(c, hornR, Rgba.Hex("#2a1e26"), InkW, 5, 0.3f, 0.35f);
        // Ears and horns come before the head, which covers their inner ends.
        Toon.Blob(c, c.Path().Polygon(200, 110, 168, 96, 198, 130), skin, 3.5f, 3);
        Toon.Blob(c, c.Path().Polygon(284, 108, 316, 92, 288, 130), skin.Darken(0.1f), 3.5f, 3);
        var head = c.Path().MoveTo(198, 96).QuadTo(240, 56, 284, 96).QuadTo(292, 140, 262, 160).QuadTo(240, 170, 218, 160).QuadTo(190, 140, 198, 96).Close();
        Toon.Blob(c, head, skin, InkW, 10, 0.3f, 0.25f);
        // The glow goes under the eye shapes, then pupils and brows over them, so the dark details
        // stay crisp.
        Toon.Glow(c, 224, 116, 18, Rgba.Hex("#ffe04a"), 0.8f);
        Toon.Glow(c, 258, 116, 16, Rgba.Hex("#ffe04a"), 0.8f);
        Toon.Flat(c, c.Path().Polygon(210, 112, 236, 118, 230, 126, 212, 122), Rgba.Hex("#ffe04a"), 2.5f);
        Toon.Flat(c, c.Path().Polygon(250, 118, 272, 112, 270, 122, 254, 126), Rgba.Hex("#ffe04a"), 2.5f);
        c.Fill(c.Path().Ellipse(224, 120, 2, 4), Toon.Ink);
        c.Fill(c.Path().Ellipse(260, 120, 2, 4), Toon.Ink);
        c.Stroke(c.Path().MoveTo(206, 104).LineTo(234, 112), 5, Toon.Ink);
        c.Stroke(c.Path().MoveTo(252, 112).LineTo(278, 104), 5, Toon.Ink);
        var grin = c.Path().MoveTo(216, 138).QuadTo(240, 152, 266, 138).QuadTo(256, 156, 240, 156).QuadTo(224, 156, 216, 138).Close();
        Toon.Flat(c, grin, Rgba.Hex("#3a0a10"), 3);
        // Two fangs hang from the upper edge of the grin and are painted after it, since the dark
        // mouth would hide them.
        Toon.Flat(c, c.Path().Polygon(222, 141, 229, 144, 226, 152), Rgba.White, 1.5f);
        Toon.Flat(c, c.Path().Polygon(252, 144, 259, 141, 256, 152), Rgba.White, 1.5f);

        // Trident in the near hand.
        Toon.Limb(c, Toon.Line(c, 140, 450, 120, 40), 9, Rgba.Hex("#3a2a2a"), 3.5f);
        var prongs = c.Path().MoveTo(96, 96).QuadTo(94, 60, 100, 30).LineTo(108, 58).QuadTo(112, 76, 118, 80).LineTo(116, 16).LineTo(130, 78).QuadTo(138, 72, 140, 54).LineTo(150, 30).QuadTo(150, 70, 144, 96).QuadTo(120, 104, 96, 96).Close();
        // The fork is painted over the shaft, whose upper end at 120, 40 is hidden behind the
        // middle prong.
        Toon.Blob(c, prongs, Rgba.Hex("#ffc83a"), InkW, 5, 0.3f, 0.35f);
        Toon.Limb(c, Toon.Line(c, 188, 176, 160, 230, 132, 236), 26, skin);
        // At y = 236 the shaft passes x = 130, and the hand is centred at 128. Painted last, it
        // closes over the shaft; tilting the trident means moving the hand to match.
        Toon.Blob(c, c.Path().Circle(128, 236, 15), skin, InkW, 3);
    }
}
