using Orchard.Platform.Media;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Audio;

/// <summary>An audio output on an object: one clip that plays, loops and stops, plus overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private float _volume = 1f;

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts by itself when created; off for the game's players.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Volume from 0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice >= 0)
            {
                Device.SetVolume(_voice, _volume);
            }
        }
    }

    /// <summary>Whether the clip is playing.</summary>
    public bool IsPlaying => _voice >= 0 && Device.IsPlaying(_voice);

    private IAudioDevice Device => Scene.Services.Audio;

    /// <summary>Plays <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        if (_voice < 0)
        {
            _voice = Device.CreateVoice();
        }

        Device.Play(_voice, Clip, Loop, _volume);
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            Device.Stop(_voice);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Device.PlayOneShot(clip, _volume * volumeScale);

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDestroy() => Stop();
}
