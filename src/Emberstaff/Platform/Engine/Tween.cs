using System.Numerics;

namespace Emberstaff.Platform.Engine;

public enum TweenKind : byte
{
    Move,
    MoveX,
    MoveY,
    LocalScale,
    Alpha,
    Color,
    AnchoredPosition,
    Shake,
    Delay,
}

/// <summary>
/// An animation of one property of one target over time. The start value is taken when the tween begins (after
/// its delay). Tweens belong to their target object and die with it. Fluent options set before the first step.
/// </summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenKind kind, float duration)
    {
        Target = target;
        Kind = kind;
        Duration = duration;
    }

    public SceneObject Target { get; }

    public TweenKind Kind { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool Unscaled { get; private set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    internal Action? OnStartAction;
    internal Action? OnCompleteAction;
    internal IColorTarget? ColorTarget;
    internal Vector3 From;
    internal Vector3 To;
    internal Rgba FromColor;
    internal Rgba ToColor;

    // an alpha tween moves no position, so its two values ride in From and To: every tween is the smaller for it
    internal float FromAlpha
    {
        get => From.X;
        set => From.X = value;
    }

    internal float ToAlpha
    {
        get => To.X;
        set => To.X = value;
    }

    internal double Elapsed;
    internal long CreatedFrame;
    internal bool Began;

    // only shakes carry these, kept apart so the many moves and scales of a battle stay small
    internal ShakeSettings? Shake;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    /// <summary>Runs on real time, through pauses.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnStart(Action action)
    {
        OnStartAction = action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        OnCompleteAction = action;
        return this;
    }

    public void Kill() => IsActive = false;

    /// <summary>
    /// Carries a world move along by <paramref name="by"/>, target and path together, so the motion goes on as it
    /// was, only elsewhere. Other kinds of tween are left as they are.
    /// </summary>
    public void ShiftPath(Vector3 by)
    {
        if (Kind != TweenKind.Move || !IsActive)
        {
            return;
        }

        Target.Position += by;
        To += by;
        if (Began)
        {
            From += by;
        }
    }
}

/// <summary>What a shake tween needs beyond the common fields: its settings, and where it started and goes.</summary>
internal sealed class ShakeSettings
{
    internal float Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool Snapping;
    internal bool FadeOut;
    internal Vector3 Origin;
    internal Vector3[]? Points;
}
