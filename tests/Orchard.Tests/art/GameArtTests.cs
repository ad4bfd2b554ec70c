using Orchard.Game.Scene.Art;
using Orchard.Platform.Media;

namespace Orchard.Tests.Art;

/// <summary>Bakes the art once for every test in <see cref="GameArtTests"/>.</summary>
public sealed class BakedArt
{
    /// <summary>The baked art.</summary>
    public GameArt Art { get; } = GameArt.Bake();

    /// <summary>Every picture, single properties and array entries alike.</summary>
    public IReadOnlyList<Picture> All => [.. typeof(GameArt).GetProperties().SelectMany(p => p.GetValue(Art) switch
    {
        Picture one => [one],
        Picture[] many => many,
        _ => Array.Empty<Picture>(),
    })];
}

public sealed class GameArtTests(BakedArt baked) : IClassFixture<BakedArt>
{
    private readonly GameArt _art = baked.Art;

    [Fact]
    public void Contact_sheet_is_written_when_asked_for()
    {
        if (ContactSheet.Folder is { } folder)
        {
            ContactSheet.Write(folder, baked.All);
        }
    }
}
