using System.Runtime.InteropServices;
using Orchard.Platform.Audio;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Plays the game's clips through Raylib's audio device: looping voices (music) as streams
/// that a thread of their own tops up straight from the clips' samples, so a long frame of the
/// game is never heard; one-shots as sounds with a few aliases each so that the same effect
/// can overlap itself.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int AliasesPerClip = 6;

    /// <summary>
    /// Frames in each of a music stream's two buffers: at 44.1 kHz about 0.19 s. The feeder
    /// refills a buffer within a few milliseconds of its being played out, so only a stall of
    /// the whole process (a long garbage collection) that long could be heard.
    /// </summary>
    private const int MusicBufferFrames = 8192;

    /// <summary>How often the feeder looks for played-out buffers: far under a buffer's length.</summary>
    private static readonly TimeSpan FeedInterval = TimeSpan.FromMilliseconds(5);

    /// <summary>Effects play below full scale: up to four start together over the music.</summary>
    private const float OneShotHeadroom = 0.55f;

    private readonly List<Voice> _voices = [];
    private readonly Dictionary<AudioClip, OneShot> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);

    // The feeder and the game's thread never touch a stream at the same time: Raylib's stream
    // calls are not safe against each other.
    private readonly Lock _streams = new();
    private readonly StreamFeeder _feeder = new(MusicBufferFrames);
    private readonly Thread _feedThread;
    private volatile bool _closing;

    private RaylibAudioDevice()
    {
        _feedThread = new Thread(FeedLoop) { IsBackground = true, Name = "music feeder", Priority = ThreadPriority.AboveNormal };
        _feedThread.Start();
    }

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
        lock (_streams)
        {
            _voices.Add(new Voice());
            return _voices.Count - 1;
        }
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        lock (_streams)
        {
            var v = _voices[voice];
            StopVoice(v);
            if (v.Clip != clip || v.Loop != loop)
            {
                v.Use(clip, loop, SoundOf);
            }

            v.Volume = volume;
            if (v is { Stream: { } stream, Reader: { } reader })
            {
                // Both buffers full before it starts: the first refill is a buffer's length away.
                _feeder.Prime(v, reader);
                Raylib.SetAudioStreamVolume(stream, volume);
                Raylib.PlayAudioStream(stream);
            }
            else if (v.Sound is { } sound)
            {
                Raylib.SetSoundVolume(sound, volume);
                Raylib.PlaySound(sound);
            }
        }
    }

    public void Stop(int voice)
    {
        lock (_streams)
        {
            StopVoice(_voices[voice]);
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_streams)
        {
            var v = _voices[voice];
            return v.Stream is { } stream ? Raylib.IsAudioStreamPlaying(stream) : v.Sound is { } sound && Raylib.IsSoundPlaying(sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_streams)
        {
            var v = _voices[voice];
            v.Volume = volume;
            if (v.Stream is { } stream)
            {
                Raylib.SetAudioStreamVolume(stream, volume);
            }
            else if (v.Sound is { } sound)
            {
                Raylib.SetSoundVolume(sound, volume);
            }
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
        lock (_streams)
        {
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Stream is not { } stream)
                {
                    continue;
                }

                if (suspended && Raylib.IsAudioStreamPlaying(stream))
                {
                    Raylib.PauseAudioStream(stream);
                    v.Suspended = true;
                }
                else if (!suspended && v.Suspended)
                {
                    Raylib.ResumeAudioStream(stream);
                    v.Suspended = false;
                }
            }
        }
    }

    public void Dispose()
    {
        _closing = true;
        _feedThread.Join();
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

    /// <summary>Tops up every playing stream's played-out buffers, until the device closes.</summary>
    private void FeedLoop()
    {
        while (!_closing)
        {
            lock (_streams)
            {
                for (int i = 0; i < _voices.Count; i++)
                {
                    if (_voices[i] is { Reader: { } reader } voice)
                    {
                        _feeder.TopUp(voice, reader);
                    }
                }
            }

            Thread.Sleep(FeedInterval);
        }
    }

    private static void StopVoice(Voice v)
    {
        v.Suspended = false;
        if (v.Stream is { } stream)
        {
            Raylib.StopAudioStream(stream);
        }
        else if (v.Sound is { } sound)
        {
            Raylib.StopSound(sound);
        }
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

    private sealed class Voice : IBufferedStream
    {
        public AudioClip? Clip { get; private set; }

        public bool Loop { get; private set; }

        public float Volume { get; set; } = 1f;

        /// <summary>A looping voice's stream, mono floats at its clip's rate; kept across track changes at one rate.</summary>
        public AudioStream? Stream { get; private set; }

        /// <summary>Where a looping voice is in its clip.</summary>
        public LoopingClipReader? Reader { get; private set; }

        public Sound? Sound { get; private set; }

        /// <summary>Paused by <see cref="SetSuspended"/>, to be resumed by it.</summary>
        public bool Suspended { get; set; }

        public bool IsPlaying => Stream is { } stream && Raylib.IsAudioStreamPlaying(stream);

        public bool NeedsBuffer => Stream is { } stream && Raylib.IsAudioStreamProcessed(stream);

        public void Write(ReadOnlySpan<float> samples)
        {
            fixed (float* data = samples)
            {
                Raylib.UpdateAudioStream(Stream!.Value, data, samples.Length);
            }
        }

        /// <summary>Takes a new clip: a looping one streams from its own samples, nothing is copied.</summary>
        public void Use(AudioClip clip, bool loop, Func<AudioClip, Sound> soundOf)
        {
            Clip = clip;
            Loop = loop;
            Sound = null;
            Reader = null;
            if (!loop)
            {
                ReleaseStream();
                Sound = soundOf(clip);
                return;
            }

            if (Stream is { } old && old.SampleRate != (uint)clip.SampleRate)
            {
                ReleaseStream();
            }

            Stream ??= Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Reader = new LoopingClipReader(clip);
        }

        public void Release()
        {
            ReleaseStream();
            Reader = null;
            Sound = null;
            Clip = null;
        }

        private void ReleaseStream()
        {
            if (Stream is { } stream)
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
                Stream = null;
            }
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
