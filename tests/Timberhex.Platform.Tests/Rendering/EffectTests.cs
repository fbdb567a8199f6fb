/*
 * Checks the time-driven visual components (particle bursts, trails and the water surface) and the
 * highlight effect. Cases add a component to a new object, configure it, and advance a simulated
 * clock by frames or seconds, so no real time passes. Counts, positions, colours and mesh data are
 * then read straight from the component and nothing is drawn. Order matters in several cases,
 * since settings made before the first frame shape what that frame produces.
 */
using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class EffectTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly SimulatedClock _clock;

    /// <summary>
    /// A field initialiser cannot read another instance field, so the clock is bound to the scene
    /// here.
    /// </summary>
    public EffectTests() => _clock = new SimulatedClock(_scene);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Activating_a_particle_system_plays_its_burst_with_the_settings_made_right_after()
    {
        var effect = new SceneObject(_scene, "SpawnEffect", active: false);
        var particles = effect.AddComponent<ParticleSystem>();
        particles.Burst = 20;
        particles.Lifetime = 0.5f;
        // Without variation the particles share one lifetime of exactly 0.5, which lets the test
        // expect all of them to be gone after 0.6 seconds.
        particles.Variation = 0f;
        _clock.Frames(3);
        Assert.Equal(0, particles.Count);

        effect.SetActive(true);
        // Set after activation but before the next frame: the burst must be emitted in the frame,
        // not inside SetActive, or it would carry the old colour.
        particles.StartColor = Color.Green;
        _clock.Frame();

        Assert.Equal(20, particles.Count);
        // Alpha is set to 1 before comparing because particles fade with age, and just the colour
        // itself is under test.
        Assert.All(particles.Colors.ToArray(), c => Assert.Equal(Color.Green, c with { A = 1f }));
        _clock.Run(0.6);
        Assert.Equal(0, particles.Count);
        Assert.False(particles.IsAlive);

        // Taken again from a pool: plays again.
        effect.SetActive(false);
        effect.SetActive(true);
        _clock.Frame();
        Assert.Equal(20, particles.Count);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, true)]
    [InlineData(ParticleSimulationSpace.Local, false)]
    public void World_space_particles_stay_behind_when_their_system_moves(ParticleSimulationSpace space, bool left)
    {
        var particles = new SceneObject(_scene, "Puff").AddComponent<ParticleSystem>();
        particles.SimulationSpace = space;
        particles.StartSpeed = 0f;
        particles.Lifetime = 5f;
        // This frame emits the particles while the system is at the origin; the move to x = 10 has
        // to come afterwards to tell the two spaces apart.
        _clock.Frame();

        particles.Transform.Position = new Vector3(10f, 0f, 0f);
        _clock.Frame();

        var x = particles.GetWorldPosition(0).X;
        Assert.Equal(left ? 0f : 10f, x, 3);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_fade()
    {
        var particles = new SceneObject(_scene, "Sparks").AddComponent<ParticleSystem>();
        particles.GravityModifier = 1f;
        particles.StartSpeed = 0f;
        particles.Lifetime = 1f;
        particles.Variation = 0f;
        _clock.Frame();
        _clock.Run(0.5);

        // Half a second of free fall covers about ½ × 9.81 × 0.25 ≈ 1.23. The range leaves room
        // for stepwise integration and the extra first frame.
        Assert.All(particles.Positions.ToArray(), p => Assert.InRange(p.Y, -1.5f, -1f));
        // At half of the one-second lifetime the alpha should be near 0.5.
        Assert.All(particles.Colors.ToArray(), c => Assert.InRange(c.A, 0.4f, 0.6f));
    }

    [Fact]
    public void A_trail_records_only_while_emitting_and_forgets_old_points()
    {
        var axe = new SceneObject(_scene, "Axe");
        var trail = axe.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.Time = 0.25f;
        // One step and one frame at a time, so that an emitting trail gains one point per frame.
        void Move(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                axe.Transform.Position += new Vector3(0.2f, 0f, 0f);
                _clock.Frame();
            }
        }

        Move(5);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        Move(6);
        Assert.Equal(6, trail.PointCount);
        // The newest point is the last one and matches the object's present position.
        Assert.Equal(axe.Transform.Position, trail.GetPosition(trail.PointCount - 1));
        Assert.True(trail.GetPosition(0).X < trail.GetPosition(1).X, "oldest first");

        // Standing still adds nothing; once emitting stops, the points age away.
        _clock.Frame();
        Assert.Equal(6, trail.PointCount);
        trail.Emitting = false;
        Move(3);
        // These moves add nothing, and the earlier points are still younger than 0.25 seconds, so
        // the count stays at 6 until the longer run below.
        Assert.Equal(6, trail.PointCount);
        _clock.Run(0.3);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_full_trail_drops_its_oldest_points()
    {
        var axe = new SceneObject(_scene, "Axe");
        var trail = axe.AddComponent(new TrailRenderer(capacity: 4));
        // A lifetime this long rules out ageing, so points can disappear just through the capacity
        // of 4. Seven moves to x = 1 to 7 must leave 4, 5, 6 and 7.
        trail.Time = 10f;
        for (var i = 1; i <= 7; i++)
        {
            axe.Transform.Position = new Vector3(i, 0f, 0f);
            _clock.Frame();
        }

        Span<Vector3> points = stackalloc Vector3[8];
        // The buffer is larger than the trail, so the returned count tells how much of it was
        // filled.
        var n = trail.CopyPositions(points);
        Assert.Equal(4, n);
        Assert.Equal([4f, 5f, 6f, 7f], points[..n].ToArray().Select(p => p.X));
    }

    [Fact]
    public void A_highlight_profile_is_copied_in_and_out()
    {
        var effect = new SceneObject(_scene, "Shop").AddComponent<HighlightEffect>();
        var profile = new HighlightProfile { OutlineColor = Color.Yellow, OutlineWidth = 4f, SeeThrough = true, SeeThroughBorderColor = Color.Blue };

        effect.LoadProfile(profile);
        // Changing the profile after loading, and the returned copy below, must leave the effect
        // with its yellow outline and width of 4.
        profile.OutlineColor = Color.Red;
        var copy = effect.GetProfile();
        copy.OutlineWidth = 1f;

        Assert.Equal(Color.Yellow, effect.OutlineColor);
        Assert.Equal(4f, effect.OutlineWidth);
        Assert.True(effect.SeeThrough);
        Assert.Equal(Color.Blue, copy.SeeThroughBorderColor);
        // Loading a profile does not show the effect; it takes both the highlighted flag and an
        // enabled component.
        Assert.False(effect.IsShown);
        effect.Highlighted = true;
        Assert.True(effect.IsShown);
        effect.Enabled = false;
        Assert.False(effect.IsShown);
    }

    [Fact]
    public void The_sea_moves_on_game_time_and_stays_faceted()
    {
        var sea = new SceneObject(_scene, "Sea").AddComponent<WaterSurface>();
        sea.CellsX = 6;
        sea.CellsZ = 6;
        _clock.Frame();
        var mesh = sea.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(sea.Mesh, mesh);
        // The version number reveals whether the mesh was rewritten, even if the new heights
        // happened to be equal.
        var version = mesh.Version;

        // Until a renderer asks for the waves the mesh is not touched: nothing draws it.
        _clock.Run(0.5);
        Assert.Equal(version, mesh.Version);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));

        sea.AnimatesMesh = true;
        // ToArray takes a snapshot; a lazy query would read the heights again later and compare
        // the mesh with itself.
        var heights = mesh.Vertices.Select(v => v.Y).ToArray();

        _clock.Run(0.5);

        Assert.NotEqual(version, mesh.Version);
        Assert.NotEqual(heights, mesh.Vertices.Select(v => v.Y).ToArray());
        Assert.InRange(mesh.Bounds.Max.Y, 0f, sea.Amplitude + 1e-4f);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            // The cross product of two edges gives the triangle's own normal. Faceted shading
            // needs the stored normal to equal it, where smooth shading would average neighbouring
            // faces.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a));
            Near.Equal(face, mesh.Normals[mesh.Indices[i]], 1e-4f);
            // Keeps faces pointing up, within about 26 degrees of vertical.
            Assert.True(face.Y > 0.9f);
        }

        // Paused game time stills the sea.
        _scene.Time.TimeScale = 0f;
        // One frame runs with time stopped before the reference heights are taken, so the five
        // that follow are compared with an already still sea.
        _clock.Frame();
        heights = mesh.Vertices.Select(v => v.Y).ToArray();
        _clock.Frames(5);
        Assert.Equal(heights, mesh.Vertices.Select(v => v.Y).ToArray());
    }
}
