/*
 * Drives a ParticleSystem through a Runtime and checks particle counts, motion, fading,
 * repeatability and allocation. Make configures a system on an inactive object and then activates
 * it, and Run advances the runtime in fixed steps of 1/60 s, so frame counts convert to seconds:
 * 60 frames are one second. Tests that need exact particles switch playOnAwake off and call Emit;
 * the rest let activation start the emission. Nothing is shared between tests, as each builds its
 * own Runtime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The object stays inactive while the component is added and set up, so activation plays with
    /// the finished settings. The burst test depends on this order: it counts particles before a
    /// single frame has run.
    /// </summary>
    private static ParticleSystem Make(Runtime runtime, Action<ParticleSystem> setup)
    {
        var obj = runtime.CreateObject("Sparks");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        setup(system);
        obj.SetActive(true);
        return system;
    }

    private static void Run(Runtime runtime, int frames)
    {
        HeadlessRunner.Run(runtime, frames, Dt);
    }

    [Fact]
    public void A_burst_plays_on_awake_and_a_one_shot_system_stops_when_its_last_particle_dies()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.looping = false;
            s.duration = 0.5f;
            s.emissionRate = 0f;
            s.bursts.Add(new ParticleBurst { time = 0f, count = 30 });
            s.startLifetime = new Vector2(1f, 1f);
        });
        // Activation alone has fired the burst at time 0; no frame has passed yet.
        Assert.True(system.IsPlaying);
        Assert.Equal(30, system.ParticleCount);
        // 40 frames are about 0.67 s: past the 0.5 s duration, so emission is over, but short of
        // the 1 s lifetime, so all 30 particles live.
        Run(runtime, 40);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying, "particles are still alive");
        Assert.Equal(30, system.ParticleCount);
        // 65 frames in total are about 1.08 s, just past the lifetime of every particle.
        Run(runtime, 25);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Emission_rate_and_looping_bursts_add_particles_every_cycle()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.duration = 1f;
            s.emissionRate = 20f;
            s.bursts.Add(new ParticleBurst { time = 0.5f, count = 5 });
            s.startLifetime = new Vector2(10f, 10f);
        });
        Run(runtime, 60);
        // One second at 20 per second gives 20, plus the burst of 5. The margin of one absorbs
        // rounding in the summed frame times, and the 10 s lifetime keeps deaths out of the count.
        Assert.InRange(system.ParticleCount, 19 + 5, 21 + 5);
        Run(runtime, 60);
        // The second cycle fires the burst again: 40 from the rate and 10 from two bursts.
        Assert.InRange(system.ParticleCount, 39 + 10, 41 + 10);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_can_clear_the_live_particles()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.emissionRate = 60f;
            s.startLifetime = new Vector2(0.5f, 0.5f);
        });
        Run(runtime, 20);
        var live = system.ParticleCount;
        Assert.True(live > 10);
        system.Stop();
        // An explicit Stop clears IsPlaying while particles still live, unlike a one-shot system
        // that runs out, which keeps it set until the last one dies.
        Assert.False(system.IsPlaying);
        Run(runtime, 5);
        // The oldest particle is about 25 frames old and lives for 30, so some must remain; the
        // upper bound shows that nothing new was emitted.
        Assert.InRange(system.ParticleCount, 1, live);
        Run(runtime, 40);
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        Run(runtime, 20);
        Assert.True(system.IsPlaying && system.ParticleCount > 10);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_without_playing_and_never_past_the_pool()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.playOnAwake = false;
            s.maxParticles = 50;
        });
        Assert.False(system.IsPlaying);
        system.Emit(20);
        Assert.Equal(20, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);
        // 20 + 80 would be 100, but the pool of 50 has room for 30 more and the rest are dropped.
        system.Emit(80);
        Assert.Equal(50, system.ParticleCount);
    }

    [Fact]
    public void Particles_fly_from_the_emitter_and_fall_under_gravity()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.playOnAwake = false;
            s.startSpeed = new Vector2(5f, 5f);
            s.coneAngle = 0f;
            s.gravityModifier = 1f;
            s.startLifetime = new Vector2(5f, 5f);
        });
        // Moved after activation, so the emitter's position has to be read when Emit runs.
        system.Transform.Position = new Vector3(2f, 0f, 0f);
        system.Emit(1);
        Assert.Equal(new Vector3(2f, 0f, 0f), system.Particles[0].Position);
        Assert.Equal(new Vector3(0f, 5f, 0f), system.Particles[0].Velocity);
        Run(runtime, 60);
        var p = system.Particles[0];
        Assert.Equal(5f - 9.81f, p.Velocity.Y, 2);
        // The exact height is 5 - 4.905 = 0.095. Stepping at 60 frames per second shifts it by up
        // to about 0.08 either way, which the range allows.
        Assert.InRange(p.Position.Y, 0f, 0.5f); // about 5 t - 4.9 t^2 at t = 1
        Assert.Equal(2f, p.Position.X, 4);
    }

    [Fact]
    public void Colour_fades_by_the_end_tint_and_size_scales_over_life()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.playOnAwake = false;
            s.startColor = new Engine.Core.Color(1f, 0.5f, 0f, 1f);
            s.endTint = new Engine.Core.Color(1f, 1f, 1f, 0f);
            s.startSize = new Vector2(1f, 1f);
            s.endSize = 0.5f;
            s.startLifetime = new Vector2(1f, 1f);
        });
        system.Emit(1);
        // 30 frames are half of the 1 s lifetime. The tint multiplies the start colour: green
        // stays 0.5 × 1, alpha is 1 × 0.5, and size is halfway from 1 to 0.5.
        Run(runtime, 30);
        var p = system.Particles[0];
        var color = system.ColorOf(p);
        Assert.Equal(0.5f, color.G, 2);
        Assert.Equal(0.5f, color.A, 1);
        Assert.Equal(0.75f, system.SizeOf(p), 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_the_game_random_is_untouched()
    {
        Vector3[] Positions(out uint nextGameRandom)
        {
            var runtime = new Runtime(5);
            var system = Make(runtime, s =>
            {
                s.shape = ParticleShape.Sphere;
                s.emissionRate = 30f;
                s.startSpeed = new Vector2(1f, 3f);
            });
            Run(runtime, 30);
            nextGameRandom = runtime.Random.NextUInt();
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Positions(out var firstRandom);
        var second = Positions(out var secondRandom);
        Assert.Equal(first, second);
        // A fresh generator's first number equals the runtime's next one after 30 frames of
        // emission. A single draw by the particles from the game's generator would shift it.
        Assert.Equal(new GameRandom(5).NextUInt(), firstRandom);
        Assert.Equal(firstRandom, secondRandom);
    }

    [Fact]
    public void Simulating_and_emitting_do_not_allocate_after_warm_up()
    {
        var runtime = new Runtime();
        var system = Make(runtime, s =>
        {
            s.maxParticles = 500;
            s.emissionRate = 200f;
            s.bursts.Add(new ParticleBurst { time = 0.2f, count = 50 });
            s.duration = 0.5f;
            s.startLifetime = new Vector2(0.3f, 1f);
            s.startColors.AddRange([Engine.Core.Color.Red, Engine.Core.Color.Blue]);
            s.gravityModifier = 0.5f;
            s.drag = 0.2f;
        });
        Run(runtime, 5);
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            // 300 steps cover 5 s, or ten cycles of 0.5 s, so bursts, deaths, loop restarts and
            // manual emits all fall inside the measured work.
            for (var i = 0; i < 300; i++)
            {
                system.Simulate(Dt);
                if (i % 50 == 0)
                    system.Emit(10);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against an empty pass: a system that had stopped would allocate nothing either.
        Assert.True(system.ParticleCount > 50);
    }
}
