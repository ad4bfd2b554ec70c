namespace Orchard.LevelReport;

/// <summary>A cell of the 7 × 7 board: column x from the left, row y from the bottom.</summary>
public readonly record struct Cell(int X, int Y)
{
    /// <summary>The eight cells around count as neighbours, diagonals too.</summary>
    public bool Touches(Cell other) => this != other && Math.Abs(X - other.X) <= 1 && Math.Abs(Y - other.Y) <= 1;
}

/// <summary>What a player sees in one cell: the item's colour and its kind (ice, stripe, bomb, cross), or nothing.</summary>
public readonly record struct Item(int Color, boosterItemTypes Kind)
{
    /// <summary>A cell without an item, or with one that is being cleared.</summary>
    public static readonly Item Empty = new(0, boosterItemTypes.None);

    public bool IsEmpty => Color == 0;
}

/// <summary>
/// The board as a player sees it, and nothing more: the items' colours and kinds in the cells
/// where they are drawn, and the links the game has refused on this very board.
/// </summary>
public sealed class Board
{
    public const int Size = 7;

    private readonly Item[,] _items;
    private readonly HashSet<(Cell, Cell)> _refused;

    public Board(Item[,] items)
        : this(items, [])
    {
    }

    private Board(Item[,] items, HashSet<(Cell, Cell)> refused)
    {
        if (items.GetLength(0) != Size || items.GetLength(1) != Size)
        {
            throw new ArgumentException($"a board has {Size} × {Size} cells", nameof(items));
        }

        _items = (Item[,])items.Clone();
        _refused = refused;
    }

    public Item this[Cell cell] => _items[cell.X, cell.Y];

    /// <summary>True when a chain may go from <paramref name="from"/> on to <paramref name="to"/>: touching cells, one colour, not refused.</summary>
    public bool CanLink(Cell from, Cell to) =>
        from.Touches(to) && !this[from].IsEmpty && this[from].Color == this[to].Color && !_refused.Contains((from, to)) && !_refused.Contains((to, from));

    /// <summary>True when a chain may start on <paramref name="cell"/>.</summary>
    public bool CanStart(Cell cell) => !this[cell].IsEmpty && !_refused.Contains((cell, cell));

    /// <summary>This board with the link from <paramref name="from"/> to <paramref name="to"/> refused (the same cell twice: no chain starts there).</summary>
    public Board Refusing(Cell from, Cell to) => new(_items, [.. _refused, (from, to)]);

    /// <summary>True when both boards show the same items in the same cells.</summary>
    public bool Shows(Board other)
    {
        foreach (var cell in Cells())
        {
            if (this[cell] != other[cell])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every cell, column by column, bottom up.</summary>
    public static IEnumerable<Cell> Cells()
    {
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                yield return new Cell(x, y);
            }
        }
    }

    /// <summary>
    /// A board from rows of letters, the top row first: a letter is a colour (a = 1), an upper-case
    /// letter an ice-covered item, and a mark after it a special kind (- stripe across, | stripe
    /// down, * bomb, + cross); "." is an empty cell. Cells are separated by spaces.
    /// </summary>
    public static Board Parse(params string[] rows)
    {
        if (rows.Length != Size)
        {
            throw new ArgumentException($"{Size} rows, top first", nameof(rows));
        }

        var items = new Item[Size, Size];
        for (int r = 0; r < Size; r++)
        {
            string[] cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != Size)
            {
                throw new ArgumentException($"row {r} has {cells.Length} cells, not {Size}", nameof(rows));
            }

            for (int x = 0; x < Size; x++)
            {
                items[x, Size - 1 - r] = ParseItem(cells[x]);
            }
        }

        return new Board(items);
    }

    private static Item ParseItem(string text)
    {
        if (text == ".")
        {
            return Item.Empty;
        }

        char letter = text[0];
        int color = char.ToLowerInvariant(letter) - 'a' + 1;
        var kind = text.Length > 1
            ? text[1] switch
            {
                '-' => boosterItemTypes.StripeHorizontal,
                '|' => boosterItemTypes.StripeVertical,
                '*' => boosterItemTypes.Bomb,
                '+' => boosterItemTypes.Cross,
                _ => throw new FormatException($"unknown mark in '{text}'"),
            }
            : char.IsUpper(letter) ? boosterItemTypes.Freeze : boosterItemTypes.None;
        return new Item(color, kind);
    }
}
