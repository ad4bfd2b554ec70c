using System.Numerics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>
/// The look of one chain link: a bar with round ends from one item's centre to the other's,
/// in the chain's colour with a darker rim. The link object keeps the angle the chain gives it;
/// the bar inside is turned and sized to meet the centres, because the cells are wider than
/// they are tall, so a diagonal is not quite 45 degrees and neighbours are not one unit apart.
/// </summary>
public sealed class ChainLink : Component
{
    /// <summary>Holds the bar; turned within the link to point from one centre to the other.</summary>
    public Transform Shape = null!;

    /// <summary>The straight parts, lying along the vertical, one unit long before stretching.</summary>
    public Transform Stretch = null!;

    /// <summary>The round end at the lower end of the unturned bar; it sits on one of the two centres.</summary>
    public Transform StartCap = null!;

    /// <summary>The round end at the upper end of the unturned bar; it sits on the other centre.</summary>
    public Transform EndCap = null!;

    /// <summary>Parts drawn in the chain's colour.</summary>
    public Sprite[] Fill = [];

    /// <summary>Parts drawn in a darker shade of it, so the link stands out on items of its own colour.</summary>
    public Sprite[] Rim = [];

    /// <summary>How much of the chain's colour the rim keeps.</summary>
    public float RimShade = 0.5f;

    /// <summary>Runs the bar between two world points, in <paramref name="colour"/>.</summary>
    public void Span(Vector3 from, Vector3 to, Rgba colour)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        float length = d.Length();
        // The bar lies along the vertical; either way round looks the same, so take the smaller turn.
        float turn = (MathF.Atan2(d.Y, d.X) * (180f / MathF.PI)) - 90f - Transform.Rotation;
        turn -= 180f * MathF.Round(turn / 180f);
        Shape.LocalRotation = turn;
        Stretch.LocalScale = new Vector3(1f, length, 1f);
        StartCap.LocalPosition = new Vector3(0f, -length / 2f, 0f);
        EndCap.LocalPosition = new Vector3(0f, length / 2f, 0f);
        var rim = new Rgba(colour.R * RimShade, colour.G * RimShade, colour.B * RimShade, colour.A);
        for (int i = 0; i < Fill.Length; i++)
        {
            Fill[i].Color = colour;
        }

        for (int i = 0; i < Rim.Length; i++)
        {
            Rim[i].Color = rim;
        }
    }
}
