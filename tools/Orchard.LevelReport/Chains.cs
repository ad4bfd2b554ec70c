namespace Orchard.LevelReport;

/// <summary>The chains a player could draw: paths through touching items of one colour, no item twice.</summary>
public static class Chains
{
    /// <summary>Paths looked at per board at most, so a board of one colour cannot stall a run.</summary>
    public const int Budget = 200_000;

    /// <summary>
    /// Calls <paramref name="visit"/> with every chain of <paramref name="minLength"/> to
    /// <paramref name="maxLength"/> items, in a fixed order (start cells column by column, bottom
    /// up; neighbours likewise). The list passed is reused; copy it to keep it.
    /// </summary>
    public static void ForEach(Board board, int minLength, int maxLength, Action<IReadOnlyList<Cell>> visit)
    {
        var path = new List<Cell>(Board.Size * Board.Size);
        var taken = new bool[Board.Size, Board.Size];
        int budget = Budget;
        foreach (var start in Board.Cells())
        {
            if (board.CanStart(start))
            {
                Extend(start);
            }
        }

        void Extend(Cell cell)
        {
            if (--budget < 0)
            {
                return;
            }

            path.Add(cell);
            taken[cell.X, cell.Y] = true;
            if (path.Count >= minLength)
            {
                visit(path);
            }

            if (path.Count < maxLength)
            {
                for (int x = Math.Max(0, cell.X - 1); x <= Math.Min(Board.Size - 1, cell.X + 1); x++)
                {
                    for (int y = Math.Max(0, cell.Y - 1); y <= Math.Min(Board.Size - 1, cell.Y + 1); y++)
                    {
                        if (!taken[x, y] && board.CanLink(cell, new Cell(x, y)))
                        {
                            Extend(new Cell(x, y));
                        }
                    }
                }
            }

            taken[cell.X, cell.Y] = false;
            path.RemoveAt(path.Count - 1);
        }
    }
}
