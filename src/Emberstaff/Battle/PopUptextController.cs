using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The floating damage number: set up before it is shown, it rises one unit over 1 s and shrinks away between
/// 0.3 s and 0.6 s. The template's timed returner gives it back to its pool.
/// </summary>
public sealed class PopUptextController : Behaviour, IAmountView
{
    public WorldText? DamageText_tmp;

    // the amount shown, so the number can be written again in another number style while it floats
    private float shownAmount;

    // a critical hit in the colour-blind-safe palette: orange, and marked, so size and mark tell it too
    private bool marked;
    private Tween? rise;
    private Tween? shrink;

    public override void Awake() => DamageText_tmp ??= GetComponent<WorldText>();

    /// <summary>Sets the number from its plain decimal text, as every caller writes a damage amount.</summary>
    public void Init(string text, Rgba? color, float x, float y, float z)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
        {
            Log.Warning("A floating number needs an amount, not \"" + text + "\"", "popup");
            return;
        }

        Init(amount, color, x, y, z);
    }

    /// <summary>The same set-up from the amount itself (the single-precision value the text would parse to).</summary>
    public void Init(float amount, Rgba? color, float x, float y, float z)
    {
        // undo the shrink of the last use at once; a tween of no time would land again next frame, over the size set below
        var tweens = Context.Tweens;
        Object.LocalScale = Vector3.One;
        var label = DamageText_tmp ??= GetComponent<WorldText>();
        shownAmount = amount;
        var shown = color ?? Rgba.White;
        marked = shown == Rgba.Red && Shell.Features.Palette.IsSafe(Context);
        if (label != null)
        {
            label.Text = Text(amount);
            label.Color = marked ? Shell.Features.Palette.SafeWarning : shown;
        }

        Object.LocalScale = new Vector3(x, y, z);
        rise = tweens.Move(Object, Object.Position + new Vector3(0f, 1f, 0f), 1f);
        shrink = tweens.Scale(Object, Vector3.Zero, 0.3f).SetDelay(0.3f);
    }

    /// <summary>Moves the number up by <paramref name="by"/>, its rise going on from there (room for a newer one).</summary>
    public void Lift(Vector3 by)
    {
        if (rise is { IsActive: true } r)
        {
            r.ShiftPath(by);
        }
        else
        {
            Object.Position += by;
        }
    }

    /// <summary>Shrinks the number away now, over <paramref name="seconds"/>, to make room for newer ones.</summary>
    public void ShrinkAway(float seconds)
    {
        shrink?.Kill();
        if (seconds > 0f)
        {
            shrink = Context.Tweens.Scale(Object, Vector3.Zero, seconds);
            return;
        }

        // at once, as a tween of no time would, without one for every number pushed out in a busy battle
        shrink = null;
        Object.LocalScale = Vector3.Zero;
    }

    public void RedrawAmounts()
    {
        if (DamageText_tmp != null)
        {
            DamageText_tmp.Text = Text(shownAmount);
        }
    }

    private string Text(float amount) => marked ? Format(amount) + Shell.Features.Palette.Mark : Format(amount);

    private static string Format(float amount)
    {
        var ui = UIManager.Instance;
        return ui != null ? ui.ToCurrencyString(amount, CurrencyType.Default) : CurrencyText.ToCurrencyString(amount);
    }

    /// <summary>The older amount formatter on single-precision amounts (units of ten to the power of 3 to 9).</summary>
    public string ChangeMoney(float haveGold)
    {
        var c = CultureInfo.InvariantCulture;
        if (haveGold > 1_000_000_000f)
        {
            return string.Format(c, "{0:#.#}G", haveGold / 1_000_000_000f);
        }

        if (haveGold > 100_000_000f)
        {
            return string.Format(c, "{0:#.#}F", haveGold / 100_000_000f);
        }

        if (haveGold > 10_000_000f)
        {
            return string.Format(c, "{0:#.#}E", haveGold / 10_000_000f);
        }

        if (haveGold > 1_000_000f)
        {
            return string.Format(c, "{0:#.#}D", haveGold / 1_000_000f);
        }

        if (haveGold > 100_000f)
        {
            return string.Format(c, "{0:#.#}C", haveGold / 100_000f);
        }

        if (haveGold > 10_000f)
        {
            return string.Format(c, "{0:#.#}B", haveGold / 10_000f);
        }

        if (haveGold > 1_000f)
        {
            return string.Format(c, "{0:#.#}A", haveGold / 1_000f);
        }

        return haveGold.ToString("F1", c);
    }
}
