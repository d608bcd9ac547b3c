/*
 * Draws the monster sprites from fixed coordinates and offers them as named entries. Register
 * walks the Kinds table and stores a callback per monster; when it runs, Build lays down the
 * shadow, calls the monster's draw method on a separate layer, outlines that layer and merges the
 * two. The draw methods use no random numbers and keep no state, so a picture depends on its own
 * code and the shared helpers. Inside them the order of calls is the depth order: far limbs first,
 * then the body, then the face, near limbs and weapons.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// The eight ordinary monsters, facing left towards the mage, each on a 300 x 300 grid with its feet on y = 288.
/// </summary>
internal static class MonsterArt
{
    public const int S = 300;
    public const float FeetY = 288f;
    private const float InkW = 3.5f;

    private static readonly (string Name, Action<Canvas> Draw)[] Kinds =
    [
        ("mon_Slime", Slime),
        ("mon_Goblin", Goblin),
        ("mon_Bat", Bat),
        ("mon_Mushroom", Mushroom),
        ("mon_Wolf", Wolf),
        ("mon_Orc", Orc),
        ("mon_Golem", Golem),
        ("mon_Spider", Spider),
    ];

    /// <summary>
    /// The foreach variables are new on each pass, so a stored callback keeps its own name and draw
    /// method even though it runs after the loop has ended.
    /// </summary>
    public static void Register(List<ArtEntry> list)
    {
        foreach (var (name, draw) in Kinds)
        {
            list.Add(new ArtEntry(name, S, S, () => Build(name, draw)));
        }
    }

    /// <summary>
    /// The figure gets a layer of its own so that the outline follows its silhouette alone. Drawn
    /// straight onto c, the shadow would be part of the outlined shape. The outline must therefore
    /// be added before the layer is laid over the shadow.
    /// </summary>
    private static ArtImage Build(string name, Action<Canvas> draw)
    {
        var c = new Canvas(S, S);
        // The two broad figures get a shadow size of 118 instead of 80. The choice rests on the
        // names in Kinds, so renaming either one there without changing it here quietly gives it
        // the smaller shadow.
        Toon.Shadow(c, 150, FeetY, name == "mon_Wolf" || name == "mon_Spider" ? 118 : 80, 13);
        var fig = c.Layer();
        draw(fig);
        fig.Outline(Toon.Ink, 2.5f);
        c.Draw(fig);
        // The pivot height is a fraction counted from the bottom: (300 - 288) / 300 = 0.04. That
        // puts the pivot on the feet line and not on the picture's lower edge, and it follows
        // FeetY if that changes.
        return c.ToImage(Sprites.World(name, S, S, 0.5f, (S - FeetY) / S));
    }

    private static void Slime(Canvas c)
    {
        var body = c.Path().Spline(true, 44, 278, 54, 232, 84, 184, 122, 156, 146, 122, 160, 148, 210, 174, 246, 222, 258, 278, 150, 290);
        var colour = Rgba.Hex("#5fd35a");
        Toon.Blob(c, body, colour, InkW, 14, 0.28f, 0.3f);
        var bodyMask = body.FillMask();
        // Intersecting the two masks keeps the pale belly inside the body. The ellipse alone is
        // not tied to the spline, so without the clip a change to the body's outline could let the
        // colour spill past it.
        c.Fill(bodyMask.Intersect(c.Path().Ellipse(160, 250, 84, 34).FillMask()), colour.Lighten(0.2f), 0.5f);
        foreach (var (x, y, r) in new[] { (204f, 236f, 9f), (222f, 210f, 5f), (190f, 260f, 5f) })
        {
            c.Fill(c.Path().Circle(x, y, r), Rgba.White, 0.35f);
            c.Stroke(c.Path().Circle(x, y, r), 1.5f, colour.Darken(0.3f), 0.6f);
        }

        Toon.Shine(c, 100, 196, 18, 9, -40, 0.8f);
        Toon.Shine(c, 126, 166, 7, 4, -40, 0.7f);
        // The eye on the left is slightly larger than its partner, 13 x 17 against 12 x 16, which
        // helps turn the face to the left. The goblin, bat and mushroom keep the same relation.
        Toon.Eye(c, 112, 216, 13, 17, Rgba.Hex("#2a5a2a"), -0.55f, 0.1f);
        Toon.Eye(c, 156, 218, 12, 16, Rgba.Hex("#2a5a2a"), -0.55f, 0.1f);
        // Two curves share the same end points but bend by different amounts, which leaves a
        // crescent. At the middle the lower one reaches about row 254.5 and the upper one about
        // 247.5, so the mouth is some 7 pixels thick there.
        var mouth = c.Path().MoveTo(118, 244).QuadTo(132, 264, 148, 246).QuadTo(134, 250, 118, 244).Close();
        Toon.Flat(c, mouth, Rgba.Hex("#2a5a2a"), 3);
        c.Fill(c.Path().Ellipse(96, 240, 8, 5), Rgba.Hex("#ff8a9a"), 0.5f);
        c.Fill(c.Path().Ellipse(176, 242, 7, 4.5f), Rgba.Hex("#ff8a9a"), 0.45f);
    }

    /// <summary>
    /// Depth comes from order and shade together: the back arm is painted first and darkened by
    /// 0.15, the back leg by 0.1, while the front limbs keep the plain skin colour. The tunic comes
    /// after the legs to cover their tops.
    /// </summary>
    private static void Goblin(Canvas c)
    {
        var skin = Rgba.Hex("#7ccf4a");
        var tunic = Rgba.Hex("#9a6a3a");

        // Back arm and legs first.
        Toon.Limb(c, Toon.Line(c, 186, 186, 204, 214, 200, 236), 20, skin.Darken(0.15f));
        Toon.Blob(c, c.Path().Circle(200, 238, 12), skin.Darken(0.15f), InkW, 3);
        Toon.Limb(c, Toon.Line(c, 168, 236, 172, 272), 22, skin.Darken(0.1f));
        Toon.Limb(c, Toon.Line(c, 132, 236, 126, 272), 22, skin);
        Toon.Blob(c, c.Path().Ellipse(116, 280, 20, 10), Rgba.Hex("#5a3a26"), InkW, 3);
        Toon.Blob(c, c.Path().Ellipse(168, 280, 20, 10), Rgba.Hex("#5a3a26"), InkW, 3);

        var body = c.Path().MoveTo(116, 172).LineTo(184, 172).LineTo(198, 246).LineTo(186, 240).LineTo(176, 252).LineTo(164, 242).LineTo(150, 254).LineTo(138, 242).LineTo(124, 252).LineTo(114, 240).LineTo(100, 246).Close();
        Toon.Blob(c, body, tunic, InkW, 9);
        Toon.Flat(c, c.Path().MoveTo(106, 214).QuadTo(150, 224, 194, 212).LineTo(196, 224).QuadTo(150, 236, 104, 226).Close(), Rgba.Hex("#4a2e1e"), 2.5f);
        c.Stroke(c.Path().MoveTo(130, 180).LineTo(140, 206), 2, Toon.Ink, 0.5f);

        // Ears, head, face.
        var earL = c.Path().MoveTo(104, 112).QuadTo(70, 96, 36, 92).QuadTo(62, 120, 104, 146).Close();
        var earR = c.Path().MoveTo(182, 106).QuadTo(214, 84, 250, 72).QuadTo(228, 110, 186, 140).Close();
        // The far ear goes under the head and the near ear over it, so that the head hides the
        // root of the far one only. Painting both on the same side of the head would flatten the
        // turn of the face.
        Toon.Blob(c, earR, skin.Darken(0.08f), InkW, 5);
        Toon.Blob(c, c.Path().Circle(142, 130, 50), skin, InkW, 10, 0.25f);
        Toon.Blob(c, earL, skin, InkW, 5);
        c.Fill(c.Path().MoveTo(96, 118).QuadTo(72, 106, 52, 100).QuadTo(72, 118, 98, 134).Close(), Rgba.Hex("#ff9a9a"), 0.5f);
        Toon.Eye(c, 118, 122, 10, 11, Rgba.Hex("#ffcf2a"), -0.5f, 0.1f);
        Toon.Eye(c, 152, 122, 9, 10, Rgba.Hex("#ffcf2a"), -0.5f, 0.1f);
        c.Stroke(c.Path().MoveTo(104, 104).LineTo(128, 112), 5, Toon.Ink);
        c.Stroke(c.Path().MoveTo(144, 110).LineTo(164, 104), 5, Toon.Ink);
        var nose = c.Path().MoveTo(112, 132).QuadTo(86, 136, 90, 152).QuadTo(104, 156, 118, 146).Close();
        Toon.Blob(c, nose, skin.Darken(0.05f), 3, 4);
        var mouth = c.Path().MoveTo(106, 160).QuadTo(132, 176, 160, 158).QuadTo(134, 166, 106, 160).Close();
        Toon.Flat(c, mouth, Rgba.Hex("#3a1a1a"), 3);
        Toon.Flat(c, c.Path().Polygon(118, 163, 126, 165, 122, 173), Rgba.White, 2);
        Toon.Flat(c, c.Path().Polygon(142, 164, 150, 162, 147, 172), Rgba.White, 2);

        // Club raised in the front hand.
        var club = c.Path().MoveTo(86, 220).LineTo(96, 212).LineTo(48, 174).QuadTo(26, 160, 16, 176).QuadTo(14, 194, 38, 200).Close();
        Toon.Blob(c, club, Rgba.Hex("#a0703e"), InkW, 6);
        foreach (var (x, y) in new[] { (26f, 170f), (40f, 168f), (20f, 190f) })
        {
            Toon.Flat(c, c.Path().Polygon(x - 3, y, x - 6, y - 10, x + 3, y - 2), Rgba.Hex("#c9d2de"), 2);
        }

        // Arm and hand come after the club so that the fist covers the handle: the hand is a
        // circle of radius 12 round (90, 210), and the handle ends between (86, 220) and (96,
        // 212). Moving the club means moving the hand.
        Toon.Limb(c, Toon.Line(c, 118, 182, 100, 206, 92, 212), 20, skin);
        Toon.Blob(c, c.Path().Circle(90, 210, 12), skin, InkW, 3);
    }

    /// <summary>
    /// The bat hovers: its feet end at row 232, 56 rows above the feet line, while Build still puts
    /// the shadow at row 288. The wings go first so that the body covers their roots.
    /// </summary>
    private static void Bat(Canvas c)
    {
        var fur = Rgba.Hex("#7a4fb8");
        var wing = Rgba.Hex("#5a3a8f");
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            // One wing is described for the right side, relative to (150, 170), and the scale of
            // -1 mirrors it for the left. The point (136, -60) lands at (14, 110) and (286, 110).
            // Translating before scaling makes x = 150 the mirror axis, and Restore at the end of
            // the pass keeps the second wing from building on the first one's transform.
            c.Translate(150, 170);
            c.Scale(side, 1);
            var w = c.Path().MoveTo(20, -10).CubicTo(50, -50, 100, -70, 136, -60).LineTo(128, -34).QuadTo(114, -22, 104, -4).QuadTo(92, -12, 78, -2).QuadTo(66, -8, 54, 10).QuadTo(40, 4, 24, 20).Close();
            Toon.Blob(c, w, side < 0 ? wing : wing.Darken(0.1f), InkW, 6, 0.25f, 0.2f);
            c.Stroke(c.Path().MoveTo(24, -8).LineTo(104, -6), 2, Toon.Ink, 0.55f);
            c.Stroke(c.Path().MoveTo(24, -8).LineTo(78, 0), 2, Toon.Ink, 0.55f);
            c.Stroke(c.Path().MoveTo(24, -8).LineTo(128, -36), 2, Toon.Ink, 0.55f);
            c.Restore();
        }

        // Ears, round body, face.
        Toon.Blob(c, c.Path().Polygon(118, 150, 112, 104, 140, 140), fur, InkW, 4);
        Toon.Blob(c, c.Path().Polygon(160, 140, 184, 102, 184, 152), fur.Darken(0.08f), InkW, 4);
        Toon.Blob(c, c.Path().Ellipse(150, 180, 44, 40), fur, InkW, 10, 0.28f);
        c.Fill(c.Path().Ellipse(146, 196, 26, 20), fur.Lighten(0.35f), 0.7f);
        Toon.Glow(c, 132, 172, 14, Rgba.Hex("#ff4a4a"), 0.5f);
        Toon.Glow(c, 164, 172, 13, Rgba.Hex("#ff4a4a"), 0.5f);
        Toon.Eye(c, 132, 172, 9, 10, Rgba.Hex("#e02a3a"), -0.5f, 0.2f);
        Toon.Eye(c, 164, 172, 8, 9.5f, Rgba.Hex("#e02a3a"), -0.5f, 0.2f);
        c.Stroke(c.Path().Arc(148, 190, 12, 8, 20, 160), 3, Toon.Ink);
        Toon.Flat(c, c.Path().Polygon(138, 196, 144, 196, 141, 206), Rgba.White, 2);
        Toon.Flat(c, c.Path().Polygon(152, 196, 158, 196, 155, 206), Rgba.White, 2);
        Toon.Limb(c, Toon.Line(c, 138, 218, 136, 232), 7, fur.Darken(0.2f), 2.5f);
        Toon.Limb(c, Toon.Line(c, 162, 218, 164, 232), 7, fur.Darken(0.2f), 2.5f);
    }

    /// <summary>
    /// The cap is painted after the stem, face and front arm because its brim has to cover the top
    /// of the stem. The stem starts at row 168, while the brim hangs to row 182 at its ends and
    /// about 193 in the middle.
    /// </summary>
    private static void Mushroom(Canvas c)
    {
        var stem = Rgba.Hex("#f4e2c4");
        Toon.Blob(c, c.Path().Ellipse(120, 280, 20, 10), Rgba.Hex("#7a4a2a"), InkW, 3);
        Toon.Blob(c, c.Path().Ellipse(182, 280, 20, 10), Rgba.Hex("#7a4a2a"), InkW, 3);
        Toon.Limb(c, Toon.Line(c, 204, 214, 222, 240), 14, stem.Darken(0.12f));
        var body = c.Path().MoveTo(108, 168).QuadTo(96, 230, 104, 272).QuadTo(150, 286, 198, 272).QuadTo(206, 230, 194, 168).Close();
        Toon.Blob(c, body, stem, InkW, 12, 0.22f);
        Toon.Eye(c, 130, 214, 10, 13, Rgba.Hex("#4a2a1a"), -0.5f, 0.1f);
        Toon.Eye(c, 166, 214, 9, 12, Rgba.Hex("#4a2a1a"), -0.5f, 0.1f);
        c.Stroke(c.Path().MoveTo(116, 196).LineTo(140, 204), 5, Toon.Ink);
        c.Stroke(c.Path().MoveTo(156, 204).LineTo(178, 196), 5, Toon.Ink);
        var mouth = c.Path().MoveTo(132, 246).QuadTo(146, 236, 162, 246).QuadTo(146, 252, 132, 246).Close();
        Toon.Flat(c, mouth, Rgba.Hex("#5a1a1a"), 3);
        Toon.Limb(c, Toon.Line(c, 102, 214, 80, 236), 14, stem);

        var cap = c.Path().MoveTo(42, 182).CubicTo(40, 120, 96, 70, 152, 70).CubicTo(210, 70, 262, 120, 260, 182).QuadTo(150, 204, 42, 182).Close();
        var red = Rgba.Hex("#e83a3a");
        Toon.Blob(c, cap, red, InkW, 14, 0.3f, 0.3f);
        // Spots near the rim would stick out beyond the cap, so the fill and the ring of each one
        // are cut with this mask. The dark underside further down uses it too: its ellipse covers
        // rows 180 to 200, and only the part within the cap remains.
        var capMask = cap.FillMask();
        foreach (var (x, y, rx, ry) in new[] { (104f, 112f, 18f, 13f), (166f, 96f, 14f, 10f), (216f, 138f, 16f, 12f), (70f, 156f, 11f, 9f), (150f, 148f, 20f, 13f), (236f, 172f, 8f, 6f) })
        {
            var spot = c.Path().Ellipse(x, y, rx, ry, -10);
            c.Fill(capMask.Intersect(spot.FillMask()), Rgba.Hex("#fff6ea"));
            c.Fill(capMask.Intersect(spot.StrokeMask(2)), Toon.Ink, 0.5f);
        }

        c.Fill(capMask.Intersect(c.Path().Ellipse(150, 190, 110, 10).FillMask()), Rgba.Hex("#b8322a"), 0.8f);
        Toon.Shine(c, 92, 96, 16, 7, -35, 0.55f);
    }

    /// <summary>
    /// The tail and the far legs come before the body and the near legs after it, so the body hides
    /// the upper ends of the far pair but not of the near pair. The far colour, 0.22 darker,
    /// separates the two where they come close.
    /// </summary>
    private static void Wolf(Canvas c)
    {
        var fur = Rgba.Hex("#7d8bab");
        var far = fur.Darken(0.22f);
        var belly = Rgba.Hex("#dfe4ee");

        var tail = c.Path().MoveTo(226, 196).CubicTo(252, 180, 270, 150, 284, 118).CubicTo(290, 150, 276, 196, 234, 218).Close();
        Toon.Blob(c, tail, fur, InkW, 6);
        Toon.Limb(c, Toon.Line(c, 206, 218, 214, 252, 208, 278), 20, far);
        Toon.Limb(c, Toon.Line(c, 112, 222, 106, 278), 18, far);
        var body = c.Path().Spline(true, 84, 196, 120, 166, 180, 162, 232, 176, 246, 206, 222, 236, 160, 238, 110, 232);
        Toon.Blob(c, body, fur, InkW, 12, 0.28f);
        c.Fill(body.FillMask().Intersect(c.Path().Ellipse(160, 240, 70, 20).FillMask()), belly, 0.8f);
        Toon.Limb(c, Toon.Line(c, 228, 214, 238, 250, 232, 278), 22, fur);
        Toon.Limb(c, Toon.Line(c, 130, 222, 124, 278), 20, fur);
        foreach (var x in new[] { 102f, 120f, 204f, 228f })
        {
            // Picks the near paws by matching 120 and 228 exactly, so a changed value in the list
            // above must be changed here too, or that paw takes the far colour. Paw centres lie 8
            // to the left of the leg ends: the leg ending at 124 has its paw at 116.
            Toon.Blob(c, c.Path().Ellipse(x - 4, 282, 13, 7), x is 120f or 228f ? fur.Darken(0.05f) : far, 3, 2);
        }

        // Ruff of fur, head with open jaws.
        var ruff = c.Path().MoveTo(80, 160).LineTo(94, 150).LineTo(104, 162).LineTo(116, 150).LineTo(126, 166).LineTo(132, 206).LineTo(118, 218).LineTo(108, 206).LineTo(96, 220).LineTo(88, 204).LineTo(76, 210).Close();
        Toon.Blob(c, ruff, belly, InkW, 5, 0.22f);
        // The far ear goes under the head, and its near twin is painted after the head further
        // down. The lower jaw also goes under, so that the head's lower edge forms the upper lip.
        Toon.Blob(c, c.Path().Polygon(96, 112, 110, 70, 124, 120), far, InkW, 3);
        var jaw = c.Path().MoveTo(70, 170).LineTo(24, 178).QuadTo(18, 186, 26, 190).LineTo(74, 188).Close();
        Toon.Blob(c, jaw, fur.Darken(0.1f), InkW, 3);
        var head = c.Path().MoveTo(110, 124).CubicTo(100, 108, 70, 112, 60, 132).LineTo(20, 152).QuadTo(10, 160, 18, 168).LineTo(62, 172).CubicTo(76, 188, 116, 178, 118, 152).Close();
        Toon.Blob(c, head, fur, InkW, 8);
        c.Fill(c.Path().MoveTo(30, 170).LineTo(70, 174).LineTo(70, 184).LineTo(30, 180).Close(), Rgba.Hex("#8a1a2a"));
        foreach (var x in new[] { 30f, 42f, 54f })
        {
            // The teeth mesh: for x = 30 the upper one spans 30 to 36 with its point at (33, 177),
            // and the lower one spans 32 to 38 with its point at (35, 178). They come after the
            // red mouth so that they stand out against it.
            Toon.Flat(c, c.Path().Polygon(x, 168, x + 6, 168, x + 3, 177), Rgba.White, 1.5f);
            Toon.Flat(c, c.Path().Polygon(x + 2, 186, x + 8, 186, x + 5, 178), Rgba.White, 1.5f);
        }

        Toon.Blob(c, c.Path().Polygon(74, 118, 80, 76, 100, 116), fur, InkW, 3);
        c.Fill(c.Path().Polygon(80, 112, 83, 90, 93, 112), Rgba.Hex("#ffa0b0"), 0.7f);
        Toon.Flat(c, c.Path().Ellipse(18, 158, 7, 6), Toon.Ink, 0);
        Toon.Glow(c, 76, 138, 12, Rgba.Hex("#ffd23a"), 0.6f);
        Toon.Flat(c, c.Path().Polygon(64, 140, 86, 132, 84, 144), Rgba.Hex("#ffd23a"), 2.5f);
        c.Fill(c.Path().Circle(74, 139, 2.6f), Toon.Ink);
        c.Stroke(c.Path().MoveTo(60, 128).LineTo(90, 124), 4, Toon.Ink);
    }

    /// <summary>
    /// Works from the far side to the near one: back arm, legs, torso, gear, head, and last the axe
    /// with the arm that holds it. The straps and belt need the torso under them, and the skull
    /// needs the belt and loincloth.
    /// </summary>
    private static void Orc(Canvas c)
    {
        var skin = Rgba.Hex("#6fa04a");
        var leather = Rgba.Hex("#7a4a2a");
        var steel = Rgba.Hex("#aab4c4");

        Toon.Limb(c, Toon.Line(c, 222, 134, 244, 180, 240, 220), 34, skin.Darken(0.15f));
        Toon.Blob(c, c.Path().Circle(240, 226, 17), skin.Darken(0.15f), InkW, 4);
        Toon.Limb(c, Toon.Line(c, 178, 220, 184, 270), 34, skin.Darken(0.12f));
        Toon.Limb(c, Toon.Line(c, 122, 220, 116, 270), 34, skin);
        Toon.Blob(c, c.Path().RoundRect(90, 264, 50, 22, 9), Rgba.Hex("#4a2e1e"), InkW, 3);
        Toon.Blob(c, c.Path().RoundRect(162, 264, 50, 22, 9), Rgba.Hex("#4a2e1e"), InkW, 3);

        var torso = c.Path().MoveTo(78, 134).QuadTo(150, 110, 226, 132).QuadTo(232, 190, 206, 230).QuadTo(150, 246, 96, 230).QuadTo(70, 190, 78, 134).Close();
        Toon.Blob(c, torso, skin, InkW, 14, 0.28f);
        c.Stroke(c.Path().MoveTo(150, 150).QuadTo(148, 180, 152, 200), 2.5f, skin.Darken(0.4f), 0.7f);
        c.Stroke(c.Path().MoveTo(110, 156).QuadTo(130, 166, 146, 160), 2.5f, skin.Darken(0.4f), 0.7f);
        var strap = c.Path().MoveTo(90, 138).LineTo(110, 132).LineTo(208, 222).LineTo(188, 230).Close();
        Toon.Flat(c, strap, leather, 3);
        var belt = c.Path().MoveTo(90, 210).QuadTo(150, 226, 214, 208).LineTo(214, 228).QuadTo(150, 246, 90, 230).Close();
        Toon.Flat(c, belt, leather.Darken(0.15f), 3);
        var loin = c.Path().MoveTo(126, 230).LineTo(176, 230).LineTo(170, 262).LineTo(132, 262).Close();
        Toon.Blob(c, loin, Rgba.Hex("#8a2a2a"), InkW, 4);
        Toon.Blob(c, c.Path().Circle(150, 224, 12), Rgba.Hex("#ecdfc8"), 3, 3);
        c.Fill(c.Path().Circle(146, 222, 2.5f), Toon.Ink);
        c.Fill(c.Path().Circle(154, 222, 2.5f), Toon.Ink);
        Toon.Blob(c, c.Path().Ellipse(206, 130, 30, 20, 10), steel, InkW, 5, 0.3f, 0.35f);
        foreach (var x in new[] { 194f, 210f, 224f })
        {
            // The spikes stand on row 118, while the shoulder plate reaches up to about row 110,
            // so their bases overlap the steel and leave no gap.
            Toon.Flat(c, c.Path().Polygon(x - 5, 118, x, 100, x + 5, 118), Rgba.Hex("#e6ecf4"), 2);
        }

        // Head: heavy jaw, tusks, tiny red eyes, a topknot.
        Toon.Blob(c, c.Path().Ellipse(146, 56, 12, 16), Rgba.Hex("#2a1e26"), InkW, 3);
        var head = c.Path().MoveTo(112, 84).QuadTo(140, 54, 176, 80).QuadTo(186, 110, 172, 128).QuadTo(140, 140, 110, 126).QuadTo(98, 104, 112, 84).Close();
        Toon.Blob(c, head, skin, InkW, 8);
        Toon.Blob(c, c.Path().Polygon(112, 96, 88, 86, 110, 110), skin, 3, 2);
        Toon.Flat(c, c.Path().Polygon(116, 98, 134, 104, 132, 110, 118, 106), Rgba.Hex("#ff3a2a"), 2);
        Toon.Flat(c, c.Path().Polygon(146, 104, 162, 98, 160, 108, 148, 110), Rgba.Hex("#ff3a2a"), 2);
        // Here the glow is painted after the eyes, so it tints them as well as the skin. The bat,
        // wolf, golem and spider have it under the eyes.
        Toon.Glow(c, 126, 104, 10, Rgba.Hex("#ff5a3a"), 0.6f);
        Toon.Glow(c, 154, 104, 10, Rgba.Hex("#ff5a3a"), 0.6f);
        c.Stroke(c.Path().MoveTo(110, 90).LineTo(138, 100), 5, Toon.Ink);
        c.Stroke(c.Path().MoveTo(144, 98).LineTo(168, 90), 5, Toon.Ink);
        c.Stroke(c.Path().MoveTo(118, 124).QuadTo(140, 118, 164, 124), 3, Toon.Ink);
        Toon.Flat(c, c.Path().MoveTo(120, 124).QuadTo(114, 110, 120, 102).QuadTo(124, 114, 128, 122).Close(), Rgba.Hex("#fff4dc"), 2.5f);
        Toon.Flat(c, c.Path().MoveTo(158, 122).QuadTo(160, 108, 168, 102).QuadTo(168, 114, 166, 124).Close(), Rgba.Hex("#fff4dc"), 2.5f);

        // Battle axe held up in the front hand.
        Toon.Limb(c, Toon.Line(c, 68, 250, 70, 30), 9, Rgba.Hex("#8a5a34"), 3);
        var blade = c.Path().MoveTo(70, 44).QuadTo(36, 30, 14, 50).QuadTo(6, 80, 16, 106).QuadTo(40, 92, 70, 94).Close();
        Toon.Blob(c, blade, steel, InkW, 6, 0.3f, 0.4f);
        c.Stroke(c.Path().MoveTo(16, 54).QuadTo(8, 80, 18, 102), 3, Rgba.White, 0.7f);
        Toon.Blob(c, c.Path().Polygon(70, 46, 86, 54, 86, 84, 70, 92), steel.Darken(0.1f), InkW, 3);
        Toon.Limb(c, Toon.Line(c, 90, 140, 76, 170, 72, 180), 32, skin);
        Toon.Blob(c, c.Path().Circle(70, 180, 16), skin, InkW, 4);
    }

    /// <summary>
    /// Separate stone blocks make up the figure, and their shade gives the depth: the back arm is
    /// darkened by 0.2 and 0.22, the legs by 0.15 and 0.08, while the front arm is lightened and
    /// painted last, over the body's left edge.
    /// </summary>
    private static void Golem(Canvas c)
    {
        var stone = Rgba.Hex("#8d8aa3");
        var moss = Rgba.Hex("#6db54a");
        var rune = Rgba.Hex("#4ff0ff");

        Toon.Blob(c, c.Path().RoundRect(212, 136, 48, 60, 16), stone.Darken(0.2f), InkW, 6);
        Toon.Blob(c, c.Path().RoundRect(218, 190, 54, 54, 18), stone.Darken(0.22f), InkW, 6);
        Toon.Blob(c, c.Path().RoundRect(108, 232, 44, 52, 10), stone.Darken(0.08f), InkW, 6);
        Toon.Blob(c, c.Path().RoundRect(164, 232, 44, 52, 10), stone.Darken(0.15f), InkW, 6);
        var body = c.Path().RoundRect(78, 110, 150, 140, 44);
        Toon.Blob(c, body, stone, InkW, 16, 0.3f, 0.25f);
        var bodyMask = body.FillMask();
        c.Fill(bodyMask.Intersect(c.Path().Spline(true, 70, 130, 110, 102, 170, 100, 236, 120, 226, 138, 200, 130, 170, 142, 140, 128, 110, 142, 86, 138).FillMask()), moss);
        c.Stroke(c.Path().MoveTo(196, 150).LineTo(186, 176).LineTo(198, 196), 3, Toon.Ink, 0.6f);
        c.Stroke(c.Path().MoveTo(104, 206).LineTo(118, 222), 3, Toon.Ink, 0.6f);
        // One path holds two shapes: MoveTo after Close starts a separate vertical line through
        // the diamond, so a single stroke draws both. The glow below is centred on the same point,
        // (148, 176), and has to move with the glyph.
        var glyph = c.Path().MoveTo(148, 160).LineTo(160, 176).LineTo(148, 192).LineTo(136, 176).Close().MoveTo(148, 150).LineTo(148, 202);
        Toon.Glow(c, 148, 176, 34, rune, 0.7f);
        c.Stroke(glyph, 4.5f, rune.Lighten(0.4f));

        var head = c.Path().RoundRect(110, 56, 78, 62, 18);
        Toon.Blob(c, head, stone.Lighten(0.05f), InkW, 10, 0.3f);
        c.Fill(head.FillMask().Intersect(c.Path().Ellipse(150, 54, 44, 14).FillMask()), moss);
        Toon.Glow(c, 128, 88, 16, rune, 0.9f);
        Toon.Glow(c, 160, 88, 15, rune, 0.9f);
        Toon.Flat(c, c.Path().Polygon(116, 84, 140, 88, 138, 96, 118, 92), rune.Lighten(0.5f), 2.5f);
        Toon.Flat(c, c.Path().Polygon(150, 88, 172, 84, 172, 92, 152, 96), rune.Lighten(0.5f), 2.5f);
        c.Stroke(c.Path().MoveTo(126, 108).LineTo(170, 108), 3.5f, Toon.Ink, 0.7f);

        Toon.Blob(c, c.Path().RoundRect(44, 120, 52, 64, 18), stone.Lighten(0.04f), InkW, 8);
        Toon.Blob(c, c.Path().RoundRect(30, 176, 64, 62, 20), stone.Lighten(0.06f), InkW, 8);
        c.Stroke(c.Path().MoveTo(44, 206).LineTo(80, 206), 3, Toon.Ink, 0.5f);
        // The clip repeats the upper arm's rectangle from above. If one is moved or resized, the
        // other must follow, or the moss is cut to the old outline.
        c.Fill(c.Path().Ellipse(66, 124, 20, 8).FillMask().Intersect(c.Path().RoundRect(44, 120, 52, 64, 18).FillMask()), moss);
    }

    private static void Spider(Canvas c)
    {
        var body = Rgba.Hex("#4a3566");
        var leg = Rgba.Hex("#3a2a52");

        // Legs first: the body hides their roots, so only the long jointed parts show.
        LegSet(c, leg.Darken(0.25f), -10);
        LegSet(c, leg, 0);
        var abdomen = c.Path().Ellipse(200, 184, 68, 56, -12);
        Toon.Blob(c, abdomen, body, InkW, 14, 0.3f, 0.25f);
        var mark = c.Path().Polygon(200, 154, 218, 172, 200, 184, 218, 204, 200, 216, 188, 198, 200, 184, 184, 168);
        Toon.Flat(c, mark, Rgba.Hex("#e03a4a"), 2.5f);
        foreach (var (x, y) in new[] { (154f, 162f), (246f, 166f), (234f, 212f), (170f, 214f) })
        {
            c.Fill(c.Path().Circle(x, y, 4), Rgba.Hex("#8a6ab8"), 0.7f);
        }

        // Comes after the abdomen, which it overlaps, and after both leg sets. The leg roots lie
        // within its radius of 42: the furthest, (150, 200) in the far set, is about 36 from the
        // centre.
        Toon.Blob(c, c.Path().Circle(116, 212, 42), body.Lighten(0.08f), InkW, 10, 0.3f);

        Toon.Flat(c, c.Path().MoveTo(88, 236).QuadTo(76, 252, 86, 262).QuadTo(90, 250, 98, 240).Close(), Rgba.Hex("#e6dcc8"), 2.5f);
        Toon.Flat(c, c.Path().MoveTo(108, 242).QuadTo(100, 258, 110, 266).QuadTo(114, 254, 120, 244).Close(), Rgba.Hex("#e6dcc8"), 2.5f);
        foreach (var (x, y, r) in new[] { (94f, 204f, 8f), (116f, 198f, 8.5f), (88f, 222f, 5f), (106f, 218f, 5.5f), (126f, 214f, 4.5f) })
        {
            // An eye is finished before the next one starts, so a later glow, twice as wide as its
            // eye, can tint a neighbour. The glint stays inside the eye: for r = 8 its centre is
            // about 4 from the middle and its radius is 2.4.
            Toon.Glow(c, x, y, r * 2, Rgba.Hex("#ff3a3a"), 0.6f);
            Toon.Flat(c, c.Path().Circle(x, y, r), c.Radial(x - 2, y - 2, r * 1.3f, (0f, Rgba.Hex("#ff9a8a")), (1f, Rgba.Hex("#c0101a"))), 2);
            c.Fill(c.Path().Circle(x - (r * 0.35f), y - (r * 0.35f), r * 0.3f), Rgba.White);
        }
    }

    /// <summary>
    /// Draws one side's four legs from a table of hip, knee and foot points. A dy of 0 gives the
    /// near set; the far set passes a negative dy and must be drawn first, so that the near legs
    /// cross over it.
    /// </summary>
    private static void LegSet(Canvas c, Rgba colour, float dy)
    {
        var legs = new (float Bx, float By, float Kx, float Ky, float Fx, float Fy)[]
        {
            (106, 216, 56, 156, 18, 282),
            (122, 220, 92, 150, 70, 282),
            (140, 214, 214, 112, 238, 282),
            (150, 210, 262, 126, 288, 282),
        };
        foreach (var (bx, by, kx, ky, fx, fy) in legs)
        {
            // dy moves the hip up, the knee up and sideways, and the foot only sideways, so both
            // sets stand on row 282. With dy = -10 the first leg runs from (106, 206) over (50,
            // 146) to (4, 282). A much larger shift would push that foot off the left edge.
            var p = Toon.Line(c, bx, by + dy, kx + (dy * 0.6f), ky + dy, fx + (dy * 1.4f), fy);
            // The sign of dy doubles as the test for the far set, whose legs are 8 wide instead of
            // 10.
            Toon.Limb(c, p, dy < 0 ? 8 : 10, colour, 3);
        }
    }
}
