/*
 * Checks tween timing by advancing the harness and reading the animated Transform. The tests cover
 * scaled and unscaled time, delays, loops and completion callbacks, steps played in turn, and
 * tweens whose target is destroyed. Check times are chosen just before or after a computed
 * boundary, so changing a duration means working them out again.
 */
using System.Numerics;
using Hearth.Testing;
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void ScaledTweenFreezesAtTimeScaleZeroWhileAnUnscaledOneRuns()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.LocalScale = b.LocalScale = Vector3.Zero;
        Tweens.ScaleTo(a, 1f, 0.5f);
        Tweens.ScaleTo(b, 1f, 0.5f).SetUnscaled();
        h.Engine.Time.TimeScale = 0f;
        h.Seconds(1f);
        Assert.Equal(Vector3.Zero, a.LocalScale);
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    [Fact]
    public void DelayLoopsAndCompletionFireInOrderAndCompletionComesAfterTheLastLoop()
    {
        using var h = new EngineHarness();
        var t = new GameObject("a").Transform;
        int completed = 0;
        Tweens.To(t, () => t.LocalPosition.X, x => t.LocalPosition = new Vector3(x, 0, 0), 1f, 0.2f)
            .SetDelay(0.3f).SetLoops(3).SetEase(Ease.Linear).OnComplete(() => completed++);
        // The delay of 0.3 and three loops of 0.2 end at 0.9 seconds. The checks fall at 0.25,
        // still in the delay, at 0.75, in the last loop, and at 0.95.
        h.Seconds(0.25f);
        Assert.Equal(0f, t.LocalPosition.X);
        h.Seconds(0.5f);
        Assert.Equal(0, completed);
        h.Seconds(0.2f);
        Assert.Equal(1, completed);
        Assert.Equal(1f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void SequencePlaysStepsInTurnLoopsAndDiesWithItsTarget()
    {
        using var h = new EngineHarness();
        var go = new GameObject("a");
        var t = go.Transform;
        var done = false;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.ScaleTo(t, 1.3f, 0.2f)).Append(Tweens.ScaleTo(t, 1f, 0.2f));
        seq.SetLoops(2).SetEase(Ease.InOutExpo).OnComplete(() => done = true);
        // Just past the first 0.2 second step, so the scale is still near its peak of 1.3. Two
        // loops of 0.4 end at 0.8, before the next check at 0.91.
        h.Seconds(0.21f);
        Assert.True(t.LocalScale.X > 1.25f);
        h.Seconds(0.7f);
        Assert.True(done);
        Assert.Equal(1f, t.LocalScale.X, 3);

        var other = new GameObject("b").Transform;
        var tween = Tweens.ScaleTo(other, 5f, 1f);
        // Lets the tween run for a frame, so its target is destroyed while it is in progress.
        h.Frame();
        EngineObject.Destroy(other.GameObject);
        h.Frames(3);
        Assert.False(tween.IsActive);
    }
}
