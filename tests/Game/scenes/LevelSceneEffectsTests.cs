using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The parking zone, the sea's waves and the building-top lights, each on a small scene of its own.</summary>
public class LevelSceneEffectsTests
{
    private sealed class Scene : IDisposable
    {
        private readonly string dir;

        public Scene(Action<GameEngine> build, float frameTime = 1f / 60f, Action<PreferenceStore>? prefs = null)
        {
            dir = Path.Combine(Path.GetTempPath(), "flyingcar-fx-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            Host = new HeadlessHost(new EngineOptions { DataDirectory = dir }, frameTime);
            DesktopBindings.Install(Host.Engine);
            Host.Engine.MakeCurrent();
            prefs?.Invoke(Host.Engine.Prefs);
            Host.RegisterScene(5, "fx", build);
            Host.Load(5);
        }

        public HeadlessHost Host { get; }
        public string PrefsFile => Path.Combine(dir, "prefs.dat");

        public void Dispose()
        {
            Host.Dispose();
            // The directory goes only after the host is disposed. An IOException, for example from
            // a file still in use, leaves the directory behind rather than failing the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // ----- Parking -----

    /// <summary>A parking zone and, 20 units away, a falling-free body whose collider object has the given name.</summary>
    private static Scene ParkingScene(string colliderName, out PhysicsBody body)
    {
        // A lambda cannot capture an out parameter, so the body is caught in a local and handed
        // over once the scene has loaded.
        PhysicsBody? rb = null;
        var s = new Scene(_ =>
        {
            var zone = new SceneObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            // Centred on the origin, the zone reaches from x = -5 to 5. The car's box is 2 wide,
            // so the two start to overlap when the car's centre comes to x = 6.
            box.Size = new Vector3(10, 5, 10);
            box.IsTrigger = true;
            zone.AddComponent<Parking>();
            var car = new SceneObject("car");
            car.Transform.Position = new Vector3(20, 0, 0);
            rb = car.AddComponent<PhysicsBody>();
            rb.UseGravity = false;
            // The body stands still until a test sets its velocity, so it must stay awake to
            // answer that.
            rb.AllowSleep = false;
            // The collider sits on a child, so its object's name differs from that of the body's
            // object, \"car\". This shows which of the two names the zone looks at.
            new SceneObject(colliderName, car.Transform).AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        }, prefs: p => p.SetInt("isParked", 1));
        body = rb!;
        return s;
    }

    /// <summary>
    /// The second row differs from the first only in the case of one letter, which pins the
    /// comparison as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Interceptor car", 1)]
    [InlineData("interceptor car", 0)]
    [InlineData("car1", 0)]
    public void Parking_counts_only_the_collider_object_named_Interceptor_car(string name, int parked)
    {
        using var s = ParkingScene(name, out var body);
        // The flag was seeded as 1, so reading 0 after this step proves it was cleared and not
        // merely missing.
        s.Host.Step();
        // Starting clears the flag and writes it out.
        Assert.Equal(0, s.Host.Engine.Prefs.GetInt("isParked"));
        var before = File.ReadAllBytes(s.PrefsFile);

        // From x = 20 at 20 units a second, one second brings the car to about x = 0, well inside
        // the zone.
        body.Velocity = new Vector3(-20, 0, 0);
        s.Host.StepSeconds(1f);

        Assert.Equal(parked, s.Host.Engine.Prefs.GetInt("isParked"));
        // A count of 1 also shows that staying inside the zone does not report the parking again
        // on each step.
        Assert.Equal(parked, s.Host.Log.Count("car parked"));
        if (parked == 1)
        {
            // Flushed at once: the file on disk changed.
            Assert.NotEqual(before, File.ReadAllBytes(s.PrefsFile));
        }
    }

    [Fact]
    public void Leaving_the_parking_zone_changes_nothing_and_coming_back_counts_again()
    {
        using var s = ParkingScene(Parking.PlayerColliderName, out var body);
        s.Host.Step();
        body.Velocity = new Vector3(-20, 0, 0);
        // Two seconds carry the car some 40 units, to about x = -20, out past the far side of the
        // zone. The flag must still be 1 there.
        s.Host.StepSeconds(2f);
        Assert.True(body.Position.X < -10f);
        Assert.Equal(1, s.Host.Engine.Prefs.GetInt("isParked"));
        body.Velocity = new Vector3(20, 0, 0);
        // Another 24 units or so back the other way end near x = 4, inside the zone again, which
        // gives the second log entry.
        s.Host.StepSeconds(1.2f);
        Assert.Equal(2, s.Host.Log.Count("car parked"));
    }

    // ----- Waves -----

    private static Scene WaterScene(out Waves waves, out Mesh shared, float frameTime, Vector3[]? points = null)
    {
        Waves? w = null;
        Mesh? m = null;
        var s = new Scene(_ =>
        {
            // The default points have x + z equal to 0, π/2 and 3, so at time zero their sines are
            // 0, 1 and about 0.141. At the default scale of 10 that means heights of 0, 10 and
            // about 1.41 before noise.
            var verts = points ?? new[] { Vector3.Zero, new Vector3(MathF.PI / 2f, 0, 0), new Vector3(1, 0, 2) };
            m = new Mesh("water", verts, Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray(), new[] { 0, 1, 2 });
            var water = new SceneObject("water");
            water.AddComponent<MeshRenderer>().Mesh = m;
            w = water.AddComponent<Waves>();
            // A second object drawing the same mesh must stay still.
            new SceneObject("other").AddComponent<MeshRenderer>().Mesh = m;
        }, frameTime);
        waves = w!;
        shared = m!;
        return s;
    }

    [Fact]
    public void Waves_at_time_zero_lift_each_vertex_by_its_sine_phase_plus_noise()
    {
        // A frame time of zero lets the component update while the clock stays at 0, leaving only
        // the phase and the noise in the height.
        using var s = WaterScene(out var waves, out var shared, frameTime: 0f);
        s.Host.Step();
        Assert.Equal(0f, s.Host.Engine.Clock.Seconds);
        var v = waves.mesh!.Vertices;
        Assert.Equal(0f + PerlinNoise.Sample(0, 0) * 0.3f, v[0].Y, 5);
        Assert.Equal(10f + PerlinNoise.Sample(MathF.PI / 2f, 0) * 0.3f, v[1].Y, 4);
        Assert.Equal(MathF.Sin(3f) * 10f + PerlinNoise.Sample(1, 0) * 0.3f, v[2].Y, 4);
        // Only heights move; the shared mesh is untouched.
        Assert.Equal(new Vector2(1, 2), new Vector2(v[2].X, v[2].Z));
        // The component works on its own copy of the mesh and puts that copy in its renderer,
        // which is why other users of the shared mesh stay flat.
        Assert.NotSame(shared, waves.mesh);
        Assert.Equal(0f, shared.Vertices[1].Y);
        Assert.Same(waves.mesh, waves.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(40)]
    public void Waves_always_start_from_the_rest_shape_so_the_height_depends_on_the_time_alone(int frames)
    {
        const float frame = 0.25f;
        using var s = WaterScene(out var waves, out _, frame);
        s.Host.Step(frames);
        float t = s.Host.Engine.Clock.Seconds;
        Assert.Equal(frames * frame, t, 4);
        var v = waves.mesh!.Vertices;
        // The noise is sampled at the vertex's x and at a second coordinate that swings slowly
        // with time, sin(0.1 t). After 40 frames t is 10, so drift is sin(1), about 0.84.
        float drift = MathF.Sin(t * 0.1f);
        Assert.Equal(MathF.Sin(t) * 10f + PerlinNoise.Sample(0, drift) * 0.3f, v[0].Y, 3);
        Assert.Equal(MathF.Sin(t + MathF.PI / 2f) * 10f + PerlinNoise.Sample(MathF.PI / 2f, drift) * 0.3f, v[1].Y, 3);
        // The rest shape must stay as it was. If waves were added onto the last result, the
        // 40-frame row would pile up height and miss the formula.
        Assert.Equal(Vector3.Zero, waves.height[0]);
        // Normals follow the new shape.
        var n = waves.mesh.Normals[0];
        Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Waves_follow_a_rest_shape_put_in_place_of_the_first_one()
    {
        using var s = WaterScene(out var waves, out _, 0.25f);
        s.Host.Step(3);
        // Copied, because the mesh's vertices are rewritten by the next frame.
        var before = waves.mesh!.Vertices.ToArray();
        // Raised by 5 and moved along x; the phases and noise points stay those of the first shape.
        waves.height = waves.height.Select(v => new Vector3(v.X + 1f, v.Y + 5f, v.Z)).ToArray();
        s.Host.Step();
        float t = s.Host.Engine.Clock.Seconds;
        var v = waves.mesh.Vertices;
        float drift = MathF.Sin(t * 0.1f);
        Assert.Equal(5f + MathF.Sin(t) * 10f + PerlinNoise.Sample(0, drift) * 0.3f, v[0].Y, 3);
        Assert.Equal(new Vector2(1f + MathF.PI / 2f, 0f), new Vector2(v[1].X, v[1].Z));
        Assert.Equal(new Vector2(2f, 2f), new Vector2(v[2].X, v[2].Z));
        Assert.NotEqual(before[0].Y, v[0].Y);
    }

    [Fact]
    public void Waves_scale_speed_and_power_set_in_the_scene_are_used()
    {
        using var s = WaterScene(out var waves, out _, 0.5f, new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        waves.scale = 2f;
        waves.speed = 3f;
        waves.power = 0f;
        s.Host.Step();
        // Zero power removes the noise and vertex 0 has phase 0, so after 0.5 s at speed 3 the
        // height is sin(1.5) × 2, about 1.995.
        Assert.Equal(MathF.Sin(1.5f) * 2f, waves.mesh!.Vertices[0].Y, 4);
    }

    [Fact]
    public void Waves_freeze_while_the_time_scale_is_zero()
    {
        using var s = WaterScene(out var waves, out _, 0.25f);
        s.Host.Step(3);
        float y = waves.mesh!.Vertices[2].Y;
        Clock.Speed = 0f;
        s.Host.Step(5);
        // Compared without tolerance: with the clock stopped, the same time must give exactly the
        // same height.
        Assert.Equal(y, waves.mesh.Vertices[2].Y);
    }

    // An undrawn sea (its renderer off, as the city's is) leaves each frame's heights until its vertices are
    // read; a drawn twin on the same grid writes them every frame. The two must read the same to the bit,
    // whether read every frame, now and then or only at the end, and whatever is changed after the frame.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 1)]
    [InlineData(40, 7)]
    [InlineData(40, 40)]
    public void An_undrawn_sea_read_after_any_frames_has_the_heights_of_one_written_every_frame(int frames, int readEvery)
    {
        Waves? drawn = null, undrawn = null;
        using var s = new Scene(_ =>
        {
            Waves Water(string name, bool draw)
            {
                var o = new SceneObject(name);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Plane(6, 6, 6, 6, name);
                r.Enabled = draw;
                var w = o.AddComponent<Waves>();
                w.scale = 0.7f;
                w.speed = 1.3f;
                return w;
            }
            drawn = Water("drawn", true);
            undrawn = Water("undrawn", false);
        }, frameTime: 0.3f);
        var (d, u) = (drawn!, undrawn!);
        for (int f = 1; f <= frames; f++)
        {
            s.Host.Step();
            // The last frame is left unread because reading writes the waiting heights, and the
            // check after the loop needs them still waiting. With 40 frames and readEvery 7 the
            // reads fall on 7, 14 and so on up to 35; with 40 there are none.
            if (f % readEvery == 0 && f < frames)
                Assert.Equal(Heights(d), Heights(u));
        }
        // The first frame takes the rest shape and writes whole vertices at once; the later ones wait.
        Assert.Equal(frames > 1, u.mesh!.HasDeferredVertices);
        // Settings changed after the last frame belong to the next one.
        foreach (var w in new[] { d, u })
            (w.scale, w.speed, w.power) = (3f, 5f, 1f);
        // This read is what finally writes the undrawn heights, and it must use the settings of
        // the frame that deferred them, not the 3, 5 and 1 just assigned.
        Assert.Equal(Heights(d), Heights(u));
        Assert.False(u.mesh.HasDeferredVertices);
        // Then switched on to be drawn: from there on it writes every frame, normals and all.
        u.GetComponent<MeshRenderer>()!.Enabled = true;
        s.Host.Step(2);
        Assert.False(u.mesh.HasDeferredVertices);
        Assert.Equal(Heights(d), Heights(u));
        Assert.Equal(d.mesh!.Normals, u.mesh.Normals);

        // Raw bits are compared, so even a last-digit rounding difference between the two ways of
        // writing counts as a failure.
        static int[] Heights(Waves w) => w.mesh!.Vertices.Select(v => BitConverter.SingleToInt32Bits(v.Y)).ToArray();
    }

    [Fact]
    public void An_undrawn_sea_given_a_new_rest_shape_follows_it_from_the_next_frame()
    {
        Waves? drawn = null, undrawn = null;
        using var s = new Scene(_ =>
        {
            foreach (var draw in new[] { true, false })
            {
                var o = new SceneObject(draw ? "drawn" : "undrawn");
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Plane(4, 4, 4, 4);
                r.Enabled = draw;
                var w = o.AddComponent<Waves>();
                if (draw)
                    drawn = w;
                else
                    undrawn = w;
            }
        }, frameTime: 0.25f);
        s.Host.Step(3);
        // Replaced after a deferred frame, and the new one edited before the next frame: that frame uses it as
        // it then stands, the deferred one the rest shape it was made from.
        foreach (var w in new[] { drawn!, undrawn! })
        {
            w.height = w.height.Select(v => v + new Vector3(1f, 2f, 0f)).ToArray();
            // Edited in place after the array was assigned, so no setter runs for this change; the
            // next frame has to read the array itself.
            w.height[0] = new Vector3(-3f, 0f, 0f);
        }
        s.Host.Step();
        Assert.Equal(drawn!.mesh!.Vertices, undrawn!.mesh!.Vertices);
        s.Host.Step(5);
        Assert.Equal(drawn.mesh.Vertices, undrawn.mesh.Vertices);
        Assert.Equal(-3f, undrawn.mesh.Vertices[0].X);
    }

    [Fact]
    public void Perlin_noise_is_smooth_repeatable_and_spans_about_zero_to_one()
    {
        // The extremes start at the wrong ends, so the first samples replace them.
        float min = 1f, max = 0f, maxStep = 0f;
        float prev = PerlinNoise.Sample(-50f, 3.3f);
        for (int i = 1; i < 20000; i++)
        {
            // x runs from -50 to almost 50 in steps of 0.005 while y sways by 1 around 3.3, so the
            // walk crosses many lattice cells on both sides of zero.
            float x = -50f + i * 0.005f;
            float n = PerlinNoise.Sample(x, 3.3f + MathF.Sin(i * 0.001f));
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
            maxStep = MathF.Max(maxStep, MathF.Abs(n - prev));
            prev = n;
        }
        // Each range checks two things: no sample leaves 0 to 1, and the samples come within 0.25
        // of both ends.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        Assert.True(maxStep < 0.02f, $"step {maxStep}");
        Assert.Equal(PerlinNoise.Sample(12.34f, -5.6f), PerlinNoise.Sample(12.34f, -5.6f));
    }

    // ----- BuildingTopLight -----

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(4, 2f)]
    [InlineData(6, 1f)]
    [InlineData(8, 0f)]
    [InlineData(10, 1f)]
    [InlineData(13, 1.5f)]
    public void Building_top_lights_pulse_as_a_triangle_wave_in_step(int halfSeconds, float intensity)
    {
        BuildingTopLight? a = null, b = null;
        using var s = new Scene(_ =>
        {
            a = Pulse("top a");
            b = Pulse("top b");
        }, frameTime: 0.5f);
        s.Host.Step(halfSeconds);
        Assert.Equal(halfSeconds * 0.5f, s.Host.Engine.Clock.Seconds, 4);
        // The wave climbs from 0 to 2 in two seconds and falls back in two more. For 13 half
        // seconds t is 6.5, which is 2.5 into the second period, so the intensity is 4 - 2.5 =
        // 1.5.
        Assert.Equal(intensity, a!.light!.Intensity, 4);
        Assert.Equal(a.light.Intensity, b!.light!.Intensity);
    }

    // One driver walks the lights in a packed array: a light switched off or destroyed leaves it (the last one
    // moved into its slot), one switched on again joins it, and only the lights switched on follow the wave.
    [Fact]
    public void Building_top_lights_leave_and_join_their_driver()
    {
        var tops = new BuildingTopLight[4];
        using var s = new Scene(_ =>
        {
            for (int i = 0; i < tops.Length; i++)
                tops[i] = Pulse("top " + i);
        }, frameTime: 0.5f);
        s.Host.Step(2);
        var driver = s.Host.Engine.Offered<BuildingTopLights>()!;
        Assert.Equal(4, driver.Count);
        s.Host.Engine.MakeCurrent();
        tops[0].SceneObject.SetActive(false);
        SceneObject.Destroy(tops[2].SceneObject);
        s.Host.Step(2);
        Assert.Equal(2, driver.Count);
        Assert.Equal(1f, tops[0].light!.Intensity, 4);
        Assert.Equal(2f, tops[1].light!.Intensity, 4);
        Assert.Equal(2f, tops[3].light!.Intensity, 4);
        tops[0].SceneObject.SetActive(true);
        s.Host.Step(1);
        Assert.Equal(3, driver.Count);
        Assert.All(new[] { tops[0], tops[1], tops[3] }, t => Assert.Equal(1.5f, t.light!.Intensity, 4));
    }

    [Fact]
    public void A_building_top_light_without_a_light_does_nothing()
    {
        using var s = new Scene(_ => new SceneObject("top").AddComponent<BuildingTopLight>());
        s.Host.Step(3);
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Wires the light field by hand, since the component is given its light through that field.
    /// </summary>
    private static BuildingTopLight Pulse(string name)
    {
        var go = new SceneObject(name);
        var l = go.AddComponent<Light>();
        var p = go.AddComponent<BuildingTopLight>();
        p.light = l;
        return p;
    }
}
