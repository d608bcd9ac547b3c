using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>
/// Marks the button that closes the popup it belongs to, so a key (Esc on the desktop) can close the popup on top
/// by clicking that button through the pointer dispatch. Buttons named "CloseButton", "CloseBtn" or "Close" count
/// as marked without it.
/// </summary>
public sealed class CloseButton : Component
{
}
