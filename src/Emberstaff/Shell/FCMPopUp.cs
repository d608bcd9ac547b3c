using Emberstaff.Platform;

namespace Emberstaff.Shell;

/// <summary>The message popup: one text and a close button that destroys it. The shop and push rewards use it.</summary>
public sealed class FCMPopUp : Behaviour
{
    public UIText? RewardText;

    public void Init(string text)
    {
        if (RewardText != null)
        {
            RewardText.Text = text;
        }
    }

    public void OnClick_Close() => Context.Destroy(GameObject);
}
