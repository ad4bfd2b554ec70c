using Orchard.Game.Audio.Synth;
using Orchard.Platform.Scene;

/// <summary>
/// Renders the sound set in the background and hands it to the players once it is ready, so
/// start-up never waits for the synthesis; until then the game is silent.
/// </summary>
public sealed class SoundLoader : Component
{
    /// <summary>The sounds to render; none for a silent game.</summary>
    public SoundSet? Sounds;

    private Task? _rendering;
    private bool _handedOver;

    /// <summary>Whether the players have their clips.</summary>
    internal bool IsReady => _handedOver;

    protected override void Start() => _rendering = Sounds?.WarmUpAsync();

    protected override void Update()
    {
        if (_handedOver || _rendering is not { IsCompleted: true } rendering || Sounds is not { } sounds)
        {
            return;
        }

        _handedOver = true;
        if (rendering.IsFaulted)
        {
            Scene.Services.Log.Exception(rendering.Exception!);
            return;
        }

        SoundBase.Instance?.Fill(sounds.Effect);

        MusicBase.Instance?.TracksArrived(sounds.MusicMap, sounds.MusicMatch3);
    }
}
