using System.Numerics;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>
/// What the bounce, pong and slide components share: a chain of legs, each a tween of a float
/// the leg holds itself, applied to the transform after every update. The tween layer keeps
/// the float inside the pooled tween, so a leg costs no allocation.
/// </summary>
internal static class TweenLegs
{
    /// <summary>Starts one leg from <paramref name="from"/> to <paramref name="to"/>; it dies with <paramref name="owner"/>.</summary>
    public static Tween Run(TweenManager tweens, GameObject owner, float from, float to, float seconds, Ease ease, Action<float> apply, Action completed) =>
        tweens.Value(from, to, seconds).SetEase(ease).SetTarget(owner).OnUpdate(apply).OnComplete(completed);

    /// <summary>
    /// Kills the running leg without completing it and starts the first leg: from the point
    /// <paramref name="share"/> (0..1) of the way from start to end, to end, over that share of the duration.
    /// </summary>
    public static Tween First(TweenManager tweens, GameObject owner, Tween running, float start, float end, float duration, float share, Ease ease, Action<float> apply, Action completed)
    {
        running.Kill();
        var p = Math.Clamp(share, 0f, 1f);
        return Run(tweens, owner, start + ((end - start) * p), end, duration * p, ease, apply, completed);
    }

    /// <summary>The authored delay of an automatic start, or when it is exactly 0 a fresh random one from 0.2 s up to <paramref name="longestRandom"/>.</summary>
    public static float StartDelay(float startDelay, float longestRandom) =>
        startDelay == 0f ? Utils.getRandom(0.2f, longestRandom) : startDelay;

    public static void SetLocalX(Transform transform, float x)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalY(Transform transform, float y)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, y, p.Z);
    }
}
