namespace Orchard.Game.Scene;

/// <summary>The interface's texts by term, per language.</summary>
public static class Terms
{
    /// <summary>English texts; every term the scene shows is here.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["Orchard"] = "Orchard",
        ["Play"] = "Play",
        ["Level"] = "Level",
        ["Target"] = "Target",
        ["Score"] = "Score",
        ["Best"] = "Best",
        ["Paused"] = "Paused",
        ["Resume"] = "Resume",
        ["How to play"] = "How to play",
        ["Drag through items of one colour"] = "Drag through items of one colour",
        ["to link them, then let go."] = "to link them, then let go.",
        ["Tap to start"] = "Tap to start",
        ["Select level"] = "Select level",
        ["Level failed"] = "Level failed",
        ["Level complete"] = "Level complete",
        ["Good!"] = "Good!",
        ["Great!"] = "Great!",
        ["Excellent!"] = "Excellent!",
    };

    /// <summary>All languages with their texts.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> All { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>> { ["English"] = English };
}
