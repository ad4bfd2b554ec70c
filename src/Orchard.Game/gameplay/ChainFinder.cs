using Orchard.Platform.Scenes;

/// <summary>
/// Finds the longest chain the board offers: a path through neighbouring items of one colour,
/// diagonals included, that a release would clear. Ties go to the chain that starts first in
/// reading order (top row first, left to right), then to the first found in a fixed order of
/// neighbours. The search is bounded, so a board of one colour cannot stall a frame.
/// </summary>
internal static class ChainFinder
{
    /// <summary>Steps of the search over the whole board; enough for every board of five colours.</summary>
    public const int StepBudget = 200_000;

    private static readonly (int X, int Y)[] Neighbours = [(-1, 1), (0, 1), (1, 1), (-1, 0), (1, 0), (-1, -1), (0, -1), (1, -1)];

    /// <summary>The longest chain on the board now, in the order to draw it; empty when none would clear.</summary>
    public static List<Fruit> Longest()
    {
        var search = new Search();
        for (int y = Fruit.dimensionY - 1; y >= 0; y--)
        {
            for (int x = 0; x < Fruit.dimensionX; x++)
            {
                if (search.Steps < StepBudget && Usable(Fruit.FruitMap[x, y]))
                {
                    search.From(Fruit.FruitMap[x, y]!);
                }
            }
        }

        return search.Best;
    }

    /// <summary>The item can join a chain: it is on the board and not being cleared.</summary>
    private static bool Usable(Fruit? item) => GameObject.IsPresent(item) && !item!.IsDestroing;

    /// <summary>A release of these items would clear them: three or more, or two ordinary ones.</summary>
    internal static bool WouldClear(IReadOnlyList<Fruit> chain) =>
        chain.Count >= 3 || (chain.Count == 2 && chain[0].ItemType == boosterItemTypes.None && chain[1].ItemType == boosterItemTypes.None);

    private sealed class Search
    {
        private readonly List<Fruit> _path = [];
        private readonly bool[,] _taken = new bool[Fruit.dimensionX, Fruit.dimensionY];

        public List<Fruit> Best { get; private set; } = [];

        public int Steps { get; private set; }

        public void From(Fruit start) => Walk(start);

        private void Walk(Fruit item)
        {
            Steps++;
            _path.Add(item);
            _taken[item.X, item.Y] = true;
            if (_path.Count > Best.Count && WouldClear(_path))
            {
                Best = [.. _path];
            }

            for (int i = 0; i < Neighbours.Length && Steps < StepBudget; i++)
            {
                int x = item.X + Neighbours[i].X;
                int y = item.Y + Neighbours[i].Y;
                if (x < 0 || y < 0 || x >= Fruit.dimensionX || y >= Fruit.dimensionY || _taken[x, y])
                {
                    continue;
                }

                var next = Fruit.FruitMap[x, y];
                if (Usable(next) && next!.ColorId == item.ColorId)
                {
                    Walk(next);
                }
            }

            _taken[item.X, item.Y] = false;
            _path.RemoveAt(_path.Count - 1);
        }
    }
}
