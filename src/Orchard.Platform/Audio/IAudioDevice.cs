using Orchard.Platform.Media;

namespace Orchard.Platform.Audio;

/// <summary>
/// Where sound goes: voices that play one clip each (looping or not) and one-shots that
/// overlap on a shared output. The window backend plays them; headless runs keep silent.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A new voice, identified by the number returned.</summary>
    int CreateVoice();

    /// <summary>Plays <paramref name="clip"/> on the voice from its beginning.</summary>
    void Play(int voice, AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Plays a clip once, overlapping whatever already plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>The volume of the final mix, 0 to 1, over every voice's own.</summary>
    float MasterVolume { get; set; }
}

/// <summary>
/// The silent device: keeps the voices' state so that the game behaves as with sound, and
/// remembers what was played for tests.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<(AudioClip? Clip, bool Loop, bool Playing, float Volume)> _voices = [];
    private readonly List<(string Clip, float Volume)> _oneShots = [];

    /// <summary>How many times a voice was started.</summary>
    public int PlayCalls { get; private set; }

    /// <summary>Every one-shot played so far, in order.</summary>
    public IReadOnlyList<(string Clip, float Volume)> OneShots => _oneShots;

    /// <summary>The clip last given to <paramref name="voice"/>.</summary>
    public AudioClip? ClipOf(int voice) => _voices[voice].Clip;

    public float VolumeOf(int voice) => _voices[voice].Volume;

    public float MasterVolume { get; set; } = 1f;

    public int CreateVoice()
    {
        _voices.Add((null, false, false, 1f));
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        PlayCalls++;
        _voices[voice] = (clip, loop, true, volume);
    }

    public void Stop(int voice) => _voices[voice] = _voices[voice] with { Playing = false };

    public bool IsPlaying(int voice) => _voices[voice].Playing;

    public void SetVolume(int voice, float volume) => _voices[voice] = _voices[voice] with { Volume = volume };

    public void PlayOneShot(AudioClip clip, float volume) => _oneShots.Add((clip.Name, volume));
}
