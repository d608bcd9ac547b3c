/*
 * Paints the sprites of the interface. Register lists each name and size with the method that
 * makes the picture, and that method opens its own canvas, paints from back to front and wraps the
 * result under the same name and size. Both places therefore have to change together. The two
 * chests are handed to EffectArt instead. Pictures painted here share no state and can be made in
 * any order.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>
/// Interface pieces in canvas pixels: tintable fills and panels, buttons, the HP bar, the lock, the boss
/// warning band and the artifact result chest. White pieces are meant to be tinted by the renderer.
/// </summary>
internal static class UiArt
{
    public static void Register(List<ArtEntry> list)
    {
        list.Add(new("ui_white", 4, 4, White));
        // Round and Button serve two names each, so a lambda binds their arguments.
        list.Add(new("ui_round", 64, 64, () => Round("ui_round", false)));
        list.Add(new("ui_round_border", 64, 64, () => Round("ui_round_border", true)));
        list.Add(new("ui_panel", 128, 128, Panel));
        list.Add(new("ui_button", 128, 64, () => Button("ui_button", Rgba.Hex("#ffffff"))));
        list.Add(new("ui_button_gray", 128, 64, () => Button("ui_button_gray", Rgba.Hex("#9aa0ac"))));
        list.Add(new("ui_bar_back", 256, 32, BarBack));
        list.Add(new("ui_bar_fill", 256, 32, BarFill));
        list.Add(new("ui_lock", 96, 96, Lock));
        list.Add(new("ui_vignette", 256, 256, Vignette));
        list.Add(new("banner_boss", 1080, 260, Banner));
        list.Add(new("chest_ui_closed", 256, 256, () => EffectArt.Chest("chest_ui_closed", 256, false, false)));
        list.Add(new("chest_ui_open", 256, 256, () => EffectArt.Chest("chest_ui_open", 256, true, false)));
    }

    private static ArtImage White()
    {
        var c = new Canvas(4, 4);
        c.FillAll(Rgba.White);
        return c.ToImage(Sprites.Ui("ui_white", 4, 4));
    }

    private static ArtImage Round(string name, bool border)
    {
        var c = new Canvas(64, 64);
        var shape = c.Path().RoundRect(0.75f, 0.75f, 62.5f, 62.5f, 16);
        c.Fill(shape, Rgba.White);
        if (border)
        {
            // The inner shape is inset by 3 and its radius is 3 smaller (13 against 16), so the
            // grey ring is equally thick along sides and corners.
            c.Fill(shape.FillMask().Subtract(c.Path().RoundRect(3.75f, 3.75f, 56.5f, 56.5f, 13).FillMask()), Rgba.Hex("#5a5a66"));
        }

        return c.ToImage(Sprites.Ui(name, 64, 64));
    }

    private static ArtImage Panel()
    {
        // Nothing varies inside the middle 64 x 64, so the panel stretches cleanly as a 32-pixel 9-slice.
        var c = new Canvas(128, 128);
        // For each nested frame, inset plus radius is 23 (1 + 22, 4 + 19, 7 + 16, 9 + 14, 12 +
        // 11). The corners therefore share a centre, and the bands keep an even width around them.
        var outer = c.Path().RoundRect(1, 1, 126, 126, 22);
        c.Fill(outer, Toon.Ink);
        c.Fill(c.Path().RoundRect(4, 4, 120, 120, 19), Rgba.Hex("#e0a83a"));
        c.Fill(c.Path().RoundRect(7, 7, 114, 114, 16), Rgba.Hex("#8a5a1e"));
        c.Fill(c.Path().RoundRect(9, 9, 110, 110, 14), Rgba.Hex("#1f2a52"));
        // Subtracting the same shape moved down by 3 leaves just a light strip along the top edge,
        // from y 9 to 12.
        c.Fill(c.Path().RoundRect(9, 9, 110, 110, 14).FillMask().Subtract(c.Path().RoundRect(9, 12, 110, 110, 14).FillMask()), Rgba.Hex("#4a5a9a"));
        c.Fill(c.Path().RoundRect(12, 12, 104, 104, 11), Rgba.Hex("#26335f"));
        c.Stroke(c.Path().MoveTo(14, 6).LineTo(114, 6), 1.5f, Rgba.Hex("#fff0b0"), 0.8f);
        // With their ink the rivets reach 17.25 pixels in, so they stay inside the 32-pixel
        // corners and are not stretched.
        foreach (var (x, y) in new[] { (12f, 12f), (116f, 12f), (12f, 116f), (116f, 116f) })
        {
            c.Fill(c.Path().Circle(x, y, 4.5f), Rgba.Hex("#ffd45a"));
            c.Stroke(c.Path().Circle(x, y, 4.5f), 1.5f, Toon.Ink);
        }

        return c.ToImage(Sprites.Ui("ui_panel", 128, 128));
    }

    private static ArtImage Button(string name, Rgba face)
    {
        var c = new Canvas(128, 64);
        c.Fill(c.Path().RoundRect(1, 2, 126, 61, 20), Toon.Ink);
        // The darkened base ends at y 60 and the face at y 54, so 6 pixels stay visible below as
        // the button's thickness.
        c.Fill(c.Path().RoundRect(4, 8, 120, 52, 17), face.Darken(0.32f));
        var top = c.Path().RoundRect(4, 4, 120, 50, 17);
        c.Fill(top, c.Linear(0, 4, 0, 54, (0f, face), (1f, face.Darken(0.12f))));
        c.Fill(c.Path().RoundRect(10, 7, 108, 20, 10), c.Linear(0, 7, 0, 27, (0f, Rgba.White.WithAlpha(0.85f)), (1f, Rgba.White.WithAlpha(0.2f))));
        return c.ToImage(Sprites.Ui(name, 128, 64));
    }

    /// <summary>
    /// The dark trough has the same rectangle and radius as the fill in BarFill, so the two line up
    /// when laid over each other; change them as a pair.
    /// </summary>
    private static ArtImage BarBack()
    {
        var c = new Canvas(256, 32);
        c.Fill(c.Path().RoundRect(1, 1, 254, 30, 14), Toon.Ink);
        c.Fill(c.Path().RoundRect(4, 4, 248, 24, 11), c.Linear(0, 4, 0, 28, (0f, Rgba.Hex("#1a1020")), (1f, Rgba.Hex("#3a2a40"))));
        return c.ToImage(Sprites.Ui("ui_bar_back", 256, 32));
    }

    private static ArtImage BarFill()
    {
        var c = new Canvas(256, 32);
        c.Fill(c.Path().RoundRect(4, 4, 248, 24, 11), c.Linear(0, 4, 0, 28, (0f, Rgba.Hex("#ff7a6a")), (0.5f, Rgba.Hex("#e8283a")), (1f, Rgba.Hex("#a01020"))));
        c.Fill(c.Path().RoundRect(10, 6, 236, 8, 4), Rgba.White, 0.45f);
        return c.ToImage(Sprites.Ui("ui_bar_fill", 256, 32));
    }

    private static ArtImage Lock()
    {
        var c = new Canvas(96, 96);
        // Shackle and body share a layer, so the final outline follows their joint silhouette.
        var fig = c.Layer();
        var shackle = fig.Path().MoveTo(30, 46).LineTo(30, 32).QuadTo(30, 12, 48, 12).QuadTo(66, 12, 66, 32).LineTo(66, 46);
        // Ink 16 wide under metal 9 wide leaves 3.5 of ink on each side. The legs end at y 46,
        // behind the body that starts at y 40.
        fig.Stroke(shackle, 16, Toon.Ink);
        fig.Stroke(shackle, 9, fig.Linear(30, 0, 66, 0, (0f, Rgba.Hex("#e8eef8")), (1f, Rgba.Hex("#8a96aa"))));
        Toon.Blob(fig, fig.Path().RoundRect(16, 40, 64, 48, 10), Rgba.Hex("#ffc83a"), 4, 6, 0.3f, 0.35f);
        fig.Fill(fig.Path().Circle(48, 60, 7), Toon.Ink);
        fig.Fill(fig.Path().Polygon(44, 62, 52, 62, 54, 76, 42, 76), Toon.Ink);
        fig.Outline(Toon.Ink, 1.5f);
        c.Draw(fig);
        return c.ToImage(Sprites.Ui("ui_lock", 96, 96));
    }

    /// <summary>
    /// White is solid in the centre, 0.6 opaque at 64 pixels and clear at 128, so this is a soft
    /// round spot and not a darkened border.
    /// </summary>
    private static ArtImage Vignette()
    {
        var c = new Canvas(256, 256);
        c.FillAll(c.Radial(128, 128, 128, (0f, Rgba.White), (0.5f, Rgba.White.WithAlpha(0.6f)), (1f, Rgba.White.WithAlpha(0f))));
        return c.ToImage(Sprites.Ui("ui_vignette", 256, 256));
    }

    private static ArtImage Banner()
    {
        const int W = 1080, H = 260;
        var c = new Canvas(W, H);
        c.Fill(c.Path().Rect(0, 20, W, 220), c.Linear(0, 20, 0, 240, (0f, Rgba.Hex("#3a0008").WithAlpha(0.92f)), (0.5f, Rgba.Hex("#b0101e").WithAlpha(0.95f)), (1f, Rgba.Hex("#3a0008").WithAlpha(0.92f))));
        c.Fill(c.Path().Rect(0, 20, W, 220), c.Linear(0, 0, W, 0, (0f, Rgba.Black.WithAlpha(0.5f)), (0.2f, Rgba.Black.WithAlpha(0f)), (0.8f, Rgba.Black.WithAlpha(0f)), (1f, Rgba.Black.WithAlpha(0.5f))));
        // The glow's radius of 300 spills far above and below the band; the stripe strips painted
        // next cover it at both edges.
        Toon.Glow(c, W / 2f, 130, 300, Rgba.Hex("#ff4a3a"), 0.35f);

        // Hazard stripes along both edges.
        foreach (var y in new[] { 0f, 226f })
        {
            c.Fill(c.Path().Rect(0, y, W, 34), Rgba.Hex("#140408"));
            var stripes = c.Path();
            // Stripes are 24 wide and slanted, one every 56. Starting at -40 and running past W
            // fills both ends, and the intersection below trims the overhang and keeps 4 pixels of
            // dark margin.
            for (var x = -40f; x < W + 40; x += 56)
            {
                stripes.Polygon(x, y + 30, x + 24, y + 4, x + 48, y + 4, x + 24, y + 30);
            }

            c.Fill(stripes.FillMask().Intersect(c.Path().Rect(0, y + 4, W, 26).FillMask()), Rgba.Hex("#ff3a3a"));
        }

        c.Fill(c.Path().Rect(0, 34, W, 4), Rgba.Hex("#ffb0a0"), 0.8f);
        c.Fill(c.Path().Rect(0, 222, W, 4), Rgba.Hex("#ffb0a0"), 0.8f);
        // The two signs mirror each other, 110 pixels from either side.
        foreach (var x in new[] { 110f, 970f })
        {
            var sign = c.Path().Polygon(x, 78, x + 52, 172, x - 52, 172);
            Toon.Flat(c, sign, Rgba.Hex("#ffd23a"), 6);
            c.Fill(c.Path().RoundRect(x - 6, 104, 12, 40, 5), Toon.Ink);
            c.Fill(c.Path().Circle(x, 156, 7), Toon.Ink);
        }

        return c.ToImage(Sprites.Ui("banner_boss", W, H));
    }
}
