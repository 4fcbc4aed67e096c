namespace Tarnwick.Platform;

/// <summary>
/// A sound emitter on a scene object: plays its clip (once or looped) and one-shots, heard through the scene's
/// mixer from the listener's position. Changes take effect at the mixer's next publish, ramped so they never click.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float dopplerLevel = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume { get => volume; set => volume = Maths.Clamp01(value); }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast; 0 … 8.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Maths.Clamp(value, 0f, Mixer.MaxPitch) : 1f; }

    /// <summary>0 plays the source flat and centred, 1 fully positional.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Maths.Clamp01(value); }

    /// <summary>Distance in metres within which the source is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Maths.Max(0.01f, value); }

    /// <summary>Distance in metres beyond which the fall-off ends.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Maths.Max(minDistance, value); }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>How much relative motion bends the pitch: 0 none, 1 the full Doppler shift.</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Maths.Clamp(value, 0f, 5f); }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a clip that does not loop has ended.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The mixer slot this source publishes into; −1 when the mixer is full.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Which play this is, unique in the mixer, so the audio thread sees a restart.</summary>
    internal int PlaySerial { get; private set; }

    /// <summary>Plays the clip from its start, restarting it if it already plays.</summary>
    public void Play()
    {
        if (Clip == null || Clip.IsDestroyed) return;
        PlaySerial = Mixer.Of(Scene).NextPlaySerial();
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once on top of whatever this source plays, with this source's position and pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip.IsDestroyed || !IsActive) return;
        Mixer.Of(Scene).QueueOneShot(this, clip, Maths.Max(0f, volumeScale));
    }

    /// <summary>Called by the mixer when the audio thread reports that a clip without loop has ended.</summary>
    internal void Ended(int serial)
    {
        if (serial == PlaySerial && !Loop) IsPlaying = false;
    }

    protected internal override void Awake() => Mixer.Of(Scene).AddSource(this);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        Mixer.Of(Scene).RemoveSource(this);
    }
}
