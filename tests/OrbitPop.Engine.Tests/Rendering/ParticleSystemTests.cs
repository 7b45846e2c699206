/*
 * Drives a particle system through a headless host and checks how many particles live, where they
 * are and when emission ends. Make attaches the system to a new object and configures it before
 * the caller's next step, so settings are in place when the first frame runs. Time then moves by
 * host steps or by direct Simulate calls, while Emit, Clear and a changed maxParticles are read
 * back with no step between. Tests that compare particles fix the host's seed, because lifetimes,
 * speeds and the like are drawn from ranges.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    /// <summary>
    /// Start values are ranges rather than constants, so the random draws show up in the particles.
    /// The array is copied out before the host is disposed at the end of the method.
    /// </summary>
    private static Particle[] RunAndCapture(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        var ps = Make(p =>
        {
            p.main.startSpeed = new MinMaxFloat(1f, 4f);
            p.main.startSize = new MinMaxFloat(0.1f, 0.3f);
            p.main.startLifetime = new MinMaxFloat(0.5f, 1.5f);
            p.main.startColor = new MinMaxGradient(Color.red, Color.yellow);
            p.main.gravityModifier = 0.5f;
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.emission.rateOverTime = 40f;
        });
        host.Step(30);
        return ps.Particles.ToArray();
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        var a = RunAndCapture(7);
        var b = RunAndCapture(7);
        // A different seed guards the equality above: a system that ignored its seed would pass
        // that check but fail this one.
        var c = RunAndCapture(8);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void TheBufferGrowsAsParticlesComeKeepingThemAndStopsAtMaxParticles()
    {
        using var host = new HeadlessHost(seed: 3);
        var ps = Make(p =>
        {
            // With no rate and no play on awake, Emit is the sole source, so the counts below are
            // exact.
            p.emission.rateOverTime = 0f;
            p.main.startLifetime = 10f;
            p.main.maxParticles = 40;
            p.main.playOnAwake = false;
        });
        host.Step();
        // Emitted a few at a time, past the first buffer and its doublings: earlier ones stay put.
        ps.Emit(10);
        // No step runs between this copy and the later comparisons, so the particles have not aged
        // or moved and must match exactly.
        var first = ps.Particles.ToArray();
        ps.Emit(25);
        Assert.Equal(35, ps.particleCount);
        Assert.Equal(first, ps.Particles[..10].ToArray());
        // 35 are alive under a cap of 40, so 5 of these 100 fit.
        ps.Emit(100);
        Assert.Equal(40, ps.particleCount);
        // A lower cap drops the newest.
        ps.main.maxParticles = 12;
        Assert.Equal(12, ps.particleCount);
        Assert.Equal(first, ps.Particles[..10].ToArray());
    }

    // A rate raised in play (a streak's particles) on a buffer reserved for the top rate: the
    // longest frames (the clamp) and a spread of lifetimes still fit, and the particles are the
    // same as those of a system left to grow.
    [Theory]
    [InlineData(1f / 60f, 24f)]
    [InlineData(0.1f, 24f)]
    [InlineData(0.1f, 3f)]
    public void ARateReservedAtSetUpNeverGrowsTheBufferAndEmitsTheSame(float frameTime, float topRate)
    {
        (Particle[] particles, long bytes) Run(bool reserve)
        {
            // Both runs share seed and frame time, leaving the reservation as the one difference
            // between them.
            using var host = new HeadlessHost(seed: 5, frameTime: frameTime);
            var ps = Make(p =>
            {
                p.main.playOnAwake = false;
                p.main.startLifetime = new MinMaxFloat(0.7f, 0.9f);
                p.emission.rateOverTime = 2f;
            });
            if (reserve) ps.ReserveForRate(topRate);
            host.Step();
            ps.Play();
            // The counter brackets the loop alone; set-up, Play and the final array copy stay
            // outside it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            float rate = 1f;
            for (int i = 0; i < 400; i++)
            {
                // Climbs to the top, stops and starts again with the live particles still there.
                if (i % 40 == 0) rate = Math.Min(topRate, rate * 3f);
                if (i == 200) { ps.Stop(); ps.Play(); }
                ps.emission.rateOverTime = rate;
                ps.Simulate(frameTime);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (ps.Particles.ToArray(), bytes);
        }

        var grown = Run(reserve: false);
        var reserved = Run(reserve: true);
        Assert.Equal(0, reserved.bytes);
        Assert.Equal(grown.particles, reserved.particles);
        Assert.NotEmpty(reserved.particles);
    }

    [Fact]
    public void BurstsEmitTheirCountsAtTheirTimes()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.main.startLifetime = 10f;
            p.main.loop = false;
            p.main.duration = 2f;
            // The second burst fires 5 particles at 0.48, 0.68 and 0.88 s, so the total goes from
            // 30 to 35 and ends at 45. The 10 s lifetime keeps deaths out of the count, and with
            // looping off the bursts do not come round again.
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 30), new ParticleSystem.Burst(0.48f, 5, 5, cycleCount: 3, repeatInterval: 0.2f));
        });
        host.Step();
        Assert.Equal(30, ps.particleCount);
        host.RunFor(0.45f); // t = 0.5: the second burst's first cycle
        Assert.Equal(35, ps.particleCount);
        host.RunFor(1.0f);
        Assert.Equal(45, ps.particleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndAOneShotThenStops()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.main.startLifetime = 0.5f;
            p.main.loop = false;
            p.main.duration = 0.1f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 20));
        });
        host.Step();
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        // About 0.42 s in, emission's 0.1 s duration is long over but the 0.5 s lifetimes are not,
        // so all 20 remain.
        host.RunFor(0.4f);
        Assert.Equal(20, ps.particleCount);
        host.RunFor(0.2f);
        Assert.Equal(0, ps.particleCount);
        // One more frame is allowed after the last particle dies before isPlaying must read false.
        host.Step();
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void NeverHoldsMoreThanMaxParticles()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.main.maxParticles = 50;
            p.emission.rateOverTime = 1000f;
        });
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.InRange(ps.particleCount, 0, 50);
        }
        Assert.Equal(50, ps.particleCount);
        // The cap binds direct Emit calls as well as the rate, and lowering it trims at once,
        // without a step.
        ps.Emit(100);
        Assert.Equal(50, ps.particleCount);
        ps.main.maxParticles = 10;
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesLiveAndClearRemovesThem()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.emission.rateOverTime = 100f; p.main.startLifetime = 5f; });
        host.Step(10);
        ps.Stop();
        int n = ps.particleCount;
        host.Step(10);
        Assert.Equal(n, ps.particleCount);
        Assert.False(ps.isEmitting);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesFollowIt()
    {
        using var host = new HeadlessHost();
        ParticleSystem Emitter(ParticleSystemSimulationSpace space) => Make(p =>
        {
            p.main.simulationSpace = space;
            // No speed and no shape: each particle is born at the emitter's position and stays
            // there, so any offset comes from the simulation space.
            p.main.startSpeed = 0f;
            p.main.playOnAwake = false;
            p.shape.enabled = false;
        });
        var world = Emitter(ParticleSystemSimulationSpace.World);
        var local = Emitter(ParticleSystemSimulationSpace.Local);
        world.Emit(1);
        local.Emit(1);
        // Both particles were emitted at the origin. Moving the emitters by 5 afterwards must
        // leave the world one at x = 0 and carry the local one to x = 5.
        world.transform.position = new Vector3(5, 0, 0);
        local.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(0f, world.ToWorld(world.Particles[0].position).X, 4);
        Assert.Equal(5f, local.ToWorld(local.Particles[0].position).X, 4);
        Assert.False(world.isPlaying); // playOnAwake off: Emit alone does not start emission
    }
}
