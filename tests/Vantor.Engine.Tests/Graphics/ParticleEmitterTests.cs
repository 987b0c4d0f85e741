/*
 * Checks how many particles an emitter holds over time, how they are turned and where they stay.
 * Each test spawns emitters in a HeadlessHost, starts them by Play or PlayOnAwake and runs the
 * clock. Streamed counts are mostly checked as ranges, since emission is spread over frames.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Graphics;

public class ParticleEmitterTests
{
    [Fact]
    public void An_emitter_bursts_emits_over_time_and_its_particles_die_after_it_stops()
    {
        var host = new HeadlessHost();
        var emitter = host.World.Spawn(new GameObject()).AddComponent(new ParticleEmitter { Burst = 5, RatePerSecond = 60, LifetimeMin = 0.5f, LifetimeMax = 0.5f });
        host.Step();

        emitter.Play();
        Assert.Equal(5, emitter.ParticleCount);
        host.RunSeconds(0.25);
        // The burst of 5 plus 60 × 0.25 = 15 streamed gives about 20, and none has reached its 0.5
        // s lifetime yet.
        Assert.InRange(emitter.ParticleCount, 18, 22);

        emitter.Stop();
        // Longer than one lifetime, so even the last particle made before Stop has died.
        host.RunSeconds(0.6);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Past_the_fill_budget_a_burst_gives_one_particle_a_stream_none_and_room_comes_back_as_particles_die()
    {
        var host = new HeadlessHost();
        // A camera of height 2 sees 2 × 2 × 16/9 units²; a budget of 1 view is 7.1 units², and each particle covers 1.
        host.World.Spawn(new GameObject()).AddComponent(new Camera { OrthographicSize = 1 });
        host.World.Graphics.ParticleFillBudget = 1;
        ParticleEmitter Emitter(int burst, float rate) => host.World.Spawn(new GameObject()).AddComponent(new ParticleEmitter
        {
            Burst = burst, RatePerSecond = rate, StartSize = 1, EndSize = 1, SpeedMin = 0, SpeedMax = 0, LifetimeMin = 0.5f, LifetimeMax = 0.5f,
        });
        var first = Emitter(10, 0);
        var stream = Emitter(0, 120);
        var late = Emitter(10, 0);
        host.Step();

        first.Play();
        // All ten appear although they cover 10 units² of 7.1: a burst that begins with room left
        // is not cut short.
        Assert.Equal(10, first.ParticleCount);
        // Bursts of the same frame see each other: this one finds the budget spent.
        late.Play();
        Assert.Equal(1, late.ParticleCount);
        stream.Play();
        // The first burst lives 0.5 s, so the budget is still overspent for all of this run.
        host.RunSeconds(0.2);
        Assert.Equal(0, stream.ParticleCount);

        host.RunSeconds(0.5);
        Assert.Equal(0, first.ParticleCount);
        host.RunSeconds(0.05);
        // Room returned at about 0.5 s. At 120 per second the stream would have made around 30
        // since then, but the budget of 7.1 units² holds it near seven.
        Assert.InRange(stream.ParticleCount, 4, 8);
    }

    /// <summary>
    /// Directions count from the X axis and the up axis is 90 degrees ahead of it, so the expected
    /// turn is direction - 90: 270 gives 180, 90 gives 0, and 0 gives -90, which is 270.
    /// </summary>
    [Theory]
    [InlineData(270f, 180f)] // falling straight down: turned upside down, its top leading
    [InlineData(90f, 0f)]
    [InlineData(0f, 270f)]
    public void Aligned_particles_start_turned_so_their_up_axis_leads_along_their_flight(float direction, float rotation)
    {
        var host = new HeadlessHost();
        var emitter = host.World.Spawn(new GameObject()).AddComponent(new ParticleEmitter
        {
            Burst = 3, RatePerSecond = 0, Direction = direction, Spread = 0, WorldDirection = true, AlignToDirection = true,
        });
        host.Step();

        emitter.Play();

        // Brings any angle into 0 to 360 first, so -90 and 270 compare as equal.
        Assert.All(emitter.Particles, p => Assert.Equal(rotation, ((p.Rotation % 360) + 360) % 360, 3));
    }

    [Fact]
    public void A_trail_emits_by_distance_travelled_and_leaves_particles_where_they_were_made()
    {
        var host = new HeadlessHost();
        var obj = host.World.Spawn(new GameObject());
        var trail = obj.AddComponent(new ParticleEmitter { RatePerSecond = 0, RatePerUnit = 10, SpeedMin = 0, SpeedMax = 0, LifetimeMin = 5, LifetimeMax = 5 });
        trail.Play();
        host.Step();

        // Ten moves of 0.1 cover one unit, which at 10 per unit makes ten particles, or nine if
        // float rounding leaves the last one just short.
        for (int i = 1; i <= 10; i++)
        {
            obj.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
        }

        Assert.InRange(trail.ParticleCount, 9, 10);
        // Particles without speed stay spread along the path. If they followed the object, they
        // would not keep the places where they were made.
        Assert.All(trail.Particles, p => Assert.InRange(p.Position.X, 0.05f, 1f));
    }

    [Fact]
    public void A_one_time_emitter_stops_by_itself_after_its_duration()
    {
        var host = new HeadlessHost();
        var puff = host.World.Spawn(new GameObject()).AddComponent(new ParticleEmitter { Loop = false, Duration = 0.2f, PlayOnAwake = true });

        host.RunSeconds(0.3);

        Assert.False(puff.IsPlaying);
    }
}
