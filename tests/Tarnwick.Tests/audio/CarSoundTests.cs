using SDL;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;

namespace Tarnwick.Tests.Audio;

/// <summary>The starter car's own sound, heard from a camera following it while it speeds up at full throttle.</summary>
[Collection(DisplayCollection.Name)]
public class CarSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float WindowSeconds = 0.25f;

    /// <summary>A scene with the starter car on flat ground and a listening camera that follows it.</summary>
    private sealed class Drive
    {
        public readonly Scene Scene;
        public readonly VehicleBody Car;
        public readonly AudioSource Engine;
        private readonly Transform camera;

        public Drive()
        {
            Assert.False(Application.Headless);
            Scene = HandlingBench.FlatScene();
            var eye = new GameObject(Scene, "Camera");
            eye.AddComponent<Camera>();
            eye.AddComponent<AudioListener>();
            camera = eye.Transform;
            Car = VehicleBody.Spawn(Scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, -1800f), Quaternion.Identity);
            var audio = Car.GetComponent<VehicleAudio>();
            Assert.NotNull(audio);
            // The engine loop is the source that plays the engine clip.
            Engine = Car.GameObject.GetComponents<AudioSource>().Single(s => s.Clip == Sounds.Engine(Car.MainEngine));
            Follow();
        }

        /// <summary>One physics step of game time, the pedal down, the camera 6 m behind and 2 m above.</summary>
        public void Step()
        {
            Car.Pedal = 1f;
            Scene.Frame(Clock.FixedStep);
            Follow();
        }

        private void Follow()
        {
            var car = Car.Transform;
            camera.SetPose(car.Position - car.Forward * 6f + Vector3.Up * 2f, Quaternion.LookRotation(car.Forward, Vector3.Up));
        }

        public float ForwardSpeed => Vector3.Dot(Car.Body!.Velocity, Car.Transform.Forward);
    }

    /// <summary>A window of the recording with the car's state while it was mixed.</summary>
    private readonly record struct Window(float Time, float Speed, float EnginePitch, float Rms, float Peak, float CrossingsPerSecond);

    [Fact]
    public void The_mixed_sound_of_a_car_speeding_up_is_audible_unclipped_and_its_engine_note_rises_with_speed()
    {
        // The mixer is pulled in step with the game clock: every physics step mixes exactly that step's length of sound.
        var drive = new Drive();
        var mixer = Mixer.Of(drive.Scene);
        int frames = (int)(Mixer.OutputRate * Clock.FixedStep);
        var buffer = new float[frames * Mixer.Channels];
        var left = new List<float>();
        var speeds = new List<(float Speed, float Pitch)>();
        for (int step = 0; step < HandlingBench.StepsFor(8f); step++)
        {
            drive.Step();
            mixer.Publish();
            mixer.Mix(buffer);
            for (int i = 0; i < frames; i++) left.Add(buffer[i * Mixer.Channels]);
            speeds.Add((drive.ForwardSpeed, drive.Engine.Pitch));
        }
        var windows = Windows(left.ToArray(), Mixer.OutputRate, i =>
        {
            int step = Math.Min(speeds.Count - 1, i / frames);
            return speeds[step];
        });
        output.WriteLine(Describe(windows));
        CheckLevels(windows);
        CheckNoteFollowsSpeed(windows);
        Assert.True(windows[^1].Speed > 2 * VehicleAudio.TopSpeed / VehicleAudio.Gears, Describe(windows));
    }

    [Fact]
    public void The_sound_device_plays_the_car_speeding_up_audible_unclipped_and_rising_in_pitch()
    {
        // The device plays on its own thread at its own pace, which on a loaded machine lags the wall clock: the game
        // runs paced to the frames the mixer has mixed, and each window is labelled with the state mixed into it.
        const float RecordSeconds = 1.8f;
        string folder = Directory.CreateTempSubdirectory("tarnwick-car-sound").FullName;
        string file = Path.Combine(folder, "output.raw");
        var drive = new Drive();
        var mixer = Mixer.Of(drive.Scene);
        var log = new SdlAudioOutputTests.MixLog(mixer);
        // What each publish handed over, by its serial (index 0: nothing published yet).
        var published = new List<(float Speed, float Pitch)> { (0f, 0f) };
        // The engine plays from the device's first mixed frame on, so the device's own start-up silence is all the
        // silence at the head of the recording.
        drive.Step();
        Assert.True(drive.Engine.IsPlaying);
        mixer.Publish();
        published.Add((drive.ForwardSpeed, drive.Engine.Pitch));
        SDL_AudioSpec spec;
        try
        {
            SDL_SetHint("SDL_AUDIO_DRIVER", "disk");
            SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", file);
            using var device = new SdlAudioOutput(drive.Scene);
            Assert.True(device.IsPlaying, SDL_GetError());
            spec = device.DeviceSpec;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double played = Clock.FixedStep;
            // Until the device has played the time, however long a loaded machine takes for it.
            while (SdlAudioOutputTests.Heard(file, spec) < RecordSeconds * spec.freq && clock.Elapsed < Wall.Patience)
            {
                while (played < (double)log.FramesMixed / Mixer.OutputRate)
                {
                    drive.Step();
                    played += Clock.FixedStep;
                }
                device.Publish();
                published.Add((drive.ForwardSpeed, drive.Engine.Pitch));
                Thread.Sleep(5);
            }
        }
        finally
        {
            SDL_ResetHint("SDL_AUDIO_DRIVER");
            SDL_ResetHint("SDL_AUDIO_DISK_OUTPUT_FILE");
        }
        Assert.Equal(published.Count - 1, mixer.Published);
        var left = SdlAudioOutputTests.ReadLeft(File.ReadAllBytes(file), spec);
        Directory.Delete(folder, recursive: true);
        Assert.True(left.Length > spec.freq, $"recorded {left.Length} samples at {spec.freq} Hz");
        // The device writes silence until it starts to pull the mix; from then on it writes every mixed frame in order.
        left = left[SdlAudioOutputTests.DeviceSilence(left)..];
        Assert.True(log.SerialAt(0) > 0);
        long FrameOf(int sample) => (long)((double)sample * Mixer.OutputRate / spec.freq);
        var windows = Windows(left, spec.freq, i => published[log.SerialAt(FrameOf(i))]);
        Assert.True(windows.Length >= 6, Describe(windows));
        output.WriteLine(FormattableString.Invariant($"device {spec.freq} Hz, {spec.channels} channels, format {spec.format}"));
        output.WriteLine(Describe(windows));
        CheckLevels(windows);
        CheckNoteFollowsSpeed(windows);
    }

    private static void CheckLevels(Window[] windows)
    {
        Assert.All(windows, w => Assert.True(w.Rms > 0.02f, Describe(windows)));
        Assert.All(windows, w => Assert.True(w.Peak < 1f, Describe(windows)));
    }

    // The engine loop's fundamental is 70 Hz at pitch 1, so its note crosses zero 140 × pitch times a second. The note
    // climbs with speed through each gear and drops back at a change of gear: within every gear the count rises.
    private static void CheckNoteFollowsSpeed(Window[] windows)
    {
        Assert.All(windows, w => Assert.InRange(w.CrossingsPerSecond, 0.9f * 140f * w.EnginePitch, 1.1f * 140f * w.EnginePitch));
        const float GearSpan = VehicleAudio.TopSpeed / VehicleAudio.Gears;
        int gearsSeen = 0;
        foreach (var gear in windows.GroupBy(w => (int)(w.Speed / GearSpan)))
        {
            // Leave out the windows at a change of gear, which mix the notes on both sides of it.
            var inGear = gear.Skip(1).SkipLast(1).ToArray();
            if (inGear.Length < 3) continue;
            gearsSeen++;
            Assert.True(inGear[^1].CrossingsPerSecond > 1.15f * inGear[0].CrossingsPerSecond, Describe(windows));
            Assert.True(inGear[^1].Speed > inGear[0].Speed);
        }
        Assert.True(gearsSeen >= 1, Describe(windows));
    }

    private static Window[] Windows(float[] samples, int rate, Func<int, (float Speed, float Pitch)> stateAt)
    {
        int length = (int)(rate * WindowSeconds);
        var low = LowPass(LowPass(samples, rate, 200f), rate, 200f);
        var result = new List<Window>();
        for (int start = 0; start + length <= samples.Length; start += length)
        {
            var span = samples.AsSpan(start, length);
            double energy = 0;
            float peak = 0;
            foreach (float s in span)
            {
                energy += s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            var (speed, pitch) = stateAt(start + length / 2);
            result.Add(new Window((float)start / rate, speed, pitch, (float)Math.Sqrt(energy / length), peak,
                ZeroCrossings(low.AsSpan(start, length)) / WindowSeconds));
        }
        return [.. result];
    }

    // Two poles at 200 Hz keep the engine's fundamental and drop its harmonics and most of the rumble's hiss.
    private static float[] LowPass(float[] samples, int rate, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        var result = new float[samples.Length];
        float y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y1 += (samples[i] - y1) * a;
            y2 += (y1 - y2) * a;
            result[i] = y2;
        }
        return result;
    }

    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int n = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        return n;
    }

    private static string Describe(Window[] windows) => string.Join("\n", windows.Select(w => FormattableString.Invariant(
        $"{w.Time:F2}s speed {w.Speed:F1} m/s pitch {w.EnginePitch:F3} rms {w.Rms:F3} peak {w.Peak:F3} crossings/s {w.CrossingsPerSecond:F0}")));
}
