using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// The main scene in a wide window: the battlefield (the canvas down to the panel's top) on the left as it is, the
/// panel with its tab bar on the right at the interface size, the side bar's entries as a row above the panel
/// (the bar no longer slides, so its menu and close buttons are not shown), the game's own screens over the panel
/// side (a tall one of them in two columns over the whole screen, see <see cref="ColumnReflow"/>) and the rules'
/// popups in the middle, each as large as the screen lets it be. Nothing of the rules' scene moves: this only tells
/// the screen where each part shows.
/// </summary>
public sealed class LandscapeArranger : Behaviour, IScreenArranger
{
    /// <summary>Height of the side bar's row above the panel, at 100 %.</summary>
    public const float RowHeight = 140f;

    private const float EntryWidth = 164f;
    private const float EntryHeight = 116f;
    private const float BattleHeight = Layout.Top - Layout.PanelTop;
    private const float PanelHeight = Layout.PanelTop - Layout.Bottom;

    public SceneObject? Panels { get; set; }

    public SceneObject? Popups { get; set; }

    public SceneObject? SideBar { get; set; }

    /// <summary>Shown only in a tall window: the menu button that slides the bar in, and the bar's close button.</summary>
    public List<SceneObject> TallOnly { get; } = new();

    public override void Awake() => Context.Screen.Arranger = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Context.Screen.Arranger, this))
        {
            Context.Screen.Arranger = null;
        }
    }

    /// <summary>The panel side's scale: the interface size of the player's settings, as a factor.</summary>
    public float InterfaceScale => (Context.Feature<PlayerPreferences>()?.InterfaceSize ?? PlayerPreferences.MinInterfaceSize) / 100f;

    public ScreenLayout Arrange(ScreenMap map, float windowAspect)
    {
        ArgumentNullException.ThrowIfNull(map);
        var k = InterfaceScale;
        var rightHeight = (RowHeight + PanelHeight) * k;
        var contentWidth = Layout.Width * (1f + k);
        var contentHeight = MathF.Max(BattleHeight, rightHeight);

        // the screen takes the window's shape, so no bars: the room to spare goes round the content
        var width = contentWidth;
        var height = contentHeight;
        if (windowAspect > contentWidth / contentHeight)
        {
            width = contentHeight * windowAspect;
        }
        else
        {
            height = contentWidth / windowAspect;
        }

        var left = (width - contentWidth) / 2f;
        var battleTop = (height - BattleHeight) / 2f;
        var rightLeft = left + Layout.Width;
        var rightTop = (height - rightHeight) / 2f;
        var rightWidth = Layout.Width * k;

        // the canvas's top left corner at the battlefield's
        var battle = new ScreenPlacement(1f, left + (Layout.Width / 2f), battleTop + Layout.Top);
        if (Panels is { IsDestroyed: false } panels)
        {
            map.Place(panels, ScreenPlacement.Showing(new Vector2(0f, Layout.PanelTop), new Vector2(rightLeft + (rightWidth / 2f), rightTop + (RowHeight * k)), k));
        }

        for (var i = 0; i < TallOnly.Count; i++)
        {
            map.Hide(TallOnly[i]);
        }

        PlaceSideBar(map, rightLeft, rightTop, rightWidth, k);
        PlacePopups(map, new Box(0f, 0f, width, height), new Box(rightLeft, 0f, rightWidth, height), k);
        return new ScreenLayout(new Vector2(width, height), battle, (left, battleTop, Layout.Width, BattleHeight));
    }

    /// <summary>A tall window at an interface size above 100 % while one of our own screens is open.</summary>
    public bool ArrangesTall => OwnScreenOpen() && InterfaceScale > 1f;

    /// <summary>In a tall window our own screens are shown as large as the interface size asks and the screen lets them be.</summary>
    public void ArrangeTall(ScreenMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (Popups is not { IsDestroyed: false } layer)
        {
            return;
        }

        var whole = new Box(0f, 0f, ScreenSpace.Width, ScreenSpace.Height);
        var k = InterfaceScale;
        var children = layer.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var popup = children[i];
            if (!IsOwnScreen(popup) || popup.GetComponent<ColumnReflow>() is { Applied: true } || !ContentBounds(popup, out var min, out var max))
            {
                continue;
            }

            var scale = Fit(whole, max - min, k);
            if (scale > 1f)
            {
                map.Place(popup, ScreenPlacement.Showing((min + max) / 2f, new Vector2(whole.Width / 2f, whole.Height / 2f), scale));
            }
        }
    }

    private bool OwnScreenOpen()
    {
        if (Popups is not { IsDestroyed: false } layer)
        {
            return false;
        }

        var children = layer.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsOwnScreen(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsOwnScreen(SceneObject popup) =>
        popup.ActiveInHierarchy && popup.GetComponent<ScreenPause>() != null && popup.GetComponent<UIRect>() is { } rect && ScreenMap.CoversCanvas(rect.CanvasSize);

    // the entries shown, side by side in the row; the bar's own picture is put off the screen
    private void PlaceSideBar(ScreenMap map, float left, float top, float width, float k)
    {
        if (SideBar is not { IsDestroyed: false } bar)
        {
            return;
        }

        map.Place(bar, new ScreenPlacement(1f, -100000f, -100000f));
        var shown = 0;
        var children = bar.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsEntry(children[i]))
            {
                shown++;
            }
        }

        if (shown == 0)
        {
            return;
        }

        var margin = 12f * k;
        var slot = (width - (2f * margin)) / shown;
        var scale = MathF.Min(0.9f * k, MathF.Min((slot - (10f * k)) / EntryWidth, (RowHeight - 16f) * k / EntryHeight));
        var at = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var entry = children[i];
            if (!IsEntry(entry))
            {
                continue;
            }

            var centre = new Vector2(left + margin + ((at + 0.5f) * slot), top + (RowHeight * k / 2f));
            map.Place(entry, ScreenPlacement.Showing(entry.GetComponent<UIRect>()!.CanvasCenter, centre, scale));
            at++;
        }
    }

    private bool IsEntry(SceneObject obj) => obj.ActiveSelf && !TallOnly.Contains(obj) && obj.GetComponent<UIButton>() != null;

    // a popup is a child of the popup layer with a shade as large as the canvas: its window is fitted into its side
    private void PlacePopups(ScreenMap map, Box whole, Box panelSide, float k)
    {
        if (Popups is not { IsDestroyed: false } layer)
        {
            return;
        }

        var children = layer.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var popup = children[i];
            if (!popup.ActiveInHierarchy || popup.GetComponent<UIRect>() is not { } rect || !ScreenMap.CoversCanvas(rect.CanvasSize))
            {
                continue;
            }

            var area = whole;
            if (popup.GetComponent<ScreenPause>() != null)
            {
                // our own screens beside the battlefield, or over the whole screen in two columns when that reads larger
                var reflow = popup.GetComponent<ColumnReflow>() ?? popup.AddComponent<ColumnReflow>();
                area = reflow.Apply((built, columns) => Fit(whole, columns, k) > 1.1f * Fit(panelSide, built, k)) != null ? whole : panelSide;
            }

            if (!ContentBounds(popup, out var min, out var max))
            {
                continue;
            }

            var size = max - min;
            var scale = Fit(area, size, k);
            var centre = new Vector2(area.X + (area.Width / 2f), area.Y + (area.Height / 2f));
            map.Place(popup, ScreenPlacement.Showing((min + max) / 2f, centre, scale));
        }
    }

    private static float Fit(Box area, Vector2 size, float k) => MathF.Min(k, MathF.Min(area.Width * 0.97f / size.X, area.Height * 0.97f / size.Y));

    // the canvas rectangle round what the popup shows, its full-screen shade and covers left out
    private static bool ContentBounds(SceneObject popup, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var children = popup.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r)
            {
                continue;
            }

            r.GetCanvasPlacement(out var c, out var s);
            if (ScreenMap.CoversCanvas(s))
            {
                // a full-size group (a choice popup's frame) holds the window one level down
                if (ContentBounds(child, out var innerMin, out var innerMax))
                {
                    min = Vector2.Min(min, innerMin);
                    max = Vector2.Max(max, innerMax);
                }

                continue;
            }

            min = Vector2.Min(min, c - (s / 2f));
            max = Vector2.Max(max, c + (s / 2f));
        }

        return max.X > min.X && max.Y > min.Y;
    }

    private readonly record struct Box(float X, float Y, float Width, float Height);
}
