using SDL;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;

namespace Tarnwick.Tests.Audio;

[Collection(DisplayCollection.Name)]
public class SdlAudioOutputTests
{
    private const float RecordSeconds = 2f;
    private const int Segments = 4;

    [Fact]
    public void Recorded_engine_sound_is_not_silent_does_not_clip_and_rises_in_pitch_with_speed()
    {
        string folder = Directory.CreateTempSubdirectory("tarnwick-sound").FullName;
        string file = Path.Combine(folder, "output.raw");
        var scene = new Scene { RethrowComponentExceptions = true };
        new GameObject(scene, "Ears").AddComponent<AudioListener>();
        var car = new GameObject(scene, "Car");
        car.Transform.Position = new Vector3(0, 0, 3);
        var engine = car.AddComponent<AudioSource>();
        VehicleAudio.Setup(engine, 0.7f);
        engine.Clip = Sounds.Engine(BlockType.SmallEngine);
        engine.Loop = true;
        engine.Pitch = 0.65f;
        engine.Play();
        Mixer.Of(scene).Publish();

        SDL_AudioSpec spec;
        try
        {
            SDL_SetHint("SDL_AUDIO_DRIVER", "disk");
            SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", file);
            var log = new MixLog(Mixer.Of(scene));
            using var output = new SdlAudioOutput(scene);
            Assert.True(output.IsPlaying, SDL_GetError());
            spec = output.DeviceSpec;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Paced by what the device has mixed, not the wall clock, which a loaded machine's device thread lags.
            double frames = RecordSeconds * Mixer.OutputRate;
            while (log.FramesMixed < frames && clock.Elapsed < Wall.Patience)
            {
                // The engine pitch of a car speeding up from standstill to top speed.
                float progress = Math.Min(1f, (float)(log.FramesMixed / frames));
                engine.Pitch = 0.65f + 1.45f * progress;
                output.Publish();
                Thread.Sleep(10);
            }
        }
        finally
        {
            SDL_ResetHint("SDL_AUDIO_DRIVER");
            SDL_ResetHint("SDL_AUDIO_DISK_OUTPUT_FILE");
        }

        var left = ReadLeft(File.ReadAllBytes(file), spec);
        Directory.Delete(folder, recursive: true);
        // Skip the silence before the device started to pull the mix.
        float[] recorded = left[DeviceSilence(left)..];
        Assert.True(recorded.Length > spec.freq, $"recorded {recorded.Length} samples at {spec.freq} Hz");
        float peak = 0;
        double energy = 0;
        foreach (float s in recorded)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        double rms = Math.Sqrt(energy / recorded.Length);
        Assert.True(rms > 0.02, $"rms {rms}");
        Assert.True(peak < 0.999f, $"peak {peak}");

        int segment = recorded.Length / Segments;
        var crossings = Enumerable.Range(0, Segments).Select(i => ZeroCrossings(recorded.AsSpan(i * segment, segment))).ToArray();
        for (int i = 1; i < Segments; i++)
            Assert.True(crossings[i] > crossings[i - 1], "zero crossings per segment: " + string.Join(", ", crossings));
    }

    [Fact]
    public void Without_a_sound_device_the_output_says_so_in_one_line_and_stays_silent()
    {
        var lines = new List<string>();
        var scene = new Scene();
        try
        {
            SDL_SetHint("SDL_AUDIO_DRIVER", "no-such-driver");
            using (Log.AddSink((_, line) => { lock (lines) lines.Add(line); }))
            using (var output = new SdlAudioOutput(scene))
            {
                Assert.False(output.IsPlaying);
                output.Publish();
            }
        }
        finally
        {
            SDL_ResetHint("SDL_AUDIO_DRIVER");
        }
        var line = Assert.Single(lines);
        Assert.StartsWith("No sound device: the game plays on without sound (", line);
        Assert.EndsWith(")", line);
    }

    /// <summary>
    /// Which published state the mixer mixed into each stretch of its output, from the first frame on: the disk device
    /// records exactly the frames mixed, so this tells what each recorded sample plays, however late the device ran.
    /// </summary>
    internal sealed class MixLog
    {
        private readonly List<(long Start, int Serial)> runs = [];
        private long mixed;

        public MixLog(Mixer mixer) => mixer.Mixed = (serial, frames) =>
        {
            lock (runs)
            {
                if (runs.Count == 0 || runs[^1].Serial != serial) runs.Add((mixed, serial));
                mixed += frames;
            }
        };

        public long FramesMixed
        {
            get { lock (runs) return mixed; }
        }

        /// <summary>The publish whose state was mixed into the given frame (0: nothing was published yet).</summary>
        public int SerialAt(long frame)
        {
            lock (runs)
            {
                int serial = 0;
                foreach (var run in runs)
                {
                    if (run.Start > frame) break;
                    serial = run.Serial;
                }
                return serial;
            }
        }
    }

    /// <summary>
    /// The samples before the first that is not exactly zero: what a disk device wrote before it pulled the first
    /// mixed frame (a mix with nothing published is exact silence too, and a playing source never is for long).
    /// </summary>
    internal static int DeviceSilence(float[] left) => Math.Max(0, Array.FindIndex(left, s => s != 0f));

    /// <summary>How many frames of sound the disk device has written so far, after its first silence.</summary>
    internal static int Heard(string file, SDL_AudioSpec spec)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var left = ReadLeft(bytes, spec);
        int silence = Array.FindIndex(left, s => s != 0f);
        return silence < 0 ? 0 : left.Length - silence;
    }

    /// <summary>The left channel of the raw interleaved samples the disk device wrote.</summary>
    internal static float[] ReadLeft(byte[] raw, SDL_AudioSpec spec)
    {
        int channels = spec.channels;
        if (spec.format == SDL_AUDIO_F32)
        {
            var all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw.AsSpan(0, raw.Length / 4 * 4)).ToArray();
            return Enumerable.Range(0, all.Length / channels).Select(i => all[i * channels]).ToArray();
        }
        Assert.Equal(SDL_AUDIO_S16, spec.format);
        var shorts = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(raw.AsSpan(0, raw.Length / 2 * 2)).ToArray();
        return Enumerable.Range(0, shorts.Length / channels).Select(i => shorts[i * channels] / 32768f).ToArray();
    }

    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int n = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        return n;
    }
}
