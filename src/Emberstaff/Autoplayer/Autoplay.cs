using System.Numerics;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Autoplayer;

/// <summary>
/// The steady player of the simulator: about six taps a second on the standing monster, and once a second of game
/// time the cheapest affordable coin purchase that any of its <see cref="Buyers"/> offers, then one gem purchase of
/// its <see cref="Gems"/> strategy, then a reborn when its <see cref="Reborns"/> planner says the run has stalled.
/// Call <see cref="Frame"/> once per frame, before the frame runs.
/// </summary>
public sealed class Autoplay
{
    public const double TapsPerSecond = 6;

    /// <summary>Game seconds between two shopping rounds.</summary>
    public const double ShopEvery = 1;

    /// <summary>The tap lands on the monster's legs, below where a treasure chest appears.</summary>
    public static readonly Vector3 TapPoint = new(1.9f, 0.45f, 0f);

    private static readonly Lazy<Type[]> BuyerTypes = new(FindBuyers);

    private readonly GameContext context;
    private readonly Vector2 tapCanvas = ScreenSpace.WorldToCanvas(TapPoint);
    private double nextTapAt;
    private double nextShopAt = ShopEvery;
    private bool pressed;

    public Autoplay(HeadlessGame game)
        : this(game.Session)
    {
    }

    public Autoplay(GameSession session)
    {
        Session = session;
        context = session.Context;
        foreach (var type in BuyerTypes.Value)
        {
            Buyers.Add((IAutoplayBuyer)Activator.CreateInstance(type)!);
        }
    }

    public GameSession Session { get; }

    /// <summary>The purchase strategies, asked in order; the cheapest affordable offer among them is bought.</summary>
    public List<IAutoplayBuyer> Buyers { get; } = new();

    /// <summary>How the player spends gems (artifacts, then coin packs); null spends none.</summary>
    public GemBuyer? Gems { get; set; } = new();

    /// <summary>When the player reborns, and the reborns made; null never reborns.</summary>
    public RebornPlanner? Reborns { get; set; } = new();

    public int Taps { get; private set; }

    public int Purchases { get; private set; }

    /// <summary>Names of the purchases made, in order.</summary>
    public List<string> Bought { get; } = new();

    /// <summary>Sets the pointer for the coming frame and shops when it is time.</summary>
    public void Frame()
    {
        var realTime = context.Time.RealTime;
        if (pressed)
        {
            context.Input.SetPointer(false, tapCanvas);
            pressed = false;
        }
        else if (realTime >= nextTapAt)
        {
            context.Input.SetPointer(true, tapCanvas);
            pressed = true;
            Taps++;
            nextTapAt = Math.Max(nextTapAt + (1 / TapsPerSecond), realTime);
        }

        if ((Buyers.Count > 0 || Gems != null || Reborns != null) && context.Time.Time >= nextShopAt)
        {
            nextShopAt = context.Time.Time + ShopEvery;
            Shop();
        }
    }

    /// <summary>Plays <paramref name="seconds"/> of real time in fixed frames; <paramref name="eachMinute"/> hears every simulated minute.</summary>
    public void RunFor(double seconds, Action<AutoplayProgress>? eachMinute = null, float frameSeconds = 1f / 60f)
    {
        var frames = (long)Math.Round(seconds / frameSeconds);
        var nextMinute = Math.Floor(context.Time.RealTime / 60) * 60 + 60;
        for (long i = 0; i < frames; i++)
        {
            Frame();
            Session.Loop.Frame(frameSeconds);
            if (eachMinute != null && context.Time.RealTime + 1e-6 >= nextMinute)
            {
                nextMinute += 60;
                eachMinute(Progress());
            }
        }
    }

    public AutoplayProgress Progress()
    {
        using var scope = context.Enter();
        var levels = context.Scene.FindFirst<LevelManager>();
        return new AutoplayProgress(
            context.Time.Time,
            levels?.StageLevel ?? 0,
            levels?.EnemyLevel ?? 0,
            GameManager.TryParseCoin(context.Store.GetString(SaveKeys.Coin, "0"), out var coins) ? coins : 0,
            context.Store.GetInt(SaveKeys.Gem, 0),
            context.Time.FrameCount,
            Taps,
            Purchases)
        {
            Reborns = context.Store.GetInt(SaveKeys.RebornCount, 0),
        };
    }

    private void Shop()
    {
        using var scope = context.Enter();
        var wallet = GameManager.Instance;
        if (wallet == null)
        {
            return;
        }

        // one purchase per round, so every buyer sees the balance and the levels that purchase left
        AutoplayOffer? best = null;
        foreach (var buyer in Buyers)
        {
            var offer = buyer.Cheapest(context);
            if (offer != null && (best == null || offer.Price < best.Price))
            {
                best = offer;
            }
        }

        if (best != null && Formulas.CanAfford(wallet.GetCoin(), best.Price))
        {
            best.Buy();
            Purchases++;
            Bought.Add(best.Name);
        }

        if (Gems != null && Gems.TryBuy())
        {
            Purchases++;
            Bought.Add("gems");
        }

        if (Reborns != null && Reborns.TryReborn())
        {
            Bought.Add("reborn");
        }
    }

    private static Type[] FindBuyers() =>
        typeof(Autoplay).Assembly.GetTypes()
            .Where(t => typeof(IAutoplayBuyer).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
}
