using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

public class VehicleAudioTests
{
    /// <summary>A car reduced to what its sound reads, facing +z.</summary>
    private sealed class StandInCar : Component, IAudibleVehicle
    {
        public bool HasChassis { get; set; } = true;
        public Vector3 Velocity { get; set; }
        public Vector3 Forward => Vector3.Forward;
        public Vector3 Right => Vector3.Right;
        public BlockType MainEngine { get; set; } = BlockType.SmallEngine;
        public bool Proxy { get; set; }
        public bool Locked { get; set; }
        public float Pedal { get; set; }
        public bool Handbrake { get; set; }
        public int GroundedWheels => Wheels.Count(w => w.Grounded);
        /// <summary>
        /// The defaults describe a car at rest: four wheels on concrete, without slip. Tests change
        /// these objects in place, and Wheels and GroundedWheels show the change at once.
        /// </summary>
        public List<Wheel> WheelList { get; } = [new(), new(), new(), new()];
        public IReadOnlyList<IAudibleWheel> Wheels => WheelList;
    }

    private sealed class Wheel : IAudibleWheel
    {
        public bool Grounded { get; set; } = true;
        public float SlipLateral { get; set; }
        public SurfaceType Surface { get; set; } = SurfaceType.Concrete;
    }

    private static (HeadlessHost Host, StandInCar Car, VehicleAudio Audio) Build(BlockType engine = BlockType.SmallEngine)
    {
        // Rethrowing makes an exception inside a component fail the test.
        var scene = new Scene { RethrowComponentExceptions = true };
        new GameObject(scene, "Camera").AddComponent<Camera>();
        var root = new GameObject(scene, "Car");
        var car = root.AddComponent<StandInCar>();
        car.MainEngine = engine;
        var audio = root.AddComponent<VehicleAudio>();
        // One host step is a sixtieth of a second.
        return (new HeadlessHost(scene, 1f / 60f), car, audio);
    }

    [Fact]
    public void A_standing_car_idles_with_its_tyres_and_rumble_silent()
    {
        var (host, _, audio) = Build();
        host.Step(1);
        Assert.Equal(0f, audio.Throttle);
        Assert.Equal(0.18f, audio.Rpm, 5);
        Assert.Equal(0.911f, audio.EngineSource.Pitch, 4);
        // 0.27184 is 0.22 + 0.48 × 0.6 × 0.18, where 0.18 is the idle rpm.
        Assert.Equal(0.27184f, audio.EngineSource.Volume, 4);
        Assert.True(audio.EngineSource.IsPlaying);
        Assert.False(audio.TiresSource.IsPlaying);
        Assert.False(audio.RollingSource.IsPlaying);
        // Build adds a camera but no listener, so one must have appeared by itself.
        // SingleOrDefault throws if there are two.
        Assert.NotNull(host.Scene.ComponentsOf<AudioListener>().SingleOrDefault());
        Assert.All(new[] { audio.EngineSource, audio.TiresSource, audio.RollingSource, audio.BangSource }, s =>
        {
            Assert.Equal(1f, s.SpatialBlend);
            Assert.Equal(4f, s.MinDistance);
            Assert.Equal(90f, s.MaxDistance);
            Assert.Equal(0.3f, s.DopplerLevel);
        });
        Assert.Same(Sounds.Engine(BlockType.SmallEngine), audio.EngineSource.Clip);
    }

    [Theory]
    // rpm settles at 0.18 + 0.6 × how far the engine has climbed through the gear.
    [InlineData(7.75f, 1, 0.0909f)]
    [InlineData(7.7f, 0, 0.9032f)]
    [InlineData(40f, 3, 1f)]
    [InlineData(-12f, 1, 0.5894f)]
    public void The_engine_climbs_through_each_gear_and_drops_back_at_a_change(float forwardSpeed, int gear, float inGear)
    {
        // The first two rows straddle a gear change: at 7.7 m/s rpm is about 0.722, at 7.75 m/s it
        // has dropped to 0.235 in the next gear. At 40 m/s the climb is held at 1, and driving
        // backwards climbs the gears too.
        var (host, car, audio) = Build();
        car.Velocity = new Vector3(0, 0, forwardSpeed);
        host.RunFor(1f);
        Assert.Equal(gear, audio.Gear);
        Assert.Equal(0.18f + 0.6f * inGear, audio.Rpm, 3);
    }

    [Theory]
    [InlineData(BlockType.V8Engine, false, false, 0.27184f)]
    [InlineData(BlockType.SmallEngine, true, false, 0.27184f * 0.6f)]
    [InlineData(BlockType.SmallEngine, true, true, 0.22f + 0.48f * 0.7f)]
    public void Engine_volume_is_lowered_while_locked_and_a_network_copy_runs_at_set_throttle(BlockType engine, bool locked, bool proxy, float volume)
    {
        // A pedal at -1 adds no engine volume, so the first row stays at idle level and the second
        // is 0.6 of it. The last row is both locked and a proxy: it ignores the pedal and is not
        // lowered, giving 0.22 + 0.48 × 0.7 = 0.556.
        var (host, car, audio) = Build(engine);
        car.Locked = locked;
        car.Proxy = proxy;
        car.Pedal = -1f;
        // 2 m/s sideways: no gear climb, and no squeal below the 1.8 m/s threshold.
        car.Velocity = new Vector3(proxy ? 2f : 0f, 0, 0);
        host.RunFor(1f);
        if (proxy) Assert.Equal(0.7f, audio.Throttle);
        Assert.Equal(volume, audio.EngineSource.Volume, 4);
    }

    [Fact]
    public void An_airborne_engine_revs_free_and_a_hard_landing_thuds()
    {
        var (host, car, audio) = Build();
        car.Pedal = 1f;
        foreach (var w in car.WheelList) w.Grounded = false;
        car.Velocity = new Vector3(0, -14f, 0);
        host.RunFor(1f);
        Assert.Equal(1f, audio.Rpm, 4);
        Assert.False(audio.RollingSource.IsPlaying);
        Assert.Null(audio.LastImpact);
        foreach (var w in car.WheelList) w.Grounded = true;
        // The speed is already zero in the step that lands, so the thud depends on what the audio
        // kept from the fall. The expected volume is 0.925, and the clip is Thud even at this
        // strength.
        car.Velocity = Vector3.Zero;
        host.Step(1);
        var impact = Assert.NotNull(audio.LastImpact);
        Assert.Same(Sounds.Thud, impact.Clip);
        Assert.Equal(0.25f + 0.75f * 0.9f, impact.VolumeScale, 4);
        Assert.Equal(0f, audio.AirTime);
    }

    [Theory]
    [InlineData(1.4f, null, 0f)]
    [InlineData(8f, "Thud", 0.5f)]
    [InlineData(8.1f, "Crunch", 0.50625f)]
    public void Contacts_make_impacts_by_their_speed(float relativeSpeed, string? clip, float strength)
    {
        // Strength is the speed divided by 16, so 8 m/s gives 0.5 and a volume of 0.625. Exactly 8
        // m/s is still a thud, and 1.4 m/s is too slow to sound. Pitch varies by up to 15 percent
        // either way, hence the range; a crunch is centred on 0.9.
        var (host, _, audio) = Build();
        host.Step(1);
        audio.Contact(relativeSpeed);
        if (clip == null)
        {
            Assert.Null(audio.LastImpact);
            return;
        }
        var impact = Assert.NotNull(audio.LastImpact);
        Assert.Equal(clip, impact.Clip.Name);
        Assert.Equal(0.25f + 0.75f * strength, impact.VolumeScale, 4);
        float scale = clip == "Crunch" ? 0.9f : 1f;
        Assert.InRange(impact.Pitch, 0.85f * scale, 1.15f * scale);
    }

    [Fact]
    public void Two_impacts_within_a_tenth_of_a_second_play_one_sound()
    {
        var (host, _, audio) = Build();
        host.Step(1);
        // The second contact comes about 0.05 s after the first and leaves LastImpact unchanged.
        // The third, about 0.11 s after it, is past the limit and replaces it.
        audio.Contact(10f);
        var first = audio.LastImpact;
        host.RunFor(0.05f);
        audio.Contact(10f);
        Assert.Equal(first, audio.LastImpact);
        host.RunFor(0.06f);
        audio.Contact(10f);
        Assert.NotEqual(first, audio.LastImpact);
    }

    [Theory]
    // Sliding 6 m/s on concrete: level (6 − 1.8) × 0.25 = 1.05 → 1, volume 0.6, pitch 0.85 + 0.4 × 0.6.
    [InlineData(6f, SurfaceType.Concrete, 0.6f, 1.09f)]
    [InlineData(6f, SurfaceType.Dirt, 0.35f, 1.09f)]
    [InlineData(3f, SurfaceType.Concrete, 0.18f, 0.97f)]
    public void Tyres_squeal_by_sideways_slide_and_ground(float slip, SurfaceType surface, float volume, float pitch)
    {
        var (host, car, audio) = Build();
        car.Velocity = new Vector3(0, 0, 10f);
        // The slip is negative to show that its direction does not matter. The slipping wheel
        // stays on concrete while another changes surface, so a single wheel on dirt is enough to
        // lower the squeal from 0.6 to 0.35. Pitch follows slip / 10 and ignores the ground: 3 m/s
        // gives 0.85 + 0.4 × 0.3 = 0.97.
        car.WheelList[1].SlipLateral = -slip;
        car.WheelList[2].Surface = surface;
        host.Step(2);
        Assert.True(audio.TiresSource.IsPlaying);
        Assert.Equal(volume, audio.TiresSource.Volume, 4);
        Assert.Equal(pitch, audio.TiresSource.Pitch, 4);
        // Rolling at 10 m/s: k = 10/28.
        float k = 10f / 28f;
        Assert.Equal(k * (surface == SurfaceType.Concrete ? 0.35f : 0.55f), audio.RollingSource.Volume, 4);
    }

    [Fact]
    public void Hard_braking_and_the_handbrake_make_the_tyres_squeal()
    {
        var (host, car, audio) = Build();
        car.Velocity = new Vector3(0, 0, 10f);
        car.Pedal = -1f;
        host.Step(1);
        // The wheels have no slip here; hard braking counts as a 4 m/s slide, giving level 0.55
        // and volume 0.33.
        Assert.Equal(Math.Clamp((4f - 1.8f) * 0.25f, 0, 1) * 0.6f, audio.TiresSource.Volume, 4);
        // The pedal is released first so that the handbrake acts alone. It counts as a 5 m/s
        // slide: level 0.8, volume 0.48.
        car.Pedal = 0f;
        car.Handbrake = true;
        host.Step(1);
        Assert.Equal(Math.Clamp((5f - 1.8f) * 0.25f, 0, 1) * 0.6f, audio.TiresSource.Volume, 4);
    }

    [Fact]
    public void A_car_without_its_chassis_is_silent_that_frame()
    {
        var (host, car, audio) = Build();
        car.HasChassis = false;
        car.Pedal = 1f;
        host.Step(5);
        Assert.False(audio.EngineSource.IsPlaying);
        // Rpm keeps its starting value of 0.15, below the idle 0.18, despite the full pedal:
        // without a chassis the engine is not updated.
        Assert.Equal(0.15f, audio.Rpm);
    }
}
