// Emission, lifetimes, colours, spaces, play and stop, and independence from the game's random numbers.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Rendering;

/// <summary>
/// Runs particle systems inside a headless test host and checks how many particles live, where they
/// are and what colour they have after a given stretch of simulated time. Each test builds its
/// systems through Make, moves time on with the host's Frame or Seconds, then reads the system's
/// state. The host is created with a fresh scene for each test and disposed after it, so a system
/// has to be made while that host is alive.
/// </summary>
public class ParticleSystemTests : IDisposable
{
    readonly TestHost _host = new();

    public ParticleSystemTests() => _host.NewScene();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the system on an inactive object, so the settings are in place before activation
    /// starts it. The setup runs after the defaults and can override them: the 100 second lifetime
    /// keeps particles from dying in tests that only count births, and the fixed seed makes runs
    /// repeat.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool play = true)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        ps.startLifetime = 100f;
        ps.randomSeed = 7;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(30f, 0.5, 15)]
    [InlineData(0f, 2.0, 0)]
    public void The_rate_emits_that_many_particles_a_second(float rate, double seconds, int expected)
    {
        var ps = Make(p => p.emissionRate = rate);
        _host.Seconds(seconds);
        // One particle fewer is accepted, as the last may still be due when the time ends; one too
        // many is a failure.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_cycle_and_a_one_shot_system_ends_when_its_particles_die()
    {
        // The cycle lasts 1 second: 5 particles at 0, 3 more at 0.5 make 8, and the next cycle's
        // first burst at 1.0 makes 13. Its second burst is not due until 1.5, after the last
        // check.
        var ps = Make(p => { p.emissionRate = 0; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) }; });
        _host.Frame();
        Assert.Equal(5, ps.particleCount);
        _host.Seconds(0.5);
        Assert.Equal(8, ps.particleCount);
        _host.Seconds(0.55);
        Assert.Equal(13, ps.particleCount);

        var once = Make(p => { p.emissionRate = 0; p.loop = false; p.duration = 0.5f; p.startLifetime = 1f; p.bursts = new[] { new ParticleBurst(0f, 4) }; });
        _host.Seconds(0.6);
        // At 0.6 seconds the 0.5 second duration is over but the particles live for 1 second, so
        // the system still plays without emitting. It counts as stopped only once they have died.
        Assert.True(once.isPlaying && !once.isEmitting);
        Assert.Equal(4, once.particleCount);
        _host.Seconds(0.5);
        Assert.Equal(0, once.particleCount);
        Assert.True(once.isStopped && !once.isPlaying);
    }

    [Fact]
    public void A_new_start_colour_colours_only_the_particles_born_after_it()
    {
        // Fading is off so that a particle's age does not alter the colour being compared.
        var ps = Make(p => { p.emissionRate = 0; p.fadeOut = false; });
        ps.Emit(2);
        ps.main.startColor = new Color32(23, 20, 10, 255);
        ps.Emit(1);
        // Particles are read in order of birth, so the one emitted after the colour change is at
        // index 2.
        var colours = ps.Particles.ToArray().Select(p => ps.ColorOf(p)).ToArray();
        Assert.Equal(Color.white, colours[0]);
        Assert.Equal(Color.white, colours[1]);
        Assert.Equal((Color)new Color32(23, 20, 10, 255), colours[2]);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        // No speed and a point shape put each particle exactly at the emitter's origin, so a later
        // difference can come only from moving the emitter.
        var world = Make(p => { p.emissionRate = 0; p.startSpeed = 0; p.shape = ParticleSystemShapeType.Point; p.simulationSpace = ParticleSystemSimulationSpace.World; });
        var local = Make(p => { p.emissionRate = 0; p.startSpeed = 0; p.shape = ParticleSystemShapeType.Point; });
        world.Emit(1); local.Emit(1);
        world.transform.position = local.transform.position = new Vector3(5, 0, 0);
        _host.Frame();
        // A particle's position is in its simulation space, while bounds are in world space; the
        // local system is therefore checked through its bounds.
        Assert.Equal(Vector3.Zero, world.Particles[0].position);
        Assert.Equal(new Vector3(5, 0, 0), local.bounds.center);
        Assert.Equal(new Vector3(0, 0, 0), world.bounds.center);
    }

    [Fact]
    public void Particles_move_at_their_speed_and_die_at_the_end_of_their_lifetime()
    {
        // Zero angle and radius narrow the emission to a straight line along Z. At 2 units a
        // second, 0.25 seconds gives 0.5 units; by 0.55 seconds the 0.5 second lifetime has run
        // out.
        var ps = Make(p => { p.emissionRate = 0; p.startSpeed = 2; p.startLifetime = 0.5f; p.shapeAngle = 0; p.shapeRadius = 0; });
        ps.Emit(3);
        _host.Seconds(0.25);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.5f, p.position.Z, 2));
        _host.Seconds(0.3);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_clearing_removes_what_lives_play_starts_again()
    {
        var ps = Make(p => p.emissionRate = 60);
        _host.Seconds(0.5);
        ps.Stop();
        int n = ps.particleCount;
        _host.Seconds(0.5);
        // The count stays level because nothing is born and the living particles have a 100 second
        // lifetime. An explicit Stop ends isPlaying at once, even with particles left.
        Assert.Equal(n, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        _host.Seconds(0.5);
        // Half a second at 60 a second gives 30, so the time spent stopped has not been saved up
        // as particles owed.
        Assert.InRange(ps.particleCount, 29, 30);
        var idle = Make(p => p.emissionRate = 60, play: false);
        _host.Seconds(0.5);
        Assert.Equal(0, idle.particleCount);
    }

    [Fact]
    public void Particles_repeat_with_their_seed_and_leave_the_games_random_numbers_alone()
    {
        // Each run has its own host with the same seed, and returns the particles' X positions
        // followed by one number drawn from the game's generator.
        float[] Run(bool withParticles)
        {
            using var host = new TestHost(seed: 3);
            host.NewScene();
            ParticleSystem? ps = withParticles ? Make(p => { p.emissionRate = 50; p.shape = ParticleSystemShapeType.Sphere; }) : null;
            host.Seconds(0.5);
            var xs = ps is null ? new List<float>() : ps.Particles.ToArray().Select(p => p.position.X).ToList();
            xs.Add(Engine.Random.Range(0f, 1f));
            return xs.ToArray();
        }
        var a = Run(true);
        Assert.Equal(a, Run(true));
        // The last element is the game's draw. If particles took numbers from the same generator,
        // it would differ between a run with them and one without.
        Assert.Equal(Run(false)[^1], a[^1]);
    }

    [Fact]
    public void A_copy_of_a_template_emits_on_its_own()
    {
        var template = Make(p => { p.emissionRate = 0; p.bursts = new[] { new ParticleBurst(0, 2) }; }, play: false);
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<ParticleSystem>()!;
        // The template does not play on awake and the copy takes over that setting, so it has to
        // be started by hand.
        copy.Play();
        _host.Frame();
        Assert.Equal((0, 2), (template.particleCount, copy.particleCount));
        Assert.Equal(2, copy.bursts[0].count);
        // The bursts have equal contents but are separate arrays, so a change to one array does
        // not reach the other.
        Assert.NotSame(template.bursts, copy.bursts);
    }
}
