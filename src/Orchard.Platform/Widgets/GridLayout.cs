/*
 * Places children on a grid by index, and lays them out again on enabling or when an update finds
 * a different child count than the last layout used.
 */
using Orchard.Platform.Rendering;
using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Widgets;

/// <summary>Arranges the object's children in rows of <see cref="Columns"/> cells, top left first, centred on the object.</summary>
public sealed class GridLayout : Component
{
    private int _arrangedCount = -1;

    public int Columns { get; set; } = 4;

    /// <summary>Distance between cell centres.</summary>
    public Vector2 CellSize { get; set; } = new(220f, 220f);

    protected internal override void OnEnable() => Arrange();

    protected internal override void Update()
    {
        if (_arrangedCount != Transform.ChildCount)
        {
            Arrange();
        }
    }

    private void Arrange()
    {
        int count = Transform.ChildCount;
        // Rounds up: 5 children in 4 columns make (5 + 3) / 4 = 2 rows. Child 4 then lands at
        // column 0, row 1, which is (-330, -110) with cells of 220; a short last row stays
        // left-aligned.
        int rows = (count + Columns - 1) / Math.Max(Columns, 1);
        for (int i = 0; i < count; i++)
        {
            int column = i % Columns;
            int row = i / Columns;
            float x = (column - (Columns - 1) / 2f) * CellSize.X;
            float y = ((rows - 1) / 2f - row) * CellSize.Y;
            Transform.GetChild(i).LocalPosition = new Vector3(x, y, 0f);
        }

        _arrangedCount = count;
    }
}
