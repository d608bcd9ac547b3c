using System.Numerics;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// A small particle system stepped by the game: sparks that are born on a ring or at the centre, fly, fall, shrink
/// and fade. Each particle is a child object drawn with a widget image (or a sprite in the battlefield), so the
/// renderer needs nothing special. It runs on scaled time from its own update and can be advanced by hand with
/// <see cref="Simulate"/> (to keep moving through a pause). It draws its own random numbers, so how many sparks
/// fly never changes the game's rolls.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public string Sprite = "spark";
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.Clear;
    public float Lifetime = 0.6f;

    /// <summary>Particles per second while the effect plays.</summary>
    public float EmissionRate = 20f;

    /// <summary>Particles born at once when the effect is shown.</summary>
    public int Burst;

    /// <summary>Seconds of emission after being shown; 0 emits for as long as the effect is shown.</summary>
    public float Duration;

    public float SpeedMin = 80f;
    public float SpeedMax = 200f;
    public float StartSize = 24f;
    public float EndSize = 4f;

    /// <summary>Particles are born on a ring of this radius around the centre.</summary>
    public float SpawnRadius;

    /// <summary>Particles fly from the ring towards the centre instead of outwards.</summary>
    public bool Inward;

    /// <summary>Added to the vertical speed every second (negative pulls down).</summary>
    public float Gravity;

    public int MaxParticles = 32;

    /// <summary>Particles are battlefield sprites (sizes in world units) instead of widget images.</summary>
    public bool WorldSpace;

    public int SortingOrder = 50;

    public int Seed = 1;

    private Particle[] particles = Array.Empty<Particle>();
    private GameRandom? random;
    private double emitCarry;
    private bool burstDone;

    /// <summary>Seconds simulated since the effect was last shown or restarted.</summary>
    public double SimulatedTime { get; private set; }

    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (var p in particles)
            {
                if (p.Alive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public override void Awake()
    {
        random = new GameRandom(Seed);
        particles = new Particle[Math.Max(0, MaxParticles)];
        for (var i = 0; i < particles.Length; i++)
        {
            var obj = Context.CreateObject("Particle", Object);
            if (WorldSpace)
            {
                particles[i].Sprite = obj.AddComponent<SpriteRenderer>();
                particles[i].Sprite!.Sprite = Sprite;
                particles[i].Sprite!.SortingOrder = SortingOrder;
                particles[i].Sprite!.Additive = true;
            }
            else
            {
                var image = obj.AddComponent<UIImage>();
                image.Sprite = Sprite;
                image.RaycastTarget = false;
                particles[i].Image = image;
            }

            particles[i].Object = obj;
            obj.SetActive(false);
        }
    }

    public override void OnEnable() => Simulate(0f, withChildren: false, restart: true);

    public override void Update() => Simulate(Time.DeltaTime, withChildren: false);

    /// <summary>
    /// Advances the effect by <paramref name="seconds"/>: ages and moves the live particles, then gives birth to
    /// the new ones. With <paramref name="withChildren"/> the effects on child objects advance too; with
    /// <paramref name="restart"/> everything starts again from the burst.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        if (restart)
        {
            for (var i = 0; i < particles.Length; i++)
            {
                Kill(ref particles[i]);
            }

            SimulatedTime = 0;
            emitCarry = 0;
            burstDone = false;
        }

        var dt = Math.Max(0f, seconds);
        SimulatedTime += dt;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                Kill(ref p);
                continue;
            }

            p.Velocity += new Vector2(0f, Gravity * dt);
            p.Position += p.Velocity * dt;
            Apply(ref p);
        }

        if (!burstDone)
        {
            burstDone = true;
            for (var i = 0; i < Burst; i++)
            {
                Emit();
            }
        }

        if (Duration <= 0f || SimulatedTime <= Duration)
        {
            emitCarry += EmissionRate * dt;
            while (emitCarry >= 1.0)
            {
                emitCarry -= 1.0;
                Emit();
            }
        }

        if (withChildren)
        {
            foreach (var child in Object.Children)
            {
                if (child.ActiveInHierarchy && child.GetComponent<ParticleEffect>() is { } effect)
                {
                    effect.Simulate(seconds, withChildren: true, restart: restart);
                }
            }
        }
    }

    private void Emit()
    {
        var rng = random ??= new GameRandom(Seed);
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Alive)
            {
                continue;
            }

            var angle = rng.Range(0f, MathF.Tau);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = rng.Range(SpeedMin, SpeedMax);
            p.Alive = true;
            p.Age = 0f;
            p.Position = dir * SpawnRadius;
            // inward sparks reach the centre as they die
            p.Velocity = Inward ? -dir * (SpawnRadius / Math.Max(0.01f, Lifetime)) : dir * speed;
            p.Object!.SetActive(true);
            Apply(ref p);
            return;
        }
    }

    private void Apply(ref Particle p)
    {
        var t = Lifetime > 0f ? Math.Clamp(p.Age / Lifetime, 0f, 1f) : 1f;
        var size = StartSize + ((EndSize - StartSize) * t);
        var color = Rgba.Lerp(StartColor, EndColor, t);
        p.Object!.LocalPosition = new Vector3(p.Position, 0f);
        if (p.Image != null)
        {
            p.Image.Size = new Vector2(size, size);
            p.Image.Color = color;
        }
        else if (p.Sprite != null)
        {
            p.Object.LocalScale = new Vector3(size, size, 1f);
            p.Sprite.Color = color;
        }
    }

    private static void Kill(ref Particle p)
    {
        if (p.Alive)
        {
            p.Alive = false;
            p.Object?.SetActive(false);
        }
    }

    private struct Particle
    {
        public SceneObject? Object;
        public UIImage? Image;
        public SpriteRenderer? Sprite;
        public bool Alive;
        public float Age;
        public Vector2 Position;
        public Vector2 Velocity;
    }
}
