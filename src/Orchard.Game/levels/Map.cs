/// <summary>
/// One level: its definition (number, target, time, colours, special items at the start) and
/// the player's progress on it. The member names, types and order are the level file's format.
/// </summary>
public class Map
{
    /// <summary>Level number, 1-based.</summary>
    public int Level;

    /// <summary>Score needed by the time-out to win.</summary>
    public int TargetScore;

    /// <summary>Time limit in seconds.</summary>
    public float LimitTime;

    /// <summary>Colour ids of the board; only the first five are read.</summary>
    public int[] Fruits;

    /// <summary>Ice-covered items at the start.</summary>
    public int Freeze;

    /// <summary>Bombs at the start.</summary>
    public int Power1;

    /// <summary>Stripes at the start.</summary>
    public int Power2;

    /// <summary>Crosses at the start.</summary>
    public int Power3;

    /// <summary>Best stars earned, 0 to 3.</summary>
    public int Stars;

    /// <summary>The level cannot be started.</summary>
    public bool Locked;

    /// <summary>The level has been won at least once.</summary>
    public bool Win;

    /// <summary>Best final score of a won attempt.</summary>
    public int HightScore;

    public Map()
    {
        Fruits = new int[5];
    }
}
