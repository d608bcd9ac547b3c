namespace Emberstaff.Shell;

/// <summary>The names the game's scenes are registered and asked for under.</summary>
public static class SceneNames
{
    public const string Intro = "IntroScene";

    public const string Main = "MainScene";
}
