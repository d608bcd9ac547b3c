/*
 * Animates properties of scene objects by moving each tween from a start value to an end value a
 * little on every step. The creating methods build a Tween and hand it to Add, which stores it;
 * Step then adds the frame's time and passes it to Advance, which waits out the delay, calls Begin
 * once to capture the start value, and has Apply write the value for the current progress. Ending
 * a tween, whether by completion, a kill or a destroyed target, only clears its active flag, and
 * Step drops flagged tweens after its loop. Callbacks may create or kill tweens while Step is
 * running, so new ones are held in a second list until the loop is over.
 */
using System.Numerics;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Creates and steps tweens after the routines of each frame. A tween of no duration takes its end value at once
/// (callers rely on that to reset a value before setting another) and reports completion at the next step.
/// </summary>
public sealed class TweenManager
{
    private readonly GameContext context;
    private readonly List<Tween> tweens = new();
    /// <summary>
    /// Tweens created while Step is looping; they join the main list at the end of that step, so
    /// the list being walked never grows under the loop.
    /// </summary>
    private readonly List<Tween> added = new();
    private bool stepping;

    internal TweenManager(GameContext context) => this.context = context;

    /// <summary>
    /// Includes killed and finished tweens until the next cleanup in Step removes them.
    /// </summary>
    public int Count => tweens.Count + added.Count;

    /// <summary>Shakes keep their length (and their completion) but do not move anything.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration) => Add(new Tween(target, TweenKind.Move, duration) { To = to });

    /// <summary>
    /// Only X of the end value is read for this kind; the zeros are fillers and do not move the
    /// object to y 0 or z 0.
    /// </summary>
    public Tween MoveX(SceneObject target, float x, float duration) => Add(new Tween(target, TweenKind.MoveX, duration) { To = new Vector3(x, 0, 0) });

    public Tween MoveY(SceneObject target, float y, float duration) => Add(new Tween(target, TweenKind.MoveY, duration) { To = new Vector3(0, y, 0) });

    public Tween Scale(SceneObject target, Vector3 to, float duration) => Add(new Tween(target, TweenKind.LocalScale, duration) { To = to });

    /// <summary>Moves a widget's anchored (local) position.</summary>
    public Tween AnchorPos(SceneObject target, Vector2 to, float duration) => Add(new Tween(target, TweenKind.AnchoredPosition, duration) { To = new Vector3(to, 0) });

    /// <summary>
    /// The tween belongs to the object behind the colour target, so KillAll and IsTweening on that
    /// object cover its fades too.
    /// </summary>
    public Tween Fade(IColorTarget target, float alpha, float duration) =>
        Add(new Tween(target.Object, TweenKind.Alpha, duration) { ColorTarget = target, ToAlpha = alpha });

    public Tween Colorize(IColorTarget target, Rgba to, float duration) =>
        Add(new Tween(target.Object, TweenKind.Color, duration) { ColorTarget = target, ToColor = to });

    /// <summary>Shakes the local position around where it is and puts it back at the end.</summary>
    public Tween ShakePosition(SceneObject target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(new Tween(target, TweenKind.Shake, duration)
        {
            Shake = new ShakeSettings
            {
                Strength = ReducedMotion ? 0f : strength,
                Vibrato = vibrato,
                Randomness = randomness,
                Snapping = snapping,
                FadeOut = fadeOut,
            },
        });

    /// <summary>Waits and then completes; used for delayed callbacks that belong to an object.</summary>
    public Tween Delay(SceneObject target, float seconds) => Add(new Tween(target, TweenKind.Delay, seconds));

    /// <summary>
    /// Stops the object's tweens where they are: values stay as last written and completion
    /// callbacks do not run. Entries are flagged rather than removed, which lets a callback call
    /// this in the middle of Step.
    /// </summary>
    public void KillAll(SceneObject target)
    {
        foreach (var t in tweens)
        {
            if (t.Target == target)
            {
                t.IsActive = false;
            }
        }

        foreach (var t in added)
        {
            if (t.Target == target)
            {
                t.IsActive = false;
            }
        }
    }

    /// <summary>
    /// A tween still waiting out its delay counts, and so does one of no duration until the step
    /// that reports its completion.
    /// </summary>
    public bool IsTweening(SceneObject target)
    {
        foreach (var t in tweens)
        {
            if (t.IsActive && t.Target == target)
            {
                return true;
            }
        }

        foreach (var t in added)
        {
            if (t.IsActive && t.Target == target)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step()
    {
        stepping = true;
        var time = context.Time;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive)
            {
                continue;
            }

            // Checked before advancing, so nothing is written to a destroyed object and its
            // completion callback is not run.
            if (t.Target.IsDestroyed)
            {
                t.IsActive = false;
                continue;
            }

            // the frame that made a tween does not advance it: a 0.5 s tween ends 30 frames later
            if (t.CreatedFrame != time.FrameCount)
            {
                t.Elapsed += t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
                Advance(t);
            }
        }

        stepping = false;
        // Runs once the loop is done, because removing entries earlier would shift the indexes it
        // walks by.
        tweens.RemoveAll(static t => !t.IsActive);
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
    }

    private Tween Add(Tween tween)
    {
        tween.CreatedFrame = context.Time.FrameCount;
        // This happens before the caller can chain options on the returned tween, so a delay set
        // afterwards holds back only the completion, not the value.
        if (tween.Duration <= 0f)
        {
            // takes its end value now; completion is reported at the next step
            Begin(tween);
            Apply(tween, 1f);
        }

        if (stepping)
        {
            added.Add(tween);
        }
        else
        {
            tweens.Add(tween);
        }

        return tween;
    }

    private void Advance(Tween t)
    {
        if (t.Elapsed < t.Delay)
        {
            return;
        }

        if (!t.Began)
        {
            Begin(t);
        }

        // Time past the delay as a share of the duration, capped at 1 so a long frame cannot
        // overshoot. With delay 0.2, duration 0.5 and 0.45 elapsed, progress is 0.25 / 0.5 = 0.5.
        // Zero duration is handled apart to avoid dividing by it.
        var progress = t.Duration <= 0f ? 1f : (float)Math.Min(1.0, (t.Elapsed - t.Delay) / t.Duration);
        Apply(t, progress);
        if (progress >= 1f)
        {
            // Flags are set before the callback, so code in it already sees this tween as finished
            // and IsTweening does not count it.
            t.IsActive = false;
            t.IsComplete = true;
            // A throwing callback is logged and contained; otherwise it would end Step before the
            // remaining tweens and the cleanup.
            try
            {
                t.OnCompleteAction?.Invoke();
            }
            catch (Exception ex)
            {
                context.Log.Error($"Tween completion on {t.Target.Name} failed: {ex}", "tween");
            }
        }
    }

    /// <summary>
    /// Reads the start value at this moment rather than at creation, so a delayed tween continues
    /// from wherever earlier ones left the target. A Delay tween has no value to capture.
    /// </summary>
    private void Begin(Tween t)
    {
        t.Began = true;
        var target = t.Target;
        switch (t.Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveX:
            case TweenKind.MoveY:
                t.From = target.Position;
                break;
            case TweenKind.LocalScale:
                t.From = target.LocalScale;
                break;
            case TweenKind.AnchoredPosition:
                t.From = target.LocalPosition;
                break;
            case TweenKind.Alpha:
                t.FromAlpha = t.ColorTarget!.Color.A;
                break;
            case TweenKind.Color:
                t.FromColor = t.ColorTarget!.Color;
                break;
            case TweenKind.Shake:
                t.Shake!.Origin = target.LocalPosition;
                t.Shake.Points = BuildShake(t);
                break;
        }

        try
        {
            t.OnStartAction?.Invoke();
        }
        catch (Exception ex)
        {
            context.Log.Error($"Tween start on {t.Target.Name} failed: {ex}", "tween");
        }
    }

    private static void Apply(Tween t, float progress)
    {
        var target = t.Target;
        // Shakes use raw progress, so their legs take equal time and the chosen ease has no effect
        // on them.
        var e = t.Kind == TweenKind.Shake ? progress : Easing.Evaluate(t.Ease, progress);
        switch (t.Kind)
        {
            case TweenKind.Move:
                target.Position = Vector3.Lerp(t.From, t.To, e);
                break;
            case TweenKind.MoveX:
                {
                    // The other axes are read afresh on each step, which lets a MoveX and a MoveY
                    // run on one object together.
                    var p = target.Position;
                    target.Position = new Vector3(t.From.X + ((t.To.X - t.From.X) * e), p.Y, p.Z);
                    break;
                }

            case TweenKind.MoveY:
                {
                    var p = target.Position;
                    target.Position = new Vector3(p.X, t.From.Y + ((t.To.Y - t.From.Y) * e), p.Z);
                    break;
                }

            case TweenKind.LocalScale:
                target.LocalScale = Vector3.Lerp(t.From, t.To, e);
                break;
            case TweenKind.AnchoredPosition:
                target.LocalPosition = new Vector3(t.From.X + ((t.To.X - t.From.X) * e), t.From.Y + ((t.To.Y - t.From.Y) * e), t.From.Z);
                break;
            case TweenKind.Alpha:
                // Starts from the current colour, so only alpha changes.
                t.ColorTarget!.Color = t.ColorTarget.Color.WithAlpha(t.FromAlpha + ((t.ToAlpha - t.FromAlpha) * e));
                break;
            case TweenKind.Color:
                t.ColorTarget!.Color = Rgba.Lerp(t.FromColor, t.ToColor, e);
                break;
            case TweenKind.Shake:
                target.LocalPosition = t.Shake!.Origin + ShakeOffset(t, progress);
                break;
        }
    }

    private static Vector3 ShakeOffset(Tween t, float progress)
    {
        var points = t.Shake!.Points!;
        // Progress 1 must return here: below it would give an index one past the last point.
        if (progress >= 1f || points.Length == 0)
        {
            return Vector3.Zero;
        }

        // Splits progress into a leg and a position within it. With 5 points and progress 0.5, f
        // is 2.5: leg 2, halfway from points[1] to points[2]. Leg 0 starts from rest.
        var f = progress * points.Length;
        var i = (int)f;
        var local = f - i;
        var from = i == 0 ? Vector3.Zero : points[i - 1];
        var to = points[i];
        var v = Vector3.Lerp(from, to, local);
        if (t.Shake.Snapping)
        {
            v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), 0);
        }

        return v;
    }

    private Vector3[] BuildShake(Tween t)
    {
        // a zig-zag of (vibrato × duration) legs, each turning back within the randomness angle, ending at rest
        var shake = t.Shake!;
        // Vibrato 10 over 0.5 s gives 5 legs; the minimum of 2 leaves at least one displaced point
        // before the return to rest.
        var legs = Math.Max(2, (int)(shake.Vibrato * t.Duration));
        var points = new Vector3[legs];
        var angle = context.Random.Range(0f, 360f);
        for (var i = 0; i < legs - 1; i++)
        {
            // With fade-out, strength 10 and 5 legs, the points lie 10, 8, 6 and 4 from the
            // origin.
            var strength = shake.FadeOut ? shake.Strength * (1f - (i / (float)legs)) : shake.Strength;
            if (i > 0)
            {
                angle = angle - 180f + context.Random.Range(-shake.Randomness, shake.Randomness);
            }

            var rad = angle * (MathF.PI / 180f);
            points[i] = new Vector3(MathF.Cos(rad) * strength, MathF.Sin(rad) * strength, 0);
        }

        points[legs - 1] = Vector3.Zero;
        return points;
    }
}
