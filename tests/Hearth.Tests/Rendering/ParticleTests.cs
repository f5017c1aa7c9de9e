/*
 * Drives a particle system through the engine harness and checks counts, ages and positions after
 * set amounts of game time. Each test configures the component while the scene is being built,
 * then advances the clock. Lifetimes have equal ends, so the moment of death is known.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Testing;

namespace Hearth.Tests.Rendering;

public class ParticleTests
{
    private static (EngineHarness H, ParticleSystem P) System(Action<ParticleSystem> setUp)
    {
        var h = new EngineHarness();
        ParticleSystem? p = null;
        // Settings are applied inside the scene callback, ahead of the first emission; p is set
        // once LoadScene has run it.
        h.LoadScene("fx", _ =>
        {
            var go = new GameObject("fx");
            p = go.AddComponent<ParticleSystem>();
            setUp(p);
        });
        return (h, p!);
    }

    [Fact]
    public void EmitsAtItsRateAndStopLetsLiveParticlesFinish()
    {
        var (h, p) = System(p =>
        {
            p.EmissionRate = 30f;
            p.Lifetime = new Vector2(1f, 1f);
        });
        using var _ = h;
        h.Seconds(0.5f);
        // 30 a second for 0.5 seconds is 15, with slack for frame steps.
        Assert.InRange(p.ParticleCount, 13, 16);
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.True(p.IsAlive);
        h.Seconds(1.1f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void BurstOnceRespectsTheCapAndEndsANonLoopingSystem()
    {
        var (h, p) = System(p =>
        {
            p.EmissionRate = 0f;
            p.Burst = 500;
            p.MaxParticles = 50;
            p.Loop = false;
            p.Duration = 0.2f;
            p.Lifetime = new Vector2(0.5f, 0.5f);
        });
        using var _ = h;
        // The burst is already out when the scene has loaded, cut from 500 to 50.
        Assert.Equal(50, p.ParticleCount);
        h.Seconds(0.3f);
        Assert.False(p.IsPlaying);
        h.Seconds(0.5f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void ParticlesFreezeWithTheGameClockAndFallWithGravity()
    {
        var (h, p) = System(p =>
        {
            p.EmissionRate = 0f;
            p.Burst = 1;
            p.Speed = Vector2.Zero;
            p.ShapeRadius = 0f;
            p.Gravity = new Vector3(0, -10f, 0);
            p.Lifetime = new Vector2(5f, 5f);
        });
        using var _ = h;
        h.Engine.Time.TimeScale = 0f;
        h.Frames(10);
        Assert.Equal(0f, p.Particles[0].Age);
        h.Engine.Time.TimeScale = 1f;
        h.Seconds(0.5f);
        // Free fall gives 0.5 * 10 * 0.5 * 0.5 = 1.25, so 0.5 is a loose bound.
        Assert.True(p.Particles[0].Position.Y < -0.5f, $"fell to {p.Particles[0].Position.Y}");
        var (color, _) = p.Look(p.Particles[0]);
        // Age 0.5 of 5 is a tenth of the lifetime, and alpha should be near 0.9.
        Assert.InRange(color.A, 0.85f, 0.95f);
    }
}
