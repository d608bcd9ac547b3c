using System.Numerics;

namespace Emberstaff.Shell;

/// <summary>
/// The portrait layout in canvas units (1080 × 1920, origin at the centre, y up): the battlefield fills the upper
/// part, the panel area and the tab bar the lower part.
/// </summary>
public static class Layout
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float Top = 960f;
    public const float Bottom = -960f;

    /// <summary>Where the battlefield ends and the panel area begins.</summary>
    public const float PanelTop = -110f;

    public const float TabBarHeight = 150f;

    public const float PanelBottom = Bottom + TabBarHeight;

    public static float PanelHeight => PanelTop - PanelBottom;

    public static Vector2 PanelCenter => new(0f, (PanelTop + PanelBottom) / 2f);

    /// <summary>Colours of the interface, in one place.</summary>
    public static class Colors
    {
        public static readonly Platform.Engine.Rgba PanelBack = Platform.Engine.Rgba.FromBytes(28, 24, 48, 240);
        public static readonly Platform.Engine.Rgba RowBack = Platform.Engine.Rgba.FromBytes(52, 44, 86, 255);
        public static readonly Platform.Engine.Rgba RowBackAlt = Platform.Engine.Rgba.FromBytes(46, 39, 78, 255);
        public static readonly Platform.Engine.Rgba Accent = Platform.Engine.Rgba.FromBytes(255, 196, 72, 255);
        public static readonly Platform.Engine.Rgba ButtonGreen = Platform.Engine.Rgba.FromBytes(76, 175, 80, 255);
        public static readonly Platform.Engine.Rgba ButtonBlue = Platform.Engine.Rgba.FromBytes(66, 133, 244, 255);
        public static readonly Platform.Engine.Rgba ButtonGray = Platform.Engine.Rgba.FromBytes(110, 110, 120, 255);
        public static readonly Platform.Engine.Rgba TextDim = Platform.Engine.Rgba.FromBytes(200, 196, 220, 255);
        public static readonly Platform.Engine.Rgba LockShade = Platform.Engine.Rgba.FromBytes(10, 8, 20, 215);
        public static readonly Platform.Engine.Rgba TopBar = Platform.Engine.Rgba.FromBytes(18, 16, 34, 200);

        /// <summary>What the window is cleared to, behind everything.</summary>
        public static readonly Platform.Engine.Rgba Backdrop = Platform.Engine.Rgba.FromBytes(14, 12, 26);

        /// <summary>
        /// The tab bar's fill: the top bar's colour as it shows over the backdrop, the only thing behind the bar,
        /// made opaque. The same pixels, and the bar can then be kept as one picture instead of blended anew
        /// every frame.
        /// </summary>
        public static readonly Platform.Engine.Rgba TabBarBack = Platform.Engine.Rgba.FromBytes(17, 15, 32);
    }
}
