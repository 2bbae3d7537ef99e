namespace Broodmoon.Engine;

/// <summary>
/// Plays a clip on its object: volume, stereo pan (-1 left … 1 right), loop, play, stop and the
/// playing position. One-shots layer over the main clip and end by themselves.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public float panStereo;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    /// <summary>Which mixer group the source belongs to (<see cref="AudioGroups"/>); groups have their own gain.</summary>
    public string outputGroup = AudioGroups.Effects;

    /// <summary>
    /// Removes the source's object once its clip has played to the end. The end is the sound's
    /// own, heard in real time, so a game sped up or paused neither cuts a sound short nor
    /// leaves its object behind.
    /// </summary>
    public bool destroyWhenDone;

    /// <summary>With <see cref="destroyWhenDone"/>: the object is put away in this pool instead of destroyed, for the next sound.</summary>
    public ObjectPool? poolWhenDone;

    internal AudioVoice? MainVoice;

    public bool isPlaying => MainVoice is { Finished: false, Paused: false, Releasing: false };

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => MainVoice is { } v && v.Clip.frequency > 0 ? (float)(v.Position / v.Clip.frequency) : 0f;
        set
        {
            if (MainVoice is { } v) v.Position = Math.Clamp(value, 0f, v.Clip.length) * v.Clip.frequency;
        }
    }

    public void Play()
    {
        if (clip is null || IsDestroyed) return;
        Stop();
        MainVoice = loop_.Audio.Start(this, clip, 1f, isMain: true);
        // A crowd of the same sound may turn this one away: its object then has nothing to wait for.
        if (MainVoice.Finished && destroyWhenDone) Done();
    }

    /// <summary>The sound is over for good: the object goes, destroyed or into its pool.</summary>
    internal void Done()
    {
        if (poolWhenDone is { } pool) pool.PutLater(sceneObject);
        else loop_.Destroy(sceneObject);
    }

    /// <summary>Takes every setting of <paramref name="other"/> and stops (a source put away and taken out again plays as a new one).</summary>
    public void CopySettingsFrom(AudioSource other)
    {
        Stop();
        clip = other.clip;
        volume = other.volume;
        pitch = other.pitch;
        panStereo = other.panStereo;
        loop = other.loop;
        mute = other.mute;
        playOnAwake = other.playOnAwake;
        outputGroup = other.outputGroup;
        destroyWhenDone = other.destroyWhenDone;
        poolWhenDone = other.poolWhenDone;
    }

    private GameLoop loop_ => sceneObject.loop;

    /// <summary>Stops the main clip; the mix lets it die away over a few milliseconds instead of cutting it (a cut clicks).</summary>
    public void Stop()
    {
        MainVoice?.Release();
        MainVoice = null;
    }

    public void Pause()
    {
        if (MainVoice is { } v) v.Paused = true;
    }

    public void UnPause()
    {
        if (MainVoice is { } v) v.Paused = false;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || IsDestroyed) return;
        loop_.Audio.Start(this, oneShot, volumeScale, isMain: false);
    }

    internal override void OnRegister()
    {
        if (playOnAwake && clip is not null && MainVoice is null) Play();
    }

    internal override void OnUnregister()
    {
        // A disabled or destroyed source falls silent, as players expect.
        loop_.Audio.StopAll(this);
        MainVoice = null;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        MainVoice = null;
    }
}
