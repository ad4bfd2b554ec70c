using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>One button of the level list: the level's number, its state and its stars.</summary>
public sealed class MapInf : Component
{
    /// <summary>The record this button shows.</summary>
    public Map Level = new();

    /// <summary>Shows the level number.</summary>
    public Label? NumberField;

    /// <summary>The button's face.</summary>
    public Sprite LevelField = null!;

    /// <summary>Star slots 1 to 3.</summary>
    public GameObject[] Stars = [];

    /// <summary>The dim slots under the stars, shown with the won face so that one or two stars read as so many of three; optional.</summary>
    public GameObject? StarSlots;

    /// <summary>Face of a locked level.</summary>
    public Picture? SpriteLevelLocked;

    /// <summary>Face of an open level not yet won.</summary>
    public Picture? SpriteLevelOpen;

    /// <summary>Face of a won level.</summary>
    public Picture? SpriteLevelWin;

    /// <summary>Binds the button to a record and redraws it.</summary>
    public void SetupLevel(Map curLevel)
    {
        Level = curLevel;
        NumberField?.SetNumber(curLevel.Level);
        for (int i = 0; i < Stars.Length; i++)
        {
            Stars[i].SetActive(false);
        }

        for (int i = 0; i < curLevel.Stars && i < Stars.Length; i++)
        {
            Stars[i].SetActive(true);
        }

        bool won = !curLevel.Locked && curLevel.Win;
        LevelField.Picture = curLevel.Locked ? SpriteLevelLocked : won ? SpriteLevelWin : SpriteLevelOpen;
        StarSlots?.SetActive(won);
        // The keys land on the level to play next.
        if (GameObject.GetComponent<Button>() is { } button)
        {
            button.FocusFirst = !curLevel.Locked && !curLevel.Win;
        }
    }

    /// <summary>Bound to the button: starts this level, without an interstitial.</summary>
    public void PlayLevel() => GodScript.Instance?.PlayLevel(Level, false);
}
