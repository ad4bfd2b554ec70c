namespace Orchard.LevelReport;

/// <summary>How a bot picks its next chain from what it sees.</summary>
public interface IPolicy
{
    /// <summary>The name used on the command line and in the report.</summary>
    string Name { get; }

    /// <summary>The chain to draw next, or null when the board offers none that clears.</summary>
    IReadOnlyList<Cell>? Choose(Board board, Random random);
}

/// <summary>The chain that scores most at once, its specials' sweeps and the bonus counted.</summary>
public sealed class GreedyPolicy : IPolicy
{
    private readonly ChainScorer _scorer = new();

    public string Name => "greedy";

    public IReadOnlyList<Cell>? Choose(Board board, Random random)
    {
        Cell[]? best = null;
        int bestScore = int.MinValue;
        Chains.ForEach(board, 2, int.MaxValue, chain =>
        {
            if (!ChainRules.Clears(board, chain))
            {
                return;
            }

            int score = _scorer.Score(board, chain);
            if (score > bestScore)
            {
                bestScore = score;
                best = [.. chain];
            }
        });
        return best;
    }
}

/// <summary>A random chain of three to five items, as a relaxed player draws; two ordinary items when nothing longer is there.</summary>
public sealed class CasualPolicy : IPolicy
{
    public string Name => "casual";

    public IReadOnlyList<Cell>? Choose(Board board, Random random) => Pick(board, random, 3, 5) ?? Pick(board, random, 2, 2);

    private static Cell[]? Pick(Board board, Random random, int min, int max)
    {
        var chains = new List<Cell[]>();
        Chains.ForEach(board, min, max, chain =>
        {
            if (ChainRules.Clears(board, chain))
            {
                chains.Add([.. chain]);
            }
        });
        return chains.Count == 0 ? null : chains[random.Next(chains.Count)];
    }
}

/// <summary>The policies by name.</summary>
public static class PolicyNames
{
    public static readonly IReadOnlyList<string> All = ["greedy", "casual"];

    public static IPolicy Create(string name) => name switch
    {
        "greedy" => new GreedyPolicy(),
        "casual" => new CasualPolicy(),
        _ => throw new FormatException($"unknown policy '{name}' (greedy, casual)"),
    };
}
