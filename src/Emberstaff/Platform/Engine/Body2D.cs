using System.Numerics;

namespace Emberstaff.Platform.Engine;

/// <summary>A simple moving body: velocity, mass, gravity scale; integrated in scaled time by the physics step.</summary>
public sealed class Body2D : Component
{
    public const float Gravity = -9.81f;

    public Vector2 Velocity { get; set; }

    public float Mass { get; set; } = 1f;

    public float GravityScale { get; set; } = 1f;

    /// <summary>A body that does not move by itself (it still reports contacts).</summary>
    public bool Kinematic { get; set; }

    public void AddImpulse(Vector2 impulse) => Velocity += impulse / (Mass <= 0f ? 1f : Mass);
}
