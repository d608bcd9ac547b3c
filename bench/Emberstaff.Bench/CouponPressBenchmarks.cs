using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Emberstaff.Hosting;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Bench;

/// <summary>
/// What pressing the coupon's confirm button costs the frame with two hidden coupons set: the derivations run in
/// the background, so this is the press alone (compare CouponHashBenchmarks.Pbkdf2Entry, what each entry would
/// cost the frame if it were derived there). Each press starts about 0.35 s of background work, which every
/// iteration's cleanup waits out, so the iterations are few.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class CouponPressBenchmarks
{
    private string folder = "";
    private HeadlessGame game = null!;
    private ShopPopUpController shop = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = folder,
            Settings =
            [
                new("HiddenCouponHashes:0", CouponHash.Create("HIDDEN-ONE")),
                new("HiddenCouponHashes:1", CouponHash.Create("HIDDEN-TWO")),
            ],
        });
        game.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        shop = game.Context.Scene.FindAll<ShopPopUpController>().Single();
    }

    [IterationSetup]
    public void TypeCode() => shop.inputField!.Text = "HIDDEN-TWO";

    [Benchmark]
    public void ConfirmPress() => game.Run(shop.UseOpenCoupon);

    [IterationCleanup]
    public void WaitForTheChecks()
    {
        while (game.Context.Dispatcher.InBackground > 0)
        {
            game.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
