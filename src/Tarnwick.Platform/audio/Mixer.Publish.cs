/*
 * Keeps the main thread's table of sources and turns it, at each Publish, into the gains, pitch
 * and play serials that the audio thread mixes. Publish fills back slot by slot through StateOf,
 * then under the lock swaps it with pending and moves the collected one-shots into the queue.
 * Slots are reused, so each occupant gets its own id, by which voices and one-shots recognise
 * their source. Source and listener velocities come from positions remembered from the previous
 * publish.
 */
namespace Tarnwick.Platform;

// The main thread's side: which sources exist, and the snapshot it hands over each frame.
public sealed partial class Mixer
{
    private readonly Scene scene;
    private readonly AudioSource?[] sources = new AudioSource?[MaxSources];
    private readonly long[] sourceIds = new long[MaxSources];
    private readonly Vector3[] lastSourcePositions = new Vector3[MaxSources];
    /// <summary>
    /// False until the slot's occupant has been published once; until then there is no earlier
    /// position to derive a velocity from.
    /// </summary>
    private readonly bool[] hasLastPosition = new bool[MaxSources];
    private readonly List<AudioListener> listeners = [];
    private readonly List<OneShotRequest> oneShotsThisFrame = new(OneShotQueueCapacity);
    /// <summary>
    /// Written only outside the lock, by the main thread. After a swap it holds an older state,
    /// which does no harm because Publish overwrites each slot.
    /// </summary>
    private SourceState[] back;
    private Vector3 lastListenerPosition;
    private AudioListener? lastListener;
    private long nextSourceId;
    private int playSerial;
    private bool warnedFull;
    private float masterVolume = 1f;

    /// <summary>The listener sources are heard from: the first active one, or none (then the mix is silent).</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            foreach (var l in listeners)
                if (l.IsActive) return l;
            return null;
        }
    }

    /// <summary>How many times <see cref="Publish"/> has handed over the sources' state.</summary>
    public int Published { get; private set; }

    /// <summary>Hands the current state of every source to the audio thread; the host calls it once per frame.</summary>
    public void Publish()
    {
        var listener = ActiveListener;
        float frameSeconds = scene.Clock.DeltaTime;
        // A change of listener counts as no movement; otherwise the jump between the two positions
        // would be heard as a Doppler burst.
        bool listenerMoved = listener != null && listener == lastListener;
        var listenerPosition = listener?.Transform.Position ?? Vector3.Zero;
        var listenerVelocity = listenerMoved && frameSeconds > 0 ? (listenerPosition - lastListenerPosition) / frameSeconds : Vector3.Zero;
        for (int slot = 0; slot < MaxSources; slot++)
        {
            var source = sources[slot];
            if (source == null)
            {
                // Leaves id 0, which no source has because ids start at 1, so voices still tied to
                // the slot see that their source is gone.
                back[slot] = default;
                continue;
            }
            // Comes before StateOf, so that a clip that has ended is already published as not
            // playing.
            CollectEnd(source, slot);
            back[slot] = StateOf(source, slot, listener, listenerPosition, listenerVelocity, frameSeconds);
        }
        lastListener = listener;
        lastListenerPosition = listenerPosition;
        // State and one-shots go over in one lock, so a one-shot never arrives ahead of its
        // source's state. If the audio thread has not taken the previous state, this one replaces
        // it, while one-shots already queued stay queued.
        lock (gate)
        {
            (back, pending) = (pending, back);
            pendingSerial = ++Published;
            pendingFresh = true;
            foreach (var request in oneShotsThisFrame) EnqueueOneShot(request);
        }
        oneShotsThisFrame.Clear();
    }

    /// <summary>
    /// One counter serves all sources, so an end reported by a slot's earlier occupant cannot match
    /// a play of the next one.
    /// </summary>
    internal int NextPlaySerial() => ++playSerial;

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        // Ignores sources without a slot, and requests beyond the queue's capacity between two
        // publishes. The id is recorded now, so a source removed before the publish is noticed by
        // the audio thread.
        if (source.Slot < 0 || oneShotsThisFrame.Count >= OneShotQueueCapacity) return;
        oneShotsThisFrame.Add(new OneShotRequest
        {
            Slot = source.Slot,
            SourceId = sourceIds[source.Slot],
            Samples = clip.Data,
            ClipRate = clip.SampleRate,
            VolumeScale = volumeScale,
        });
    }

    internal void AddSource(AudioSource source)
    {
        // Takes the lowest free slot. When there is none, the source keeps slot −1, which
        // QueueOneShot and RemoveSource check for.
        int slot = Array.IndexOf(sources, null);
        if (slot < 0)
        {
            if (!warnedFull) Log.Warning("The mixer has room for " + MaxSources + " sound sources: the others stay silent.");
            warnedFull = true;
            return;
        }
        sources[slot] = source;
        sourceIds[slot] = ++nextSourceId;
        // Otherwise the first velocity would be measured from where the slot's previous occupant
        // was.
        hasLastPosition[slot] = false;
        source.Slot = slot;
    }

    internal void RemoveSource(AudioSource source)
    {
        if (source.Slot < 0 || sources[source.Slot] != source) return;
        sources[source.Slot] = null;
        source.Slot = -1;
    }

    internal void AddListener(AudioListener listener) => listeners.Add(listener);
    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>A clip without loop that the audio thread played to its end stops playing here too.</summary>
    private void CollectEnd(AudioSource source, int slot)
    {
        // Matching the serial keeps a late report from stopping a clip that has been played again
        // since; Ended also ignores it if the source loops now.
        int ended = Volatile.Read(ref endedSerials[slot]);
        if (source.IsPlaying && ended == source.PlaySerial) source.Ended(ended);
    }

    private SourceState StateOf(AudioSource source, int slot, AudioListener? listener, Vector3 listenerPosition, Vector3 listenerVelocity, float frameSeconds)
    {
        var clip = source.Clip;
        // Without a usable clip the source counts as not playing, yet its gains and pitch are
        // still worked out below, since its one-shots use them.
        bool alive = clip != null && !clip.IsDestroyed;
        var state = new SourceState
        {
            Id = sourceIds[slot],
            Samples = alive ? clip!.Data : null,
            ClipRate = alive ? clip!.SampleRate : OutputRate,
            Loop = source.Loop,
            Playing = source.IsPlaying && alive && source.IsActive,
            Serial = source.PlaySerial,
            PitchFactor = source.Pitch,
        };
        var position = source.Transform.Position;
        if (listener != null && source.IsActive)
        {
            var offset = position - listenerPosition;
            float distance = offset.Length;
            float blend = source.SpatialBlend;
            // Blends between flat and positional: attenuation 0.2 at blend 0.5 gives 0.6.
            float gain = Maths.LerpUnclamped(1f, Attenuation(source, distance), blend);
            float pan = 0f;
            // The listener's local X sets the side: pan −1 is all left, 0 gives each channel about
            // 0.707, 1 is all right. A source practically at the listener has no direction and
            // stays centred, which also avoids dividing by zero.
            if (distance > 1e-4f) pan = Maths.Clamp(listener.Transform.InverseTransformDirection(offset / distance).X, -1f, 1f) * blend;
            // Constant power: left² + right² stays the same wherever the source sits.
            float angle = (pan + 1f) * (Maths.Pi / 4f);
            float loudness = gain * source.Volume * masterVolume;
            state.GainLeft = Maths.Cos(angle) * loudness;
            state.GainRight = Maths.Sin(angle) * loudness;
            if (hasLastPosition[slot] && frameSeconds > 0 && distance > 1e-4f)
            {
                var sourceVelocity = (position - lastSourcePositions[slot]) / frameSeconds;
                state.PitchFactor *= DopplerFactor(offset / distance, sourceVelocity, listenerVelocity, source.DopplerLevel * blend);
            }
        }
        // Doppler can triple a pitch already at its maximum. The lower bound matters too: a
        // negative step would take Render's index below 0.
        state.PitchFactor = Maths.Clamp(state.PitchFactor, 0f, MaxPitch);
        // Recorded for inactive or unheard sources as well, so that the next velocity spans one
        // publish and not the whole pause.
        lastSourcePositions[slot] = position;
        hasLastPosition[slot] = true;
        return state;
    }

    /// <summary>The distance fall-off, 1 at or inside the minimum distance.</summary>
    public static float Attenuation(AudioSource source, float distanceMetres)
    {
        float min = source.MinDistance, max = source.MaxDistance;
        // Holds the logarithmic curve beyond the maximum: with distances 1 and 500, 4 m gives 0.25
        // and anything past 500 m stays at 0.002. Linear from 1 to 5 m gives 0.5 at 3 m.
        float d = Maths.Clamp(distanceMetres, min, max);
        return source.Rolloff switch
        {
            AudioRolloff.Linear => max > min ? 1f - (d - min) / (max - min) : 1f,
            _ => min / d,
        };
    }

    /// <summary>The pitch factor of sound travelling from source to listener; toward is the unit vector listener → source.</summary>
    private static float DopplerFactor(Vector3 toward, Vector3 sourceVelocity, Vector3 listenerVelocity, float level)
    {
        if (level <= 0) return 1f;
        // Each speed is capped at half the speed of sound after scaling by level, so the divisor
        // stays positive and the factor lies between 1/3 and 3. A source approaching a resting
        // listener at a tenth of the speed of sound gives 1 / 0.9, about 1.11.
        const float limit = SpeedOfSoundMetresPerSecond * 0.5f;
        float listenerApproach = Maths.Clamp(Vector3.Dot(listenerVelocity, toward) * level, -limit, limit);
        float sourceRecession = Maths.Clamp(Vector3.Dot(sourceVelocity, toward) * level, -limit, limit);
        return (SpeedOfSoundMetresPerSecond + listenerApproach) / (SpeedOfSoundMetresPerSecond + sourceRecession);
    }
}
