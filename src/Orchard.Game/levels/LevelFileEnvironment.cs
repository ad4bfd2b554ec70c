using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

/// <summary>What the level file needs of the platform.</summary>
/// <param name="DataFolder">The persistent data folder.</param>
/// <param name="Log">The debug log.</param>
/// <param name="Random">The shared generator, for new levels.</param>
/// <param name="StoredMaxWinLevel">The highest level won as stored in the settings, read when the file must be rebuilt.</param>
/// <param name="Saver">Where saves go; without one they are written at once.</param>
public sealed record LevelFileEnvironment(string DataFolder, IDebugLog Log, GameRandom Random, Func<int> StoredMaxWinLevel, FileSaver? Saver = null)
{
    /// <summary>The saver in use.</summary>
    public FileSaver Saves { get; } = Saver ?? new FileSaver(background: false);
}
