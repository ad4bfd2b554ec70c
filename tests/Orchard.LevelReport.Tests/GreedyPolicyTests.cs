using Orchard.LevelReport;

namespace Orchard.LevelReport.Tests;

public class GreedyPolicyTests
{
    /// <summary>
    /// Boards of a background in which no two touching cells share a colour (e to h in 2 × 2
    /// tiles), with the chains of a case laid over it; the expected points are worked out by hand.
    /// </summary>
    public static TheoryData<string, string[], int> Boards => new()
    {
        { "four in a row beat three", ["0,6 a", "1,6 a", "2,6 a", "3,6 a", "0,0 b", "1,0 b", "2,0 b"], 40 },
        // The stripe sweeps its row (7 × 10), then the chain's other two items are cleared again.
        { "a stripe's row beats a longer plain chain", ["0,0 b-", "1,0 b", "2,0 b", "0,6 a", "1,6 a", "2,6 a", "3,6 a", "4,6 a"], 90 },
        { "six items earn 20 each and the bonus", ["0,6 a", "1,6 a", "2,6 a", "3,6 a", "4,6 a", "5,6 a", "0,0 b-", "1,0 b", "2,0 b"], 220 },
        // Best drawn from the bomb: its 3 × 3 square (9 × 10), then the two others, one of them again.
        { "a bomb counts its square and the items it clears twice", ["3,3 c*", "3,4 c", "3,5 c", "0,0 a", "1,0 a", "2,0 a", "3,0 a"], 110 },
        { "melting ice scores nothing yet beats a penalty", ["0,6 A", "1,6 A", "2,6 A", "5,0 b", "6,0 b"], 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Greedy_draws_the_chain_that_scores_most(string name, string[] placed, int best)
    {
        var board = Build(placed);
        var chain = new GreedyPolicy().Choose(board, new Random(1));
        Assert.NotNull(chain);
        Assert.Equal(chain.Count, chain.Distinct().Count());
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.True(chain[i - 1].Touches(chain[i]), $"{name}: {chain[i - 1]} and {chain[i]} do not touch");
            Assert.Equal(board[chain[0]].Color, board[chain[i]].Color);
        }

        Assert.Equal(best, ChainRules.Score(board, chain));
    }

    /// <summary>The greedy bot scores a board's chains one after another on one scorer: nothing of one chain (melted ice, swept cells) may leak into the next.</summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void One_scorer_gives_every_chain_the_points_a_fresh_one_does(string name, string[] placed, int best)
    {
        var board = Build(placed);
        var scorer = new ChainScorer();
        int chains = 0, top = int.MinValue;
        Chains.ForEach(board, 2, 6, chain =>
        {
            int fresh = ChainRules.Score(board, chain);
            Assert.True(fresh == scorer.Score(board, chain), $"{name}: {string.Join(' ', chain)}");
            top = Math.Max(top, fresh);
            chains++;
        });
        Assert.True(chains >= 2, $"{name}: {chains} chains, nothing to reuse the scorer on");
        Assert.Equal(best, top);
    }

    [Fact]
    public void A_refused_link_is_left_out_until_the_board_changes()
    {
        var board = Build(["0,6 a", "1,6 a", "2,6 a", "3,6 a", "0,0 b", "1,0 b", "2,0 b"]);
        var refused = board.Refusing(new Cell(1, 6), new Cell(2, 6));
        var chain = new GreedyPolicy().Choose(refused, new Random(1))!;
        Assert.Equal(30, ChainRules.Score(refused, chain));
        Assert.True(board.Shows(refused));
        Assert.Null(new CasualPolicy().Choose(Build([]), new Random(1)));
    }

    private static Board Build(string[] placed)
    {
        var cells = new string[Board.Size, Board.Size];
        foreach (var cell in Board.Cells())
        {
            cells[cell.X, cell.Y] = ((char)('e' + cell.X % 2 + 2 * (cell.Y % 2))).ToString();
        }

        foreach (string item in placed)
        {
            string[] parts = item.Split(' ');
            int[] xy = [.. parts[0].Split(',').Select(int.Parse)];
            cells[xy[0], xy[1]] = parts[1];
        }

        return Board.Parse([.. Enumerable.Range(0, Board.Size).Select(r => string.Join(' ', Enumerable.Range(0, Board.Size).Select(x => cells[x, Board.Size - 1 - r])))]);
    }
}
