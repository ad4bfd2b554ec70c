using System.Runtime.InteropServices;
using Orchard.Game.Audio.Synth;
using Orchard.Platform.Audio;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Plays the game's clips through Raylib's audio device: looping voices (music) as streams
/// that are topped up every frame, one-shots as sounds with a few aliases each so that the
/// same effect can overlap itself.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int AliasesPerClip = 6;

    /// <summary>
    /// Frames in each of a music stream's two buffers: at 44.1 kHz about 0.19 s, so a frame that
    /// takes that long is still not heard as a gap (the streams are topped up once a frame).
    /// </summary>
    private const int MusicBufferFrames = 8192;

    /// <summary>Effects play below full scale: up to four start together over the music.</summary>
    private const float OneShotHeadroom = 0.55f;

    private readonly List<Voice> _voices = [];
    private readonly Dictionary<AudioClip, OneShot> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Opens the default output; none when the machine has no working audio device.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            Raylib.AttachAudioMixedProcessor(&Limit);
            return new RaylibAudioDevice();
        }

        Raylib.CloseAudioDevice();
        return null;
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        var v = _voices[voice];
        Stop(voice);
        if (v.Clip != clip || v.Loop != loop)
        {
            v.Release();
            v.Clip = clip;
            v.Loop = loop;
            if (loop)
            {
                // A stream reads its WAV bytes while it plays: they live outside the managed heap.
                byte[] wav = Wav(clip);
                v.Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(v.Data, wav.Length));
                fixed (byte* type = ".wav\0"u8)
                {
                    v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, v.Data, wav.Length);
                }

                var music = v.Music.Value;
                music.Looping = true;
                v.Music = music;
            }
            else
            {
                v.Sound = SoundOf(clip);
            }
        }

        v.Volume = volume;
        if (v.Music is { } stream)
        {
            Raylib.SetMusicVolume(stream, volume);
            Raylib.PlayMusicStream(stream);
        }
        else if (v.Sound is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
    }

    public void Stop(int voice)
    {
        var v = _voices[voice];
        v.Suspended = false;
        if (v.Music is { } stream)
        {
            Raylib.StopMusicStream(stream);
        }
        else if (v.Sound is { } sound)
        {
            Raylib.StopSound(sound);
        }
    }

    public bool IsPlaying(int voice)
    {
        var v = _voices[voice];
        return v.Music is { } stream ? Raylib.IsMusicStreamPlaying(stream) : v.Sound is { } sound && Raylib.IsSoundPlaying(sound);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = _voices[voice];
        v.Volume = volume;
        if (v.Music is { } stream)
        {
            Raylib.SetMusicVolume(stream, volume);
        }
        else if (v.Sound is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (volume <= 0f)
        {
            return;
        }

        if (!_oneShots.TryGetValue(clip, out var shot))
        {
            shot = new OneShot(SoundOf(clip));
            _oneShots[clip] = shot;
        }

        var sound = shot.Next();
        Raylib.SetSoundVolume(sound, volume * OneShotHeadroom);
        Raylib.PlaySound(sound);
    }

    public float MasterVolume
    {
        get => Raylib.GetMasterVolume();
        set => Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Holds the music while the game does not run (window unfocused or minimised) and lets it go on after.</summary>
    public void SetSuspended(bool suspended)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Music is not { } stream)
            {
                continue;
            }

            if (suspended && Raylib.IsMusicStreamPlaying(stream))
            {
                Raylib.PauseMusicStream(stream);
                _voices[i].Suspended = true;
            }
            else if (!suspended && _voices[i].Suspended)
            {
                Raylib.ResumeMusicStream(stream);
                _voices[i].Suspended = false;
            }
        }
    }

    /// <summary>Tops up the playing streams; once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Music is { } stream)
            {
                Raylib.UpdateMusicStream(stream);
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
        {
            voice.Release();
        }

        foreach (var shot in _oneShots.Values)
        {
            shot.Release();
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A soft limiter on the final mix: four effects that start together (items landing) plus
    /// the music can add up past full scale; peaks are bent smoothly under 1 instead of clipped.
    /// Runs on the audio thread; touches nothing but the buffer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames)
    {
        const float Knee = 0.8f;
        const float Room = 1f - Knee;
        var samples = new Span<float>(buffer, (int)frames * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float magnitude = MathF.Abs(x);
            if (magnitude > Knee)
            {
                samples[i] = MathF.CopySign(Knee + Room * MathF.Tanh((magnitude - Knee) / Room), x);
            }
        }
    }

    private static byte[] Wav(AudioClip clip)
    {
        using var stream = new MemoryStream();
        SoundSet.WriteWav(clip, stream);
        return stream.ToArray();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice
    {
        public AudioClip? Clip { get; set; }

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public Music? Music { get; set; }

        public Sound? Sound { get; set; }

        public byte* Data { get; set; }

        /// <summary>Paused by <see cref="SetSuspended"/>, to be resumed by it.</summary>
        public bool Suspended { get; set; }

        public void Release()
        {
            if (Music is { } stream)
            {
                Raylib.StopMusicStream(stream);
                Raylib.UnloadMusicStream(stream);
                Music = null;
            }

            if (Data is not null)
            {
                NativeMemory.Free(Data);
                Data = null;
            }

            Sound = null;
            Clip = null;
        }
    }

    /// <summary>A clip's sound and its aliases, taken in turn so that repeats overlap.</summary>
    private sealed class OneShot(Sound source)
    {
        private readonly Sound[] _aliases = [source, .. Enumerable.Range(1, AliasesPerClip - 1).Select(_ => Raylib.LoadSoundAlias(source))];
        private int _next;

        public Sound Next()
        {
            for (int i = 0; i < _aliases.Length; i++)
            {
                var candidate = _aliases[(_next + i) % _aliases.Length];
                if (!Raylib.IsSoundPlaying(candidate))
                {
                    _next = (_next + i + 1) % _aliases.Length;
                    return candidate;
                }
            }

            var oldest = _aliases[_next];
            _next = (_next + 1) % _aliases.Length;
            return oldest;
        }

        public void Release()
        {
            for (int i = 1; i < _aliases.Length; i++)
            {
                Raylib.UnloadSoundAlias(_aliases[i]);
            }
        }
    }
}
