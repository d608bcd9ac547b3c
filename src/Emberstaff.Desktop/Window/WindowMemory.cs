using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell.Features;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The window's size and full screen, as the player left them: the size last used (the setting WindowHeight wins
/// when given; a first start on a landscape screen opens wide) and full screen (the setting FullScreen, or what was
/// remembered). Both are kept in the save
/// as the player's preferences; the window follows the preference when it changes elsewhere (the settings
/// screen, an imported save) and writes it back when the player resizes or presses F11.
/// </summary>
public sealed class WindowMemory
{
    private readonly GameWindow window;
    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchSettings settings;
    private Point windowedSize;
    private bool resizing;
    private PlayerPreferences? preferences;
    private GameContext? context;
    private bool fullScreenFollowed;

    public WindowMemory(GameWindow window, GraphicsDeviceManager graphics, LaunchSettings settings)
    {
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        this.graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        windowedSize = StartSize(settings.WindowHeight, 0, 0, display.Width, display.Height);
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
        window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>Connects the save's preferences (none in a game without them); changes are written inside <paramref name="game"/>.</summary>
    public void Attach(PlayerPreferences? playerPreferences, GameContext game)
    {
        preferences = playerPreferences;
        context = game ?? throw new ArgumentNullException(nameof(game));
    }

    /// <summary>Applied before the window is first shown, once the save, which keeps them, is open.</summary>
    public void ApplyRemembered()
    {
        if (preferences == null)
        {
            return;
        }

        var remembered = preferences.WindowHeight;
        if (settings.WindowHeight <= 0 && remembered > 0)
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            windowedSize = StartSize(0, preferences.WindowWidth, remembered, display.Width, display.Height);
            resizing = true;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.ApplyChanges();
            resizing = false;
        }

        fullScreenFollowed = preferences.FullScreen;
        if ((settings.FullScreen || fullScreenFollowed) && !graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>F11: the window switches and the preference remembers it.</summary>
    public void ToggleAndRemember()
    {
        ToggleFullScreen();
        if (preferences != null)
        {
            fullScreenFollowed = graphics.IsFullScreen;
            using var scope = context!.Enter();
            preferences.FullScreen = graphics.IsFullScreen;
        }
    }

    // the preference may change elsewhere (a settings screen, an imported save): the window follows it
    public void FollowPreference()
    {
        if (preferences == null)
        {
            return;
        }

        var wanted = preferences.FullScreen;
        if (wanted == fullScreenFollowed)
        {
            return;
        }

        fullScreenFollowed = wanted;
        if (wanted != graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>
    /// The window's size at start: portrait at the height the setting gives; else as remembered (a save from
    /// before widths were kept has only a height, and opens portrait as it did), shrunk to fit a smaller screen;
    /// else, on a first start, 90 % of the screen: wide on a landscape one, the portrait strip on a tall one.
    /// </summary>
    internal static Point StartSize(int configuredHeight, int rememberedWidth, int rememberedHeight, int displayWidth, int displayHeight)
    {
        if (configuredHeight > 0)
        {
            return PortraitSize(configuredHeight);
        }

        if (rememberedHeight > 0)
        {
            var height = Math.Min(rememberedHeight, displayHeight);
            return rememberedWidth > 0
                ? new Point(Math.Clamp(Math.Min(rememberedWidth, displayWidth), 240, 8192), Math.Clamp(height, 240, 8192))
                : PortraitSize(height);
        }

        return displayWidth > displayHeight
            ? new Point(Math.Clamp((int)(displayWidth * 0.9), 240, 8192), Math.Clamp((int)(displayHeight * 0.9), 240, 8192))
            : PortraitSize((int)(displayHeight * 0.9));
    }

    internal static Point InitialWindowSize(int configuredHeight)
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return PortraitSize(configuredHeight > 0 ? configuredHeight : (int)(display.Height * 0.9));
    }

    private static Point PortraitSize(int height)
    {
        height = Math.Clamp(height, 240, 8192);
        var width = (int)MathF.Round(height * ScreenSpace.Width / ScreenSpace.Height);
        return new Point(width, height);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }

        var bounds = window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        resizing = true;
        windowedSize = new Point(bounds.Width, bounds.Height);
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        resizing = false;
        if (preferences != null && context != null && (preferences.WindowHeight != bounds.Height || preferences.WindowWidth != bounds.Width))
        {
            // whoever follows the preferences runs inside the game
            using var scope = context.Enter();
            preferences.WindowHeight = bounds.Height;
            preferences.WindowWidth = bounds.Width;
        }
    }

    private void ToggleFullScreen()
    {
        resizing = true;
        if (graphics.IsFullScreen)
        {
            // leave full screen first, then restore the window's size, or the old size may be kept
            graphics.IsFullScreen = false;
            graphics.ApplyChanges();
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        else
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }

        graphics.ApplyChanges();
        resizing = false;
    }
}
