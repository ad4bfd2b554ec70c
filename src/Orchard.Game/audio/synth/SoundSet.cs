using Orchard.Platform.Media;

namespace Orchard.Game.Audio.Synth;

/// <summary>
/// Every sound of the game, synthesized by code. Nothing is rendered by the constructor.
/// Each property renders its clip on first access on the calling thread and keeps it, so the
/// same instances come back every time; access from several threads is safe. Effects take
/// milliseconds; a music track takes far longer, so call <see cref="WarmUpAsync"/> at start-up
/// and let the frame thread read <see cref="MusicMap"/> and <see cref="MusicMatch3"/> only once
/// <see cref="IsMusicReady"/> is true.
/// </summary>
public sealed class SoundSet
{
    private readonly Lazy<AudioClip> _click = new(Effects.Click);
    private readonly Lazy<AudioClip[]> _selectItem = new(Effects.SelectItem);
    private readonly Lazy<AudioClip> _wrongMatch = new(Effects.WrongMatch);
    private readonly Lazy<AudioClip[]> _itemDestroy = new(Effects.ItemDestroy);
    private readonly Lazy<AudioClip[]> _drop = new(Effects.Drop);
    private readonly Lazy<AudioClip> _appearPackage = new(Effects.AppearPackage);
    private readonly Lazy<AudioClip> _appearStipedColorBomb = new(Effects.AppearStripedColorBomb);
    private readonly Lazy<AudioClip> _strippedExplosion = new(Effects.StripedExplosion);
    private readonly Lazy<AudioClip> _destroyPackage = new(Effects.DestroyPackage);
    private readonly Lazy<AudioClip> _blockDestroy = new(Effects.BlockDestroy);
    private readonly Lazy<AudioClip> _getStarIngr = new(Effects.GetStarIngr);
    private readonly Lazy<AudioClip[]> _complete = new(Effects.Complete);
    private readonly Lazy<AudioClip[]> _star = new(Effects.Star);
    private readonly Lazy<AudioClip[]> _gameOver = new(Effects.GameOver);
    private readonly Lazy<AudioClip> _timeTick = new(Effects.TimeTick);

    private readonly Lazy<AudioClip>[] _mapTracks = [Track("Orchard Morning", Tracks.OrchardMorning), Track("Lantern Waltz", Tracks.LanternWaltz)];
    private readonly Lazy<AudioClip>[] _match3Tracks = [Track("Busy Bees", Tracks.BusyBees), Track("Fruit Stand", Tracks.FruitStand)];
    private readonly Lazy<AudioClip>[] _allTracks;
    private readonly Lazy<AudioClip[]> _musicMap;
    private readonly Lazy<AudioClip[]> _musicMatch3;
    private readonly Lazy<Task> _warmUp;

    /// <summary>Creates the set; renders nothing yet.</summary>
    public SoundSet()
    {
        _allTracks = [.. _mapTracks, .. _match3Tracks];
        _musicMap = new(() => _mapTracks.Select(track => track.Value).ToArray());
        _musicMatch3 = new(() => _match3Tracks.Select(track => track.Value).ToArray());
        _warmUp = new(StartWarmUp);
    }

    /// <summary>Button press.</summary>
    public AudioClip click => _click.Value;

    /// <summary>An item joins the chain; soft pops, rising in pitch along the list.</summary>
    public AudioClip[] SelectItem => _selectItem.Value;

    /// <summary>A chain too short to clear is released.</summary>
    public AudioClip wrongMatch => _wrongMatch.Value;

    /// <summary>A chain is cleared; variations of one burst.</summary>
    public AudioClip[] itemDestroy => _itemDestroy.Value;

    /// <summary>A falling item touches another; variations of one tap.</summary>
    public AudioClip[] drop => _drop.Value;

    /// <summary>A bomb item is created.</summary>
    public AudioClip appearPackage => _appearPackage.Value;

    /// <summary>A stripe or cross item is created.</summary>
    public AudioClip appearStipedColorBomb => _appearStipedColorBomb.Value;

    /// <summary>A stripe or cross item goes off.</summary>
    public AudioClip strippedExplosion => _strippedExplosion.Value;

    /// <summary>A bomb item goes off.</summary>
    public AudioClip destroyPackage => _destroyPackage.Value;

    /// <summary>The ice of a frozen item breaks.</summary>
    public AudioClip block_destroy => _blockDestroy.Value;

    /// <summary>A star is earned during play.</summary>
    public AudioClip getStarIngr => _getStarIngr.Value;

    /// <summary>Level-complete fanfare; element 0 is played.</summary>
    public AudioClip[] complete => _complete.Value;

    /// <summary>Level-complete stars; element k-1 for the k-th star, each higher than the one before.</summary>
    public AudioClip[] star => _star.Value;

    /// <summary>Game-over jingle; element 0 is played.</summary>
    public AudioClip[] gameOver => _gameOver.Value;

    /// <summary>Each of the last ten seconds of a level.</summary>
    public AudioClip timeTick => _timeTick.Value;

    /// <summary>Looping tracks for the menus and the level map; renders them on the calling thread if <see cref="IsMusicReady"/> is false.</summary>
    public AudioClip[] MusicMap => _musicMap.Value;

    /// <summary>Looping tracks for the board; renders them on the calling thread if <see cref="IsMusicReady"/> is false.</summary>
    public AudioClip[] MusicMatch3 => _musicMatch3.Value;

    /// <summary>True once every music track is rendered, so reading the track lists no longer waits; never blocks.</summary>
    public bool IsMusicReady => Array.TrueForAll(_allTracks, track => track.IsValueCreated);

    /// <summary>
    /// Starts rendering on the thread pool, one task per music track and one for all the effects,
    /// and returns at once. Calling it again returns the same task; it completes when all are ready.
    /// </summary>
    public Task WarmUpAsync() => _warmUp.Value;

    /// <summary>Writes <paramref name="clip"/> as a 16-bit PCM mono WAV file, clamping samples to [-1, 1].</summary>
    public static void WriteWav(AudioClip clip, Stream stream)
    {
        const int BytesPerSample = 2;
        int dataBytes = clip.Samples.Length * BytesPerSample;
        using var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * BytesPerSample);
        writer.Write((short)BytesPerSample);
        writer.Write((short)(8 * BytesPerSample));
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in clip.Samples)
        {
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
    }

    private static Lazy<AudioClip> Track(string name, Func<float[]> render) => new(() => new AudioClip(name, render()));

    private Task StartWarmUp()
    {
        IEnumerable<Task> tracks = _allTracks.Select(track => Task.Run(() => track.Value));
        return Task.WhenAll([.. tracks, Task.Run(RenderEffects)]);
    }

    private void RenderEffects()
    {
        Lazy<AudioClip>[] single = [_click, _wrongMatch, _appearPackage, _appearStipedColorBomb, _strippedExplosion, _destroyPackage, _blockDestroy, _getStarIngr, _timeTick];
        Lazy<AudioClip[]>[] lists = [_selectItem, _itemDestroy, _drop, _complete, _star, _gameOver];
        foreach (var clip in single)
        {
            _ = clip.Value;
        }

        foreach (var list in lists)
        {
            _ = list.Value;
        }
    }
}
