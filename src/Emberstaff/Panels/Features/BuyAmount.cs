using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Shell.Features;

namespace Emberstaff.Panels.Features;

/// <summary>
/// How many levels one press of a coin panel's buy button buys: 1 (the default), 10, 100 or as many as the coins
/// and the maximum allow. The choice lasts for the session and is shared by the three level panels.
/// </summary>
public sealed class BuyAmount : Component
{
    /// <summary>The "MAX" choice: buy until the coins or the maximum stop it.</summary>
    public const int Max = int.MaxValue;

    public static readonly int[] Choices = [1, 10, 100, Max];

    private readonly List<Action> changed = new();

    public int Count { get; private set; } = 1;

    /// <summary>The choice's object name, the same in every language.</summary>
    public static string Label(int count) => count == Max ? "MAX" : "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The choice as the player reads it.</summary>
    public static string Caption(TextTable texts, int count)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return count == Max ? texts["buy.max"] : Times(texts, count);
    }

    /// <summary>A count of purchases as a buy button shows it ("x10", "10회").</summary>
    public static string Times(TextTable texts, int count)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.Format("buy.times", "count", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Called after every change of the choice (switch highlights).</summary>
    public void OnChanged(Action action) => changed.Add(action);

    /// <exception cref="ArgumentOutOfRangeException">The count is not one of <see cref="Choices"/>.</exception>
    public void Set(int count)
    {
        if (Array.IndexOf(Choices, count) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Not a buy amount.");
        }

        Count = count;
        foreach (var action in changed)
        {
            action();
        }

        // the shown panel's buttons switch to the new totals at once
        foreach (var panel in Object.Children)
        {
            if (panel.ActiveSelf)
            {
                panel.GetComponent<ICoinPanel>()?.OnCoinsChanged();
            }
        }
    }
}
