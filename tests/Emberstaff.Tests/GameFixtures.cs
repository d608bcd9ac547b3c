using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Progression;
using Emberstaff.Saves;
using Emberstaff.Shell;

namespace Emberstaff.Tests;

/// <summary>What tests set up around a headless game: a save written before the game opens it, and a quiet battlefield.</summary>
public static class GameFixtures
{
    /// <summary>Writes into the save of <paramref name="dataDir"/> before a game opens it; the store is closed again at once.</summary>
    public static void SeedSave(string dataDir, Action<SaveStore> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var store = SaveStore.Open(SaveLocation.SavePath(dataDir), Log.Silent);
        write(store);
    }

    /// <summary>Stops the start-up buff (the worn skin's extra attack every 0.3 s), so a test sees only the attacks it makes.</summary>
    public static void StopStartupBuff(this HeadlessGame game) => game.Run(() => SkinManager.Instance!.StopAllCoroutines());

    /// <summary>Stops the start-up buff and takes the monsters off the field, so no kill pays coins behind the test's back.</summary>
    public static void QuietBattle(this HeadlessGame game)
    {
        game.StopStartupBuff();
        game.Run(() => UIManager.Instance!.EnemyManager!.SetActive(false));
    }
}
