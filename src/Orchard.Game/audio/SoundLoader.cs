using Orchard.Game.Audio.Synth;
using Orchard.Platform.Scenes;

/// <summary>
/// Renders the sound set in the background once the loading screen has gone, and hands it to
/// the players when it is ready, so start-up never waits for (or shares the processor with)
/// the synthesis; until then the game is silent.
/// </summary>
public sealed class SoundLoader : Component
{
    /// <summary>The sounds to render; none for a silent game.</summary>
    public SoundSet? Sounds;

    private Task? _rendering;
    private bool _handedOver;

    /// <summary>Whether the players have their clips.</summary>
    internal bool IsReady => _handedOver;

    protected override void Update()
    {
        if (_rendering is null && Sounds is not null && Korvan.App.MyApp.Instance is not { IsLoadingShown: true })
        {
            _rendering = Sounds.WarmUpAsync();
        }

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
