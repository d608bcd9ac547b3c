using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// A small crossed-out speaker in the corner of the screen while the sound is off, so a press of M (or the
/// settings' switch) never leaves the player wondering where the sound went.
/// </summary>
public sealed class MuteIndicator : Behaviour
{
    private SoundManager sound = null!;

    public override void Awake()
    {
        sound = Require(SoundManager.Instance);
    }

    public SceneObject? Icon;

    public override void OnEnable() => SoundManager.MuteStatusChanged += Show;

    public override void OnDisable() => SoundManager.MuteStatusChanged -= Show;

    public override void Start() => Show(sound.IsMuted());

    private void Show(bool muted) => Icon?.SetActive(muted);
}
