using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>
/// Repeats a button's click while it is held: first after <see cref="Delay"/> seconds, then every
/// <see cref="Interval"/>, in real time so a paused battle does not stop it. Only while the pointer stays on the
/// button; a press let go before the first repeat clicks once, as usual, and one that repeated clicks no more
/// when let go.
/// </summary>
public sealed class HoldRepeat : Behaviour
{
    public const float Delay = 0.4f;
    public const float Interval = 0.12f;

    private float held;
    private float sinceRepeat;

    public override void Update()
    {
        var button = Object.GetComponent<UIButton>();
        if (button is not { IsPressed: true } || !button.Interactable || !PointerOnButton(button))
        {
            held = 0f;
            sinceRepeat = 0f;
            return;
        }

        held += Time.UnscaledDeltaTime;
        if (held < Delay)
        {
            return;
        }

        sinceRepeat += Time.UnscaledDeltaTime;
        if (held - Time.UnscaledDeltaTime < Delay || sinceRepeat >= Interval)
        {
            sinceRepeat = 0f;
            button.RepeatClick();
        }
    }

    private bool PointerOnButton(UIButton button)
    {
        var input = Context.Input;
        if (!input.IsDown)
        {
            return false;
        }

        for (var o = input.HitTest(input.Position)?.Object; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, button.Object))
            {
                return true;
            }
        }

        return false;
    }
}
