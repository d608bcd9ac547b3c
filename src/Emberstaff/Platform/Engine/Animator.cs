using System.Numerics;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// A procedural animation controller: an idle bob and a short pose for each named trigger ("Attack", "Action").
/// It runs on scaled time and exposes the current pose; renderers apply it on top of the object's placement.
/// </summary>
public sealed class Animator : Behaviour
{
    private double triggerTime = double.NegativeInfinity;
    private float phase;

    public string? LastTrigger { get; private set; }

    public int TriggerCount { get; private set; }

    /// <summary>How the pose moves: lunge toward +x (pets, mage) or −x (monsters, bosses).</summary>
    public float LungeDirection { get; set; } = 1f;

    public float IdleAmplitude { get; set; } = 0.03f;

    public float IdleSpeed { get; set; } = 2.2f;

    public float PoseLength { get; set; } = 0.45f;

    public Vector2 PoseOffset { get; private set; }

    public Vector2 PoseScale { get; private set; } = Vector2.One;

    /// <summary>0..1 strength of the trigger pose now, for glows.</summary>
    public float PoseWeight { get; private set; }

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        TriggerCount++;
        triggerTime = Context.Time.Time;
    }

    public override void OnEnable()
    {
        phase = (Object.Name.Length * 0.37f) % 1f;
    }

    public override void Update()
    {
        var now = Context.Time.Time;
        var bob = MathF.Sin(((float)now * IdleSpeed) + (phase * MathF.Tau)) * IdleAmplitude;
        var since = (float)(now - triggerTime);
        var w = since >= 0f && since < PoseLength ? MathF.Sin(since / PoseLength * MathF.PI) : 0f;
        PoseWeight = w;
        PoseOffset = new Vector2(w * 0.25f * LungeDirection, bob + (w * 0.08f));
        PoseScale = new Vector2(1f + (w * 0.12f), 1f - (w * 0.06f) + (bob * 0.5f));
    }
}
