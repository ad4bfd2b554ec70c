/// <summary>Which music list plays.</summary>
public enum MusicType
{
    /// <summary>Menus and level map.</summary>
    Map = 0,

    /// <summary>The board.</summary>
    Match3 = 1,
}
