using Orchard.Game.Audio.Synth;

namespace Orchard.Tests.Audio;

/// <summary>One sound set, warmed up once, shared by the tests that only read it.</summary>
public sealed class SoundSetFixture : IAsyncLifetime
{
    public SoundSet Sounds { get; } = new();

    public Task InitializeAsync() => Sounds.WarmUpAsync();

    public Task DisposeAsync() => Task.CompletedTask;
}
