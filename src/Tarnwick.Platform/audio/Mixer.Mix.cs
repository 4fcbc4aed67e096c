/*
 * Turns the newest snapshot of source states into limited stereo frames. Each Mix takes that
 * snapshot and the queued one-shots under the lock, adds the slot voices and one-shot voices into
 * a cleared buffer, then limits the sum. Three state arrays trade places by reference: Publish
 * fills back and swaps it with pending, TakeSnapshot swaps pending with front, so the lock covers
 * no mixing. Voices carry position, gains and step from one callback to the next, and finished
 * plays are reported to CollectEnd through endedSerials.
 */
namespace Tarnwick.Platform;

// The audio thread's side: everything here runs in the output callback, so it allocates nothing.
public sealed partial class Mixer
{
    /// <summary>
    /// Share of the remaining gap closed per output frame: after RampSeconds a gain or step has
    /// covered 1 − 1/e, about 63 %, of the way to its target.
    /// </summary>
    private static readonly float rampCoefficient = 1f - (float)Math.Exp(-1.0 / (RampSeconds * OutputRate));
    private static readonly float limiterRelease = 1f - (float)Math.Exp(-1.0 / (LimiterReleaseSeconds * OutputRate));

    /// <summary>
    /// Per slot, the serial of the last play that ran to its end. MixSource writes it and
    /// CollectEnd reads it without the lock, hence the Volatile calls; 0 means none, as serials
    /// start at 1.
    /// </summary>
    private readonly int[] endedSerials = new int[MaxSources];
    private readonly OneShotRequest[] oneShotQueue = new OneShotRequest[OneShotQueueCapacity];
    private readonly Voice[] voices = new Voice[MaxSources];
    private readonly Voice[] oneShots = new Voice[MaxOneShots];
    private SourceState[] pending;
    private SourceState[] front;
    /// <summary>
    /// Set by Publish, cleared by TakeSnapshot: without it, a second Mix before the next Publish
    /// would swap the older array back to the front.
    /// </summary>
    private bool pendingFresh;
    private int queueStart, queueCount;
    private float limiterGain = 1f;
    private int pendingSerial, frontSerial;

    /// <summary>
    /// Called on the audio thread after each mix with the <see cref="Published"/> count whose state it mixed (0 before
    /// the first publish) and its length in frames: lets a recording tell which published state each stretch plays.
    /// </summary>
    public Action<int, int>? Mixed { get; set; }

    /// <summary>Fills interleaved stereo frames (left, right, …) at <see cref="OutputRate"/> from the latest snapshot.</summary>
    public void Mix(Span<float> interleaved)
    {
        TakeSnapshot();
        // Voices add to the buffer, so old contents must go first.
        interleaved.Clear();
        int frames = interleaved.Length / Channels;
        for (int slot = 0; slot < MaxSources; slot++) MixSource(slot, interleaved, frames);
        for (int i = 0; i < MaxOneShots; i++) MixOneShot(ref oneShots[i], interleaved, frames);
        Limit(interleaved, frames);
        Mixed?.Invoke(frontSerial, frames);
    }

    private void TakeSnapshot()
    {
        lock (gate)
        {
            if (pendingFresh)
            {
                (front, pending) = (pending, front);
                frontSerial = pendingSerial;
                pendingFresh = false;
            }
            // Drained after the swap, so that StartOneShot reads the state published together with
            // the request.
            while (queueCount > 0)
            {
                StartOneShot(oneShotQueue[queueStart]);
                oneShotQueue[queueStart] = default;
                queueStart = (queueStart + 1) % OneShotQueueCapacity;
                queueCount--;
            }
        }
    }

    /// <summary>Called under the lock by <see cref="Publish"/>; a full queue drops the newest one-shot.</summary>
    private void EnqueueOneShot(OneShotRequest request)
    {
        if (queueCount == OneShotQueueCapacity) return;
        oneShotQueue[(queueStart + queueCount) % OneShotQueueCapacity] = request;
        queueCount++;
    }

    /// <summary>
    /// Claims the first idle voice; when all are busy the request is lost. The gains start at 0 and
    /// glide up, but the step is set at once so the pitch does not slide in. If the source has
    /// already left its slot, the step assumes pitch 1 and MixOneShot aims the gains at 0.
    /// </summary>
    private void StartOneShot(in OneShotRequest request)
    {
        ref var state = ref front[request.Slot];
        for (int i = 0; i < MaxOneShots; i++)
        {
            ref var v = ref oneShots[i];
            if (v.Active) continue;
            v = new Voice
            {
                Active = true,
                SourceId = request.SourceId,
                Slot = request.Slot,
                Samples = request.Samples,
                ClipRate = request.ClipRate,
                VolumeScale = request.VolumeScale,
                Step = state.Id == request.SourceId ? StepOf(state.PitchFactor, request.ClipRate) : StepOf(1f, request.ClipRate),
            };
            return;
        }
    }

    private void MixSource(int slot, Span<float> output, int frames)
    {
        ref var state = ref front[slot];
        ref var v = ref voices[slot];
        // A slot with a new occupant gets a blank voice, so nothing of the previous position,
        // gains or serial carries over.
        if (state.Id != v.SourceId) v = new Voice { SourceId = state.Id, Slot = slot };
        // The serial changes only with Play, so a source that keeps playing is not restarted at
        // each callback. Samples are picked up only here: another clip assigned during a play is
        // heard from the next Play on.
        if (state.Playing && state.Serial != v.Serial)
        {
            // A new play starts at the clip's beginning with its pitch set at once; only the gains glide in.
            v.Active = true;
            v.Serial = state.Serial;
            v.Samples = state.Samples;
            v.ClipRate = state.ClipRate;
            v.Position = 0;
            v.Step = StepOf(state.PitchFactor, state.ClipRate);
            v.VolumeScale = 1f;
        }
        if (!v.Active) return;
        // A stopped source is still rendered, toward gain 0, until both gains are below Silence:
        // it fades instead of being cut.
        float left = state.Playing ? state.GainLeft : 0f;
        float right = state.Playing ? state.GainRight : 0f;
        bool ended = Render(ref v, output, frames, left, right, StepOf(state.PitchFactor, v.ClipRate), state.Loop);
        if (ended) Volatile.Write(ref endedSerials[slot], v.Serial);
        if (ended || (!state.Playing && v.GainLeft < Silence && v.GainRight < Silence)) v.Active = false;
    }

    /// <summary>
    /// While the ids match, the one-shot follows its source's gains and pitch; Playing is not
    /// consulted, so Stop does not end it. Once the slot is empty or reused, it fades out at its
    /// last step rather than jump to another source's position.
    /// </summary>
    private void MixOneShot(ref Voice v, Span<float> output, int frames)
    {
        if (!v.Active) return;
        ref var state = ref front[v.Slot];
        bool owned = state.Id == v.SourceId;
        float left = owned ? state.GainLeft * v.VolumeScale : 0f;
        float right = owned ? state.GainRight * v.VolumeScale : 0f;
        float step = owned ? StepOf(state.PitchFactor, v.ClipRate) : v.Step;
        bool ended = Render(ref v, output, frames, left, right, step, loop: false);
        if (ended || (!owned && v.GainLeft < Silence && v.GainRight < Silence)) v = default;
    }

    /// <summary>Adds one voice into the output, gliding its gains and step toward the targets; true when a clip without loop ended.</summary>
    private static bool Render(ref Voice v, Span<float> output, int frames, float targetLeft, float targetRight, float targetStep, bool loop)
    {
        var samples = v.Samples;
        if (samples == null || samples.Length == 0) return true;
        int length = samples.Length;
        double position = v.Position;
        float gainLeft = v.GainLeft, gainRight = v.GainRight, step = v.Step;
        float ramp = rampCoefficient;
        bool ended = false;
        for (int i = 0; i < frames; i++)
        {
            gainLeft += (targetLeft - gainLeft) * ramp;
            gainRight += (targetRight - gainRight) * ramp;
            step += (targetStep - step) * ramp;
            // Linear interpolation: position 10.25 gives 0.75 of sample 10 plus 0.25 of sample 11.
            // The index stays in range because the position is brought below length, or the loop
            // left, after each step.
            int index = (int)position;
            float fraction = (float)(position - index);
            float here = samples[index];
            float next = index + 1 < length ? samples[index + 1] : loop ? samples[0] : here;
            float sample = here + (next - here) * fraction;
            output[2 * i] += sample * gainLeft;
            output[2 * i + 1] += sample * gainRight;
            position += step;
            if (position >= length)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                // The remainder keeps the fraction, so the loop has no timing jump: with length
                // 100, position 101.5 resumes at 1.5. It also copes with a step longer than the
                // clip.
                position %= length;
            }
        }
        v.Position = position;
        v.GainLeft = gainLeft;
        v.GainRight = gainRight;
        v.Step = step;
        return ended;
    }

    /// <summary>Instant gain reduction on a peak and a slow recovery: the sum never leaves ±1 and never hard-clips.</summary>
    private void Limit(Span<float> output, int frames)
    {
        float gain = limiterGain;
        for (int i = 0; i < frames; i++)
        {
            float left = output[2 * i], right = output[2 * i + 1];
            // An infinite sample would drive the gain to 0 and mute the mix until it recovers.
            if (!float.IsFinite(left)) left = 0;
            if (!float.IsFinite(right)) right = 0;
            float peak = Maths.Max(Maths.Abs(left), Maths.Abs(right));
            // Recovery comes before the cut, so a peak in this same frame still lands on the
            // ceiling: from gain 1, a peak of twice the ceiling drops the gain to 0.5 at once.
            // Both channels share one gain, which preserves the stereo balance.
            gain += (1f - gain) * limiterRelease;
            if (peak * gain > LimiterCeiling) gain = LimiterCeiling / peak;
            output[2 * i] = Maths.Clamp(left * gain, -1f, 1f);
            output[2 * i + 1] = Maths.Clamp(right * gain, -1f, 1f);
        }
        limiterGain = gain;
    }

    /// <summary>
    /// Clip samples advanced per output frame: a clip at half the output rate moves 0.5 at pitch 1
    /// and 1 at pitch 2.
    /// </summary>
    private static float StepOf(float pitchFactor, int clipRate) => pitchFactor * clipRate / OutputRate;
}
