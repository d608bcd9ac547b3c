using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// A small crossed-out speaker in the corner of the screen while the sound is off, so a press of M (or the
/// settings' switch) never leaves the player wondering where the sound went.
/// </summary>
public sealed class MuteIndicator : Behaviour
{
    public SceneObject? Icon;

    public override void OnEnable() => SoundManager.MuteStatusChanged += Show;

    public override void OnDisable() => SoundManager.MuteStatusChanged -= Show;

    public override void Start() => Show(SoundManager.Instance?.IsMuted() == true);

    private void Show(bool muted) => Icon?.SetActive(muted);
}
