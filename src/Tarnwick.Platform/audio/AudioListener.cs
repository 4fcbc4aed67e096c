namespace Tarnwick.Platform;

/// <summary>The ears of the scene, usually on the main camera: positional sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void Awake() => Mixer.Of(Scene).AddListener(this);

    protected internal override void OnDestroy() => Mixer.Of(Scene).RemoveListener(this);
}
