namespace Emberstaff.Autoplayer;

/// <summary>
/// A purchase strategy of the steady autoplayer: it names the cheapest coin purchase it could make now (or none when
/// everything it knows is at its maximum or locked). Every non-abstract buyer in the library with a parameterless
/// constructor joins each new autoplayer, so a panel adds its strategy by adding a buyer.
/// Called inside the game's context, between frames.
/// </summary>
public interface IAutoplayBuyer
{
    AutoplayOffer? Cheapest(Platform.Engine.GameContext context);
}
