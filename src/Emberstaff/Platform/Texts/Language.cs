namespace Emberstaff.Platform.Texts;

/// <summary>The language the window's texts are shown in. Korean is the game's own; its value 0 is the default.</summary>
public enum Language
{
    Korean = 0,
    English = 1,
}
