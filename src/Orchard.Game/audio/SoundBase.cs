using Korvan.Utils;
using Orchard.Platform.Audio;
using Orchard.Platform.Media;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>
/// Plays the game's sound effects on one output, overlapping. Effects that come in bursts are
/// throttled by a leaky bucket: at most <see cref="_maxSounds"/> at once, then one every
/// <see cref="_timeToCalc"/> seconds.
/// </summary>
public sealed class SoundBase : Component
{
    /// <summary>The one sound player.</summary>
    public static SoundBase? Instance;

    public AudioClip? click;
    public AudioClip[] SelectItem = [];
    public AudioClip? wrongMatch;
    public AudioClip[] itemDestroy = [];
    public AudioClip[] drop = [];
    public AudioClip? appearPackage;
    public AudioClip? appearStipedColorBomb;
    public AudioClip? strippedExplosion;
    public AudioClip? destroyPackage;
    public AudioClip? block_destroy;
    public AudioClip? getStarIngr;
    public AudioClip[] complete = [];
    public AudioClip[] star = [];
    public AudioClip[] gameOver = [];

    /// <summary>Each of a level's last ten seconds.</summary>
    public AudioClip? timeTick;

    private AudioSource? _soundsAudioSource;
    private int _maxSounds = 4;
    private int _numOfSounds;
    private float _timeToCalc = 0.1f;
    private readonly string _keySoundVolume = "SoundVolume";
    private float _soundVolume;
    private Wait? _drainWait;
    private float _drainWaitSeconds = -1f;

    /// <summary>Current effect volume.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        private set => PlayerRules.StoreVolume(ref _soundVolume, value, _keySoundVolume, Scene.Services.Settings);
    }

    /// <summary>Effects started recently, as the throttle counts them.</summary>
    internal int NumOfSounds => _numOfSounds;

    /// <summary>Fills every effect slot with the clips <paramref name="clipsOf"/> gives for its name; a single slot takes the first.</summary>
    public void Fill(Func<string, AudioClip[]> clipsOf)
    {
        click = clipsOf(nameof(click))[0];
        SelectItem = clipsOf(nameof(SelectItem));
        wrongMatch = clipsOf(nameof(wrongMatch))[0];
        itemDestroy = clipsOf(nameof(itemDestroy));
        drop = clipsOf(nameof(drop));
        appearPackage = clipsOf(nameof(appearPackage))[0];
        appearStipedColorBomb = clipsOf(nameof(appearStipedColorBomb))[0];
        strippedExplosion = clipsOf(nameof(strippedExplosion))[0];
        destroyPackage = clipsOf(nameof(destroyPackage))[0];
        block_destroy = clipsOf(nameof(block_destroy))[0];
        getStarIngr = clipsOf(nameof(getStarIngr))[0];
        complete = clipsOf(nameof(complete));
        star = clipsOf(nameof(star));
        gameOver = clipsOf(nameof(gameOver));
        timeTick = clipsOf(nameof(timeTick))[0];
    }

    /// <summary>Plays one effect; a throttled one (<paramref name="useLimit"/>) is dropped while the bucket is full.</summary>
    public void PlayOneShot(AudioClip? newAudioClip, bool useLimit)
    {
        if (useLimit && _numOfSounds >= _maxSounds)
        {
            return;
        }

        _numOfSounds++;
        if (newAudioClip is not null)
        {
            _soundsAudioSource?.PlayOneShot(newAudioClip);
        }
    }

    /// <summary>The button click, never throttled; nothing when there is no sound player.</summary>
    public static void PlayClick() => Instance?.PlayOneShot(Instance.click, false);

    /// <summary>Plays a random entry of <paramref name="clips"/>.</summary>
    public void PlayRandom(AudioClip[] clips, bool useLimit)
    {
        if (clips.Length > 0)
        {
            PlayOneShot(clips[Scene.Random.Range(0, clips.Length)], useLimit);
        }
    }

    /// <summary>Sets the output's volume, then stores it when it changed.</summary>
    public void SetVolume(float newVolume)
    {
        if (_soundsAudioSource is not null)
        {
            _soundsAudioSource.Volume = newVolume;
        }

        SoundVolume = newVolume;
    }

    protected override int ExecutionOrder => -100;

    protected override void Awake() => SceneInstance.ClaimOrDestroy(ref Instance, this);

    protected override void Start()
    {
        _soundsAudioSource = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        SoundVolume = Scene.Services.Settings.GetFloat(_keySoundVolume, 1f);
        SetVolume(_soundVolume);
        StartRoutine(ReduceSounds());
    }

    protected override void OnDestroy() => SceneInstance.Release(ref Instance, this);

    private IEnumerator<Wait?> ReduceSounds()
    {
        while (true)
        {
            _numOfSounds = _numOfSounds < 1 ? 0 : _numOfSounds - 1;
            if (_drainWaitSeconds != _timeToCalc)
            {
                _drainWaitSeconds = _timeToCalc;
                _drainWait = Wait.ForSeconds(_timeToCalc);
            }

            yield return _drainWait;
        }
    }
}
