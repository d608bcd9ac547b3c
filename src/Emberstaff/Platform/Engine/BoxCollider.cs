using System.Numerics;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// An axis-aligned contact box. Contacts begin when two enabled boxes of active objects start to overlap;
/// switching a box off ends its contacts at once, so off-then-on within one step yields a new begin next step.
/// </summary>
public sealed class BoxCollider : Component
{
    private bool enabled = true;

    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!value && IsAlive)
            {
                Context.Physics.EndContacts(this);
            }
        }
    }

    internal int Id { get; set; }

    // whether a contact handler sits on the object, remembered until the object's components change
    private int handlerCheckCount = -1;
    private bool hasHandler;

    internal bool HasContactHandler
    {
        get
        {
            var components = Object.Components;
            if (components.Count != handlerCheckCount)
            {
                handlerCheckCount = components.Count;
                hasHandler = false;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is IContactHandler)
                    {
                        hasHandler = true;
                        break;
                    }
                }
            }

            return hasHandler;
        }
    }

    public bool Overlaps(BoxCollider other)
    {
        Bounds(out var aMin, out var aMax);
        other.Bounds(out var bMin, out var bMax);
        return aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y < bMax.Y && aMax.Y > bMin.Y;
    }

    public void Bounds(out Vector2 min, out Vector2 max)
    {
        Object.GetWorld(out var p, out var s);
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        var c = new Vector2(p.X + (Offset.X * s.X), p.Y + (Offset.Y * s.Y));
        min = c - half;
        max = c + half;
    }
}
