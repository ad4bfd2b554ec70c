using Orchard.Platform.Media;

namespace Orchard.Game.Audio.Synth;

/// <summary>
/// Every sound of the game, synthesized by code. Nothing is rendered by the constructor.
/// Each effect and track renders on first access on the calling thread and keeps it, so the
/// same instances come back every time; access from several threads is safe. Effects take
/// milliseconds; a music track takes far longer, so call <see cref="WarmUpAsync"/> at start-up
/// and let the frame thread read <see cref="MusicMap"/> and <see cref="MusicMatch3"/> only once
/// <see cref="IsMusicReady"/> is true.
/// </summary>
public sealed class SoundSet
{
    // Every effect by the name of the sound player's slot it fills.
    private readonly Dictionary<string, Lazy<AudioClip[]>> _effects = new()
    {
        [nameof(SoundBase.click)] = One(Effects.Click),
        [nameof(SoundBase.SelectItem)] = Many(Effects.SelectItem),
        [nameof(SoundBase.wrongMatch)] = One(Effects.WrongMatch),
        [nameof(SoundBase.itemDestroy)] = Many(Effects.ItemDestroy),
        [nameof(SoundBase.drop)] = Many(Effects.Drop),
        [nameof(SoundBase.appearPackage)] = One(Effects.AppearPackage),
        [nameof(SoundBase.appearStipedColorBomb)] = One(Effects.AppearStripedColorBomb),
        [nameof(SoundBase.strippedExplosion)] = One(Effects.StripedExplosion),
        [nameof(SoundBase.destroyPackage)] = One(Effects.DestroyPackage),
        [nameof(SoundBase.block_destroy)] = One(Effects.BlockDestroy),
        [nameof(SoundBase.getStarIngr)] = One(Effects.GetStarIngr),
        [nameof(SoundBase.complete)] = Many(Effects.Complete),
        [nameof(SoundBase.star)] = Many(Effects.Star),
        [nameof(SoundBase.gameOver)] = Many(Effects.GameOver),
        [nameof(SoundBase.timeTick)] = One(Effects.TimeTick),
    };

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

    /// <summary>The clips of the effect for the sound player's slot <paramref name="slot"/>, one for a single slot; rendered on first use.</summary>
    public AudioClip[] Effect(string slot) => _effects[slot].Value;

    /// <summary>Looping tracks for the menus and the level map; renders them on the calling thread if <see cref="IsMusicReady"/> is false.</summary>
    public AudioClip[] MusicMap => _musicMap.Value;

    /// <summary>Looping tracks for the board; renders them on the calling thread if <see cref="IsMusicReady"/> is false.</summary>
    public AudioClip[] MusicMatch3 => _musicMatch3.Value;

    /// <summary>True once every music track is rendered, so reading the track lists no longer waits; never blocks.</summary>
    public bool IsMusicReady => Array.TrueForAll(_allTracks, track => track.IsValueCreated);

    /// <summary>
    /// Starts rendering on the thread pool, one task for the music tracks and one for all the
    /// effects, and returns at once. Calling it again returns the same task; it completes when all
    /// are ready.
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

    private Task StartWarmUp() => Task.WhenAll(Task.Run(RenderTracks), Task.Run(RenderEffects));

    // One track after another, each one's stems (about forty megabytes) handed back before the
    // next: left to the collector's own pace, the four tracks' garbage raised the game's peak by
    // some 160 MiB. The collection runs in the background; the frame thread does not wait for it.
    private void RenderTracks()
    {
        foreach (var track in _allTracks)
        {
            _ = track.Value;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }

    private void RenderEffects()
    {
        foreach (var effect in _effects.Values)
        {
            _ = effect.Value;
        }
    }

    private static Lazy<AudioClip[]> One(Func<AudioClip> render) => new(() => [render()]);

    private static Lazy<AudioClip[]> Many(Func<AudioClip[]> render) => new(render);
}
