using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>
/// One meteor of the shower: it flies along its own x axis at 2.5 units per second. It removes itself after
/// <see cref="Lifetime"/> seconds, when it is long off screen, so an endless shower never piles up copies.
/// </summary>
public sealed class Metor_fireBallController : Behaviour
{
    public const float Speed = 2.5f;

    public float Lifetime = 8f;

    private double bornAt;

    public override void OnEnable() => bornAt = Time.Time;

    public override void Update()
    {
        var step = Object.Right * (Speed * Time.DeltaTime);
        var p = Object.Position;
        Object.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        if (Time.Time - bornAt > Lifetime)
        {
            Context.Destroy(Object);
        }
    }
}
