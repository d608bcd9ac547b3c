using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// What the window draws over the game itself: the tooltip of a label the pointer rests on, notices about the
/// installation (a save set aside), and, when no Hangul font could be loaded, a plain warning in the built-in
/// dot font.
/// </summary>
public sealed class OverlayPass(Painter painter, TextDrawer text, TinyFont tiny, string? fontProblem)
{
    public const double TooltipDelay = 0.4;
    private const double NoticeSeconds = 12.0;
    private const float TooltipFont = 34f;

    private static readonly Color TooltipBack = new(16, 14, 30, 235);
    private static readonly Color NoticeBack = new(70, 20, 24, 235);

    private readonly object notSavingLayout = new();
    private UIText? resting;
    private double restingSince;
    private Vector2 restingAt;
    private int noticesSeen;
    private double noticesShownAt = double.NegativeInfinity;
    private string noticeText = string.Empty;
    private string[]? warningLines;

    // the top of the panel area in logical pixels: the battlefield ends here
    public const float PanelTopPixels = 1070f;

    /// <summary>The screen's width in logical pixels (wider than the canvas in a wide window), so tooltips keep on it.</summary>
    public float ScreenWidth { get; set; } = Emberstaff.Platform.Engine.ScreenSpace.Width;

    /// <summary>Where the panels begin on the screen (logical pixels): below the battlefield when tall, right of it when wide.</summary>
    public float PanelTop { get; set; } = PanelTopPixels;

    public float PanelLeft { get; set; }

    /// <param name="atIntro">The intro is shown: notices keep clear of its title and mage.</param>
    /// <param name="notSaving">Why progress is not being saved, shown for as long as it lasts; null while it is.</param>
    public void Draw(UIText? hovered, Vector2? pointer, List<string> notices, double realTime, bool atIntro = false, string? notSaving = null)
    {
        Tooltip(hovered, pointer, realTime);
        Notices(notices, realTime, atIntro);
        if (notSaving != null)
        {
            NotSaving(notSaving, atIntro);
        }

        if (fontProblem != null)
        {
            FontWarning(fontProblem);
        }
    }

    private void Tooltip(UIText? hovered, Vector2? pointer, double realTime)
    {
        if (hovered == null || pointer is not { } p || !hovered.IsAlive || hovered.Tooltip is not { Length: > 0 } tip)
        {
            resting = null;
            return;
        }

        // the pointer must rest: a new label or a move of more than a few pixels starts the wait again
        if (!ReferenceEquals(hovered, resting) || Vector2.Distance(p, restingAt) > 6f)
        {
            resting = hovered;
            restingSince = realTime;
            restingAt = p;
            return;
        }

        if (realTime - restingSince < TooltipDelay)
        {
            return;
        }

        var size = text.Measure(tip, TooltipFont);
        const float pad = 16f;
        var w = size.X + (2f * pad);
        var h = size.Y + (2f * pad);
        var x = Math.Clamp(p.X + 24f, 8f, ScreenWidth - w - 8f);
        // over the battlefield above the pointer; in the panels beside it on the line pointed at, so it hides
        // neither the name of the row being read (above) nor that of the next row (below)
        var y = p.Y >= PanelTop && p.X >= PanelLeft ? p.Y - (h / 2f) : p.Y - h - 16f;
        if (y < 8f)
        {
            y = p.Y + 32f;
        }

        y = Math.Min(y, Emberstaff.Platform.Engine.ScreenSpace.Height - h - 8f);

        painter.RoundedRect(x, y, w, h, 14f, TooltipBack);
        painter.RoundedBorder(x, y, w, h, 14f, new Color(255, 196, 72, 200));
        text.DrawInRect(this, tip, x, y, w, h, TooltipFont, TextAlign.Center, Color.White, outline: false, wrap: false);
    }

    private void Notices(List<string> notices, double realTime, bool atIntro)
    {
        if (notices.Count == 0)
        {
            noticesSeen = 0;
            return;
        }

        if (notices.Count != noticesSeen)
        {
            noticesSeen = notices.Count;
            noticesShownAt = realTime;
            noticeText = string.Join("\n", notices);
        }

        var age = realTime - noticesShownAt;
        if (age > NoticeSeconds)
        {
            return;
        }

        var fade = (float)Math.Clamp(NoticeSeconds - age, 0.0, 1.0);
        const float x = 40f;

        // on the intro, between the mage and "touch to start"; in the battle, over the sky under the balances
        var y = atIntro ? 1130f : 130f;
        const float w = Emberstaff.Platform.Engine.ScreenSpace.Width - 80f;
        const float h = 200f;
        painter.RoundedRect(x, y, w, h, 20f, NoticeBack * fade);
        text.DrawInRect(notices, noticeText, x + 24f, y, w - 48f, h, 36f, TextAlign.Center, Color.White * fade, outline: false);
    }

    // not faded like the notices: the player must know for as long as progress is being lost
    private void NotSaving(string message, bool atIntro)
    {
        const float x = 40f;
        var y = atIntro ? 1340f : 340f;
        const float w = Emberstaff.Platform.Engine.ScreenSpace.Width - 80f;
        const float h = 170f;
        painter.RoundedRect(x, y, w, h, 20f, new Color(150, 24, 24, 240));
        painter.RoundedBorder(x, y, w, h, 20f, new Color(255, 200, 120, 255));
        text.DrawInRect(notSavingLayout, message, x + 24f, y, w - 48f, h, 34f, TextAlign.Center, Color.White, outline: false);
    }

    private void FontWarning(string problem)
    {
        const float dot = 3f;
        var lines = WarningLines(problem);
        var h = (lines.Length * 10f * dot) + 24f;
        // along the foot of the battlefield, above the panels, so it hides no row and no button
        var top = PanelTopPixels - h;
        painter.Fill(0f, top, Emberstaff.Platform.Engine.ScreenSpace.Width, h, new Color(120, 0, 0, 230));
        for (var i = 0; i < lines.Length; i++)
        {
            tiny.Draw(painter.Batch, lines[i], new Vector2(24f, top + 12f + (i * 10f * dot)), dot, Color.White);
        }
    }

    // the message broken to the width of the screen in the dot font, once
    private string[] WarningLines(string problem)
    {
        if (warningLines != null)
        {
            return warningLines;
        }

        const int perLine = 56;
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in problem.Split(' '))
        {
            if (line.Length + word.Length + 1 > perLine && line.Length > 0)
            {
                lines.Add(line);
                line = string.Empty;
            }

            line = line.Length == 0 ? word : line + " " + word;
        }

        lines.Add(line);
        warningLines = [.. lines];
        return warningLines;
    }
}
