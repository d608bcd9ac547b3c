using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The intro's slow life: the light behind the mage turns and the title breathes, in real time. With reduced
/// motion both stand still at rest.
/// </summary>
public sealed class IntroMotion : Behaviour
{
    /// <summary>Degrees a second the light turns.</summary>
    public const float TurnSpeed = 6f;

    /// <summary>Seconds of one breath of the title.</summary>
    public const float BreathSeconds = 3.2f;

    /// <summary>How far the title grows at the top of a breath.</summary>
    public const float BreathDepth = 0.035f;

    public SceneObject? Light;

    public SceneObject? Title;

    private double since;

    public override void Update()
    {
        if (Context.Tweens.ReducedMotion)
        {
            Apply(0f, 1f);
            return;
        }

        since += Time.UnscaledDeltaTime;
        var turn = (float)((since * TurnSpeed) % 360.0);
        var breath = 1f + (BreathDepth * 0.5f * (1f - MathF.Cos((float)(since * 2.0 * Math.PI / BreathSeconds))));
        Apply(turn, breath);
    }

    private void Apply(float turn, float scale)
    {
        if (Light != null)
        {
            Light.LocalRotation = turn;
        }

        if (Title != null)
        {
            Title.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
