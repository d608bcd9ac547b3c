using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell.Features;

namespace Emberstaff.Shell;

/// <summary>The message popup: one text and a close button that destroys it. The shop and push rewards use it.</summary>
public sealed class FCMPopUp : Behaviour, IAmountView
{
    public UIText? RewardText;

    // how the text is written, kept so an amount in it follows a change of the number style
    private Func<string>? compose;

    public void Init(string text)
    {
        compose = null;
        if (RewardText != null)
        {
            RewardText.Text = text;
        }
    }

    /// <summary>Shows a text that holds amounts, written again whenever the number style changes.</summary>
    public void Init(Func<string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        compose = text;
        RedrawAmounts();
    }

    public void RedrawAmounts()
    {
        if (compose != null && RewardText != null)
        {
            RewardText.Text = compose();
        }
    }

    public void OnClick_Close() => Context.Destroy(GameObject);
}
