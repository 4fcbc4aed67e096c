using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Tarnwick.Platform;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>
/// Plays a scene's mixer on the default playback device: a float stereo stream whose callback pulls from the
/// mixer on SDL's audio thread. Without a usable device it says so once and the game goes on silently.
/// </summary>
public sealed unsafe class SdlAudioOutput : IDisposable
{
    private const int ChunkFrames = 1024;

    private readonly Mixer mixer;
    private readonly float[] chunk = new float[ChunkFrames * Mixer.Channels];
    private GCHandle self;
    private SDL_AudioStream* stream;
    private bool subsystemStarted;

    public SdlAudioOutput(Scene scene)
    {
        mixer = Mixer.Of(scene);
        string? failure = Open();
        if (failure != null)
        {
            Close();
            Log.Warning("No sound device: the game plays on without sound (" + failure + ")");
        }
    }

    /// <summary>The format the device itself plays (SDL converts the stream to it).</summary>
    internal SDL_AudioSpec DeviceSpec { get; private set; }

    /// <summary>True while a device plays the mix.</summary>
    public bool IsPlaying => stream != null;

    /// <summary>Hands this frame's sources to the audio thread; call once per frame after the scene's frame.</summary>
    public void Publish() => mixer.Publish();

    private string? Open()
    {
        try
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return SdlVideo.ErrorText();
            subsystemStarted = true;
            var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = Mixer.Channels, freq = Mixer.OutputRate };
            self = GCHandle.Alloc(this);
            stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, GCHandle.ToIntPtr(self));
            if (stream == null) return SdlVideo.ErrorText();
            SDL_AudioSpec device;
            int bufferFrames;
            if (SDL_GetAudioDeviceFormat(SDL_GetAudioStreamDevice(stream), &device, &bufferFrames)) DeviceSpec = device;
            if (!SDL_ResumeAudioStreamDevice(stream)) return SdlVideo.ErrorText();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the SDL library could not be loaded: " + e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(IntPtr user, SDL_AudioStream* target, int additionalBytes, int totalBytes)
    {
        try
        {
            if (GCHandle.FromIntPtr(user).Target is SdlAudioOutput output) output.Feed(target, additionalBytes);
        }
        catch (Exception e)
        {
            // An exception must not cross into SDL's thread; the device then plays silence for this buffer.
            Log.Exception(e, "sound output");
        }
    }

    private void Feed(SDL_AudioStream* target, int additionalBytes)
    {
        int frameBytes = Mixer.Channels * sizeof(float);
        int frames = (additionalBytes + frameBytes - 1) / frameBytes;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var part = chunk.AsSpan(0, n * Mixer.Channels);
            mixer.Mix(part);
            fixed (float* p = part) SDL_PutAudioStreamData(target, (IntPtr)p, n * frameBytes);
            frames -= n;
        }
    }

    private void Close()
    {
        if (stream != null)
        {
            // Destroying the stream closes its device and waits for a callback in progress.
            SDL_DestroyAudioStream(stream);
            stream = null;
        }
        if (self.IsAllocated) self.Free();
        if (subsystemStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        subsystemStarted = false;
    }

    public void Dispose() => Close();
}
