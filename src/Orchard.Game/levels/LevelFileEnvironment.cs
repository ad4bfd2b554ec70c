using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;

/// <summary>What the level file needs of the platform.</summary>
/// <param name="DataFolder">The persistent data folder.</param>
/// <param name="Log">The debug log.</param>
/// <param name="Random">The shared generator, for new levels.</param>
/// <param name="StoredMaxWinLevel">The highest level won as stored in the settings, read when a damaged file must be rebuilt.</param>
public sealed record LevelFileEnvironment(string DataFolder, IDebugLog Log, GameRandom Random, Func<int> StoredMaxWinLevel);
