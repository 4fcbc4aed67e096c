/*
 * Checks the mixer's output as numbers, with no sound device. Each test builds a Rig, a scene with
 * a listener at the origin, adds sources playing synthetic clips, and pulls interleaved stereo
 * frames to compare with computed levels. A change to a source or the listener is followed by a
 * new pull, because Pull publishes the scene before it mixes. The helpers below make clips whose
 * output is easy to predict and measure one channel of the result.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Audio;

public class MixerTests
{
    private const int Rate = Mixer.OutputRate;

    private sealed class Rig
    {
        public readonly Scene Scene = new() { RethrowComponentExceptions = true };
        public readonly AudioListener Listener;

        public Rig()
        {
            Listener = new GameObject(Scene, "Ears").AddComponent<AudioListener>();
        }

        public Mixer Mixer => Mixer.Of(Scene);

        /// <summary>
        /// The source is returned unstarted, so a test can still set distances, volume or pitch
        /// before it calls Play. Looping is the default so that the clip cannot run out during a
        /// pull.
        /// </summary>
        public AudioSource Source(AudioClip clip, Vector3 position, float spatialBlend = 1f, bool loop = true)
        {
            var o = new GameObject(Scene, "Speaker");
            o.Transform.Position = position;
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.SpatialBlend = spatialBlend;
            return s;
        }

        /// <summary>Publishes and pulls the given number of stereo frames.</summary>
        public float[] Pull(int frames)
        {
            // Published once per pull, so all pieces of the buffer are mixed from the same
            // published state.
            Mixer.Publish();
            var buffer = new float[frames * 2];
            // Pulled in device-sized pieces, as the output does.
            for (int start = 0; start < buffer.Length; start += 512 * 2)
                Mixer.Mix(buffer.AsSpan(start, Math.Min(512 * 2, buffer.Length - start)));
            return buffer;
        }
    }

    /// <summary>
    /// On a flat signal each output sample is simply the value times the gain, so levels can be
    /// read from single samples.
    /// </summary>
    private static AudioClip Constant(float value, int samples, int rate = Rate) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>
    /// The clip lasts exactly one second, so a whole number of hertz ends on a full cycle and loops
    /// without a jump.
    /// </summary>
    private static AudioClip Sine(float hz, float amplitude, int rate = Rate) =>
        AudioClip.Create("sine", Enumerable.Range(0, rate).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate)).ToArray(), rate);

    private static float[] Channel(float[] interleaved, int channel) =>
        Enumerable.Range(0, interleaved.Length / 2).Select(i => interleaved[2 * i + channel]).ToArray();

    /// <summary>
    /// Needs at least two samples; with fewer it throws.
    /// </summary>
    private static float LargestStep(float[] samples) =>
        Enumerable.Range(1, samples.Length - 1).Max(i => MathF.Abs(samples[i] - samples[i - 1]));

    /// <summary>
    /// Zero counts as positive, so a crossing is a change between negative and not negative. A sine
    /// gives two per cycle.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int n = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        return n;
    }

    [Theory]
    // A 0.5 level jumping by 0.8 of full volume would step by 0.28 at once without the glide.
    [InlineData("volume", 0.005f)]
    [InlineData("stop", 0.005f)]
    // A 440 → 880 Hz sine of level 0.5 × 0.707 never steps by more than 2π·880·0.354/48000 ≈ 0.041.
    [InlineData("pitch", 0.043f)]
    public void A_live_change_glides_without_a_jump_in_the_output(string change, float bound)
    {
        var rig = new Rig();
        // Pitch cannot be heard on a constant, so that case needs a sine; for the others a
        // constant makes any step come from the gain alone.
        var clip = change == "pitch" ? Sine(440, 0.5f) : Constant(0.5f, Rate);
        var source = rig.Source(clip, Vector3.Zero, spatialBlend: 0f);
        source.Volume = change == "volume" ? 0.2f : 1f;
        source.Play();
        var before = rig.Pull(4800);
        // A new row needs a case here and in the switch below, or it checks nothing but the step
        // bound.
        switch (change)
        {
            case "volume": source.Volume = 1f; break;
            case "stop": source.Stop(); break;
            case "pitch": source.Pitch = 2f; break;
        }
        var after = rig.Pull(9600);
        // Both pulls are joined so that a jump right at the seam, where the change takes effect,
        // is measured too.
        var left = Channel([.. before, .. after], 0);
        Assert.True(LargestStep(left) <= bound, $"largest step {LargestStep(left)}");

        // Skips the first 0.1 s after the change, leaving the glide time to finish.
        var settled = Channel(after, 0).AsSpan(4800);
        switch (change)
        {
            case "volume": Assert.Equal(0.5f * MathF.Sqrt(0.5f), settled[^1], 3); break;
            case "stop": Assert.Equal(0f, settled[^1]); Assert.False(source.IsPlaying); break;
            // 880 Hz crosses zero 1760 times a second: 176 in the last 0.1 s.
            case "pitch": Assert.InRange(ZeroCrossings(settled), 170, 182); break;
        }
    }

    [Theory]
    // Listener at the origin facing +z; constant-power pan and minimum ÷ distance beyond the 4 m minimum.
    [InlineData(4, 0, 0, 0f, 1f)]
    [InlineData(-4, 0, 0, 1f, 0f)]
    [InlineData(0, 0, 4, 0.70710677f, 0.70710677f)]
    [InlineData(0, 0, 8, 0.35355338f, 0.35355338f)]
    [InlineData(2, 0, 0, 0f, 1f)]
    [InlineData(0, 3, 3, 0.6666667f, 0.6666667f)]
    [InlineData(6, 0, 6, 0.107487f, 0.458987f)]
    // Beyond the 90 m maximum the fall-off holds at 4 / 90.
    [InlineData(0, 0, 200, 0.031427f, 0.031427f)]
    public void Positional_sources_fall_off_with_distance_and_pan_to_their_side(float x, float y, float z, float left, float right)
    {
        var rig = new Rig();
        // At half level, clear of the limiter's ceiling.
        var source = rig.Source(Constant(0.5f, Rate), new Vector3(x, y, z));
        // Worked for (6, 0, 6): the distance is 8.49, so the gain is 4 / 8.49 = 0.471. The
        // sideways share 6 / 8.49 = 0.707 puts the pan angle at 1.707 × 45° = 76.8°, whose cosine
        // 0.228 and sine 0.974 give 0.107 left and 0.459 right.
        source.MinDistance = 4f;
        source.MaxDistance = 90f;
        source.Play();
        var output = rig.Pull(4800);
        // The last frame is read, left then right, and doubled to undo the clip's level of 0.5.
        Assert.Equal(left, 2 * output[^2], 3);
        Assert.Equal(right, 2 * output[^1], 3);
    }

    [Fact]
    public void Panning_follows_the_listener_turning_and_linear_roll_off_reaches_silence_at_the_maximum()
    {
        var rig = new Rig();
        // A quarter turn puts the source, still on +z, fully to the listener's left.
        rig.Listener.Transform.Rotation = Quaternion.Euler(new Vector3(0, 90, 0));
        var ahead = rig.Source(Constant(0.5f, Rate), new Vector3(0, 0, 10));
        ahead.MinDistance = 10;
        ahead.Play();
        var output = rig.Pull(4800);
        Assert.True(output[^2] > 0.45f && output[^1] < 1e-3f, $"left {output[^2]} right {output[^1]}");

        // Halfway to the maximum the linear gain is 1 - 10 / 20 = 0.5, so the left channel carries
        // 0.5 × 0.5 = 0.25.
        ahead.Rolloff = AudioRolloff.Linear;
        ahead.MinDistance = 0;
        ahead.MaxDistance = 20;
        output = rig.Pull(4800);
        Assert.Equal(0.25f, output[^2], 3);
        ahead.Transform.Position = new Vector3(0, 0, 25);
        output = rig.Pull(4800);
        Assert.Equal(0f, output[^2], 3);
    }

    [Fact]
    public void A_clip_without_loop_ends_and_stops_playing_while_a_looped_one_goes_on()
    {
        var rig = new Rig();
        var once = rig.Source(Constant(0.5f, 1000), Vector3.Zero, spatialBlend: 0f, loop: false);
        once.Play();
        var output = Channel(rig.Pull(3000), 0);
        Assert.True(output[900] > 0.3f);
        Assert.All(output[1001..], s => Assert.Equal(0f, s));
        // Pull published before the clip's end was mixed, so another publish comes before
        // IsPlaying is read.
        rig.Mixer.Publish();
        Assert.False(once.IsPlaying);

        once.Loop = true;
        once.Play();
        output = Channel(rig.Pull(3000), 0);
        Assert.True(output[2999] > 0.3f);
        rig.Mixer.Publish();
        Assert.True(once.IsPlaying);
    }

    [Fact]
    public void One_shots_play_once_on_a_silent_source_overlap_and_are_resampled_by_clip_rate_and_pitch()
    {
        var rig = new Rig();
        // Play is never called on this source, so its own clip must add nothing to the shots.
        var source = rig.Source(Constant(0.5f, 10), Vector3.Zero, spatialBlend: 0f);
        // 1000 samples at 24 kHz last 2000 output frames at pitch 1, 1000 at pitch 2.
        var shot = Constant(0.25f, 1000, Rate / 2);
        source.Pitch = 2f;
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        var output = Channel(rig.Pull(3000), 0);
        // Both shots sound together: one alone would give 0.18 or 0.09 here.
        Assert.InRange(output[900], 0.25f, 0.27f);
        Assert.All(output[1001..], s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_limiter_keeps_many_loud_sources_inside_full_scale()
    {
        var rig = new Rig();
        for (int i = 0; i < 100; i++)
        {
            // Spreads the sines from 50 to 743 Hz, alternating right and left, with every third
            // one unpositioned.
            var s = rig.Source(Sine(50 + 7 * i, 1f), new Vector3(i % 2 == 0 ? 1 : -1, 0, 1), spatialBlend: i % 3 == 0 ? 0f : 1f);
            s.Play();
        }
        var output = rig.Pull(Rate);
        Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        // Guards against passing the range check with a mix that is merely silent or very quiet.
        Assert.True(output.Max(MathF.Abs) > 0.5f, "the limited mix is still loud");
    }

    [Fact]
    public void Without_a_listener_the_mix_is_silent()
    {
        var rig = new Rig();
        var source = rig.Source(Constant(0.5f, Rate), Vector3.Zero);
        source.Play();
        rig.Listener.Destroy();
        // Runs a scene frame after the destroy and before the pull. The source still plays, so the
        // silence comes from the missing listener.
        rig.Scene.Frame(0.01f);
        Assert.All(rig.Pull(2000), s => Assert.Equal(0f, s));
    }
}
