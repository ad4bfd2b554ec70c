namespace Orchard.Game.Levels;

/// <summary>The level file and the rules that create the levels.</summary>
public sealed partial class FileUtils
{
}
