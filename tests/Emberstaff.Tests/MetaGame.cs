using Emberstaff.Hosting;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests;

/// <summary>Small helpers for driving the gem screens of a headless game.</summary>
public static class MetaGame
{
    public const string Popups = "MainCanvas/Popups";
    public const string ArtifactPanel = "MainCanvas/Panels/Artifact";

    /// <summary>Sets the gem balance as if earned, and reprints the balances.</summary>
    public static void SetGems(this HeadlessGame game, int gems) => game.Run(() =>
    {
        var wallet = GameManager.Instance!;
        wallet.SetGem(gems - wallet.GetGem());
        UIManager.Instance!.InitCoinUi_Lobby();
    });

    public static int Gems(this HeadlessGame game) => game.Store.GetInt("Gem");

    /// <summary>Shows the artifact panel through its tab, which hides the other panels.</summary>
    public static void ShowArtifactPanel(this HeadlessGame game)
    {
        if (!game.Click("MainCanvas/Panels/TabBar/Artifact"))
        {
            throw new InvalidOperationException("The artifact tab did not answer");
        }
    }

    public static string Text(this HeadlessGame game, string path) =>
        game.Find(path)?.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException("No text at " + path);

    public static bool Exists(this HeadlessGame game, string path) => game.Find(path) is { ActiveInHierarchy: true };
}
