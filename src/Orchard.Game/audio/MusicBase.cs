using Korvan.Utils;
using Orchard.Platform.Audio;
using Orchard.Platform.Media;
using Orchard.Platform.Scenes;

/// <summary>
/// Plays looping background music from two track lists on two channels. Every request for a
/// list moves to its next track, wrapping around, from a random start.
/// </summary>
public sealed class MusicBase : Component
{
    /// <summary>The one music player.</summary>
    public static MusicBase? Instance;

    /// <summary>Tracks of the menus; at least one.</summary>
    public List<AudioClip> MusicMap = [];

    /// <summary>Tracks of the board; at least one.</summary>
    public List<AudioClip> MusicMatch3 = [];

    private int _musicMapNumber;
    private int _musicMatch3Number;
    private readonly string _keyMusicVolume = "MusicVolume";
    private float _musicVolume;
    private AudioSource? _musicAudioSourceMain;
    private AudioSource? _musicAudioSourceBackGround;
    private (MusicType Type, int Chanel)? _waitingForTracks;

    /// <summary>Current music volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        private set => PlayerRules.StoreVolume(ref _musicVolume, value, _keyMusicVolume, Scene.Services.Settings);
    }

    /// <summary>Channel 1, the main channel.</summary>
    internal AudioSource? MainChannel => _musicAudioSourceMain;

    /// <summary>Channel 2, the background channel.</summary>
    internal AudioSource? BackgroundChannel => _musicAudioSourceBackGround;

    private int MusicMapNumber
    {
        get => _musicMapNumber;
        set => _musicMapNumber = value < MusicMap.Count ? value : 0;
    }

    /// <summary>The level track played last; the next request plays the one after it.</summary>
    internal int MusicMatch3Number
    {
        get => _musicMatch3Number;
        set => _musicMatch3Number = value < MusicMatch3.Count ? value : 0;
    }

    /// <summary>Plays the next track of the list for <paramref name="newType"/> on channel <paramref name="chanel"/> (1 main, else background).</summary>
    public void PlayMusic(MusicType newType, int chanel)
    {
        var list = newType switch
        {
            MusicType.Map => MusicMap,
            MusicType.Match3 => MusicMatch3,
            _ => throw new ArgumentOutOfRangeException(nameof(newType), newType, "not a music type"),
        };
        if (list.Count == 0)
        {
            // The tracks are still being made: play this request when they arrive.
            _waitingForTracks = (newType, chanel);
            return;
        }

        AudioClip track;
        if (newType == MusicType.Map)
        {
            MusicMapNumber = Advance(_musicMapNumber, MusicMap.Count);
            track = MusicMap[_musicMapNumber];
        }
        else
        {
            MusicMatch3Number = Advance(_musicMatch3Number, MusicMatch3.Count);
            track = MusicMatch3[_musicMatch3Number];
        }

        var channel = chanel == 1 ? _musicAudioSourceMain : _musicAudioSourceBackGround;
        if (channel is null)
        {
            return;
        }

        if (channel.Clip != track)
        {
            channel.Stop();
            channel.Clip = track;
            channel.Loop = true;
        }

        if (!channel.IsPlaying)
        {
            channel.Play();
        }
    }

    /// <summary>Takes the track lists made after start-up and plays the last request that found them empty.</summary>
    internal void TracksArrived(IEnumerable<AudioClip> map, IEnumerable<AudioClip> match3)
    {
        MusicMap = [.. map];
        MusicMatch3 = [.. match3];
        MusicMapNumber = Scene.Random.Range(0, MusicMap.Count);
        MusicMatch3Number = Scene.Random.Range(0, MusicMatch3.Count);
        if (_waitingForTracks is var (type, chanel))
        {
            _waitingForTracks = null;
            PlayMusic(type, chanel);
        }
    }

    /// <summary>Stops channel 1, channel 2, or both for any other value.</summary>
    public void StopMusic(int chanel)
    {
        _waitingForTracks = null;
        var only = chanel switch
        {
            1 => _musicAudioSourceMain,
            2 => _musicAudioSourceBackGround,
            _ => null,
        };
        if (only is not null)
        {
            only.Stop();
            return;
        }

        _musicAudioSourceMain?.Stop();
        _musicAudioSourceBackGround?.Stop();
    }

    /// <summary>Sets both channels' volume, then stores it when it changed.</summary>
    public void SetVolume(float newVolume)
    {
        if (_musicAudioSourceMain is not null)
        {
            _musicAudioSourceMain.Volume = newVolume;
        }

        if (_musicAudioSourceBackGround is not null)
        {
            _musicAudioSourceBackGround.Volume = newVolume;
        }

        MusicVolume = newVolume;
    }

    protected override int ExecutionOrder => -100;

    protected override void Awake() => SceneInstance.ClaimOrDestroy(ref Instance, this);

    protected override void Start()
    {
        MusicMapNumber = Scene.Random.Range(0, MusicMap.Count);
        MusicMatch3Number = Scene.Random.Range(0, MusicMatch3.Count);
        _musicAudioSourceMain = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _musicAudioSourceBackGround ??= GameObject.AddComponent(new AudioSource());
        _musicAudioSourceBackGround.PlayOnAwake = false;
        MusicVolume = Scene.Services.Settings.GetFloat(_keyMusicVolume, 1f);
        SetVolume(_musicVolume);
    }

    protected override void OnDestroy() => SceneInstance.Release(ref Instance, this);

    private static int Advance(int index, int count) => index + 1 < count ? index + 1 : 0;
}
