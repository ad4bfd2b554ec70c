namespace Orchard.LevelReport;

/// <summary>What releasing a chain would score on a board, by the game's clearing rules.</summary>
public static class ChainRules
{
    /// <summary>
    /// True when the game clears the chain on release (three or more items, or two ordinary
    /// ones); other chains change nothing.
    /// </summary>
    public static bool Clears(Board board, IReadOnlyList<Cell> chain) =>
        chain.Count >= 3 || (chain.Count == 2 && board[chain[0]].Kind == boosterItemTypes.None && board[chain[1]].Kind == boosterItemTypes.None);

    /// <summary>The points the release of <paramref name="chain"/> adds now: every item cleared, its specials' sweeps and the long-chain bonus.</summary>
    public static int Score(Board board, IReadOnlyList<Cell> chain) => new ChainScorer().Score(board, chain);

    /// <summary>The special item a chain of <paramref name="length"/> leaves behind, if any.</summary>
    public static bool MakesSpecial(int length) => length >= 6;
}

/// <summary>
/// Scores chains by <see cref="ChainRules"/>, one after another on the same scratch cells: the
/// greedy bot scores every chain on the board before each move.
/// </summary>
public sealed class ChainScorer
{
    private readonly boosterItemTypes[,] _kinds = new boosterItemTypes[Board.Size, Board.Size];
    private readonly bool[,] _cleared = new bool[Board.Size, Board.Size];
    private Board? _board;
    private int _perItem;
    private int _points;

    /// <summary>What <see cref="ChainRules.Score"/> says of <paramref name="chain"/> on <paramref name="board"/>.</summary>
    public int Score(Board board, IReadOnlyList<Cell> chain)
    {
        if (!ChainRules.Clears(board, chain))
        {
            return 0;
        }

        _perItem = chain.Count switch { <= 2 => -5, <= 5 => 10, _ => 20 };
        int bonus = chain.Count switch { >= 12 => 300, >= 9 => 200, >= 6 => 100, _ => 0 };
        if (AllPlain(board, chain))
        {
            // Most chains: nothing sweeps or melts, so no cell needs keeping track of.
            return chain.Count * _perItem + bonus;
        }

        _board = board;
        _points = 0;
        for (int x = 0; x < Board.Size; x++)
        {
            for (int y = 0; y < Board.Size; y++)
            {
                _kinds[x, y] = board[new Cell(x, y)].Kind;
                _cleared[x, y] = false;
            }
        }

        // The chain's own items are cleared without the guard the sweeps use: an item an earlier
        // sweep took scores again, and a special one sweeps again.
        for (int i = 0; i < chain.Count; i++)
        {
            Clear(chain[i]);
        }

        return _points + bonus;
    }

    private static bool AllPlain(Board board, IReadOnlyList<Cell> chain)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            if (board[chain[i]] is not { IsEmpty: false, Kind: boosterItemTypes.None })
            {
                return false;
            }
        }

        return true;
    }

    private void Clear(Cell cell)
    {
        if (_board![cell].IsEmpty)
        {
            return;
        }

        var kind = _kinds[cell.X, cell.Y];
        if (kind == boosterItemTypes.Freeze)
        {
            _kinds[cell.X, cell.Y] = boosterItemTypes.None;
            return;
        }

        _cleared[cell.X, cell.Y] = true;
        _points += _perItem;
        switch (kind)
        {
            case boosterItemTypes.StripeHorizontal:
                Row(cell.Y);
                break;
            case boosterItemTypes.StripeVertical:
                Column(cell.X);
                break;
            case boosterItemTypes.Bomb:
                for (int x = cell.X - 1; x <= cell.X + 1; x++)
                {
                    for (int y = cell.Y - 1; y <= cell.Y + 1; y++)
                    {
                        if (x is >= 0 and < Board.Size && y is >= 0 and < Board.Size)
                        {
                            Guarded(new Cell(x, y));
                        }
                    }
                }

                break;
            case boosterItemTypes.Cross:
                Row(cell.Y);
                Column(cell.X);
                break;
        }
    }

    private void Row(int y)
    {
        for (int x = 0; x < Board.Size; x++)
        {
            Guarded(new Cell(x, y));
        }
    }

    private void Column(int x)
    {
        for (int y = 0; y < Board.Size; y++)
        {
            Guarded(new Cell(x, y));
        }
    }

    private void Guarded(Cell cell)
    {
        if (!_cleared[cell.X, cell.Y])
        {
            Clear(cell);
        }
    }
}
