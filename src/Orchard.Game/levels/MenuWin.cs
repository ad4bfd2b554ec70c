using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>
/// The end-of-level windows (level complete and game over): level, best, target and final
/// score; on a win the score counts up and the stars appear one by one.
/// </summary>
public sealed class MenuWin : Component
{
    /// <summary>Opacity of the Next button when there is no next level.</summary>
    private const float DisabledOpacity = 0.45f;

    /// <summary>Level number.</summary>
    public Label? LevelNumberField;

    /// <summary>Best score of the level.</summary>
    public Label? BestScoreField;

    /// <summary>Final score of this attempt; counted up on a win.</summary>
    public Label? CurrentScoreField;

    /// <summary>Target score of the level.</summary>
    public Label? TargetScoreField;

    /// <summary>First star of the window.</summary>
    public GameObject? star1Go;

    /// <summary>Second star of the window.</summary>
    public GameObject? star2Go;

    /// <summary>Third star of the window.</summary>
    public GameObject? star3Go;

    /// <summary>The Next button, when the window has one; it is off while there is no next level.</summary>
    public Button? NextButton;

    private readonly Wait _lead = Wait.ForSeconds(0.1f);
    private Map? _currentLevel;
    private Map? _nextLevel;

    /// <summary>The level just played.</summary>
    internal Map? CurrentLevel => _currentLevel;

    /// <summary>The level after it, or none.</summary>
    internal Map? NextLevel => _nextLevel;

    /// <summary>Fills the window after a level.</summary>
    public void SetUpWinWindow(int currentScore, int currentStars, Map? level, Map? nextLevel, bool isWin)
    {
        _currentLevel = level;
        _nextLevel = nextLevel;
        star1Go?.SetActive(false);
        star2Go?.SetActive(false);
        star3Go?.SetActive(false);
        if (level is not null)
        {
            LevelNumberField?.SetNumber(level.Level);
            BestScoreField?.SetNumber(level.HightScore);
            TargetScoreField?.SetNumber(level.TargetScore);
        }

        if (NextButton is not null)
        {
            // After the last level there is nothing to go on to.
            NextButton.Interactable = nextLevel is not null;
            NextButton.Transform.Opacity = nextLevel is not null ? 1f : DisabledOpacity;
        }

        if (currentStars != 0 && isWin)
        {
            // The count starts at 0 a little later; until then the label must not show the last win's score.
            CurrentScoreField?.SetNumber(0);
            StartRoutine(MenuCompleteScoring(currentScore, currentStars));
        }
        else
        {
            CurrentScoreField?.SetNumber(currentScore);
        }

        if (!isWin && SoundBase.Instance is { } sound && sound.gameOver.Length > 0)
        {
            sound.PlayOneShot(sound.gameOver[0], false);
        }
    }

    /// <summary>Bound to Restart: plays the level again.</summary>
    public void UiButtonRestart()
    {
        if (_currentLevel is not null)
        {
            GodScript.Instance?.PlayLevel(_currentLevel, true);
        }
    }

    /// <summary>Bound to Next: plays the next level.</summary>
    public void UiButtonNext()
    {
        if (_nextLevel is not null)
        {
            GodScript.Instance?.PlayLevel(_nextLevel, true);
        }
    }

    private IEnumerator<Wait?> MenuCompleteScoring(int currentScore, int currentStars)
    {
        yield return _lead;
        CurrentScoreField?.SetNumber(0);
        int totalSteps = 20;
        float totalTime = Math.Max(currentStars * 0.4f, 0.5f);
        // A score below 20 would give a step of 0 and a count that never ends.
        int oneStep = Math.Max(currentScore / 20, 1);
        float timeWait = totalTime / totalSteps;
        int valueToShowStar1;
        int valueToShowStar2 = 0;
        int valueToShowStar3 = 0;
        switch (currentStars)
        {
            case >= 3:
                valueToShowStar1 = currentScore / 3 - oneStep;
                valueToShowStar2 = 2 * currentScore / 3 - oneStep;
                valueToShowStar3 = currentScore - 2 * oneStep;
                break;
            case 2:
                valueToShowStar1 = currentScore / 2 - oneStep;
                valueToShowStar2 = currentScore - 2 * oneStep;
                break;
            default:
                valueToShowStar1 = currentScore - 2 * oneStep;
                break;
        }

        yield return _lead;
        var sound = SoundBase.Instance;
        if (sound is not null && sound.complete.Length > 0)
        {
            sound.PlayOneShot(sound.complete[0], false);
        }

        bool star1 = false;
        bool star2 = false;
        bool star3 = false;
        yield return _lead;
        var step = Wait.ForSeconds(timeWait);
        for (int i = 0; ; i += oneStep)
        {
            if (i > currentScore)
            {
                CurrentScoreField?.SetNumber(currentScore);
                yield break;
            }

            CurrentScoreField?.SetNumber(i);
            if (!star1 && currentStars >= 1 && i >= valueToShowStar1)
            {
                star1 = RevealStar(0, star1Go);
            }
            else if (!star2 && currentStars >= 2 && i >= valueToShowStar2)
            {
                star2 = RevealStar(1, star2Go);
            }
            else if (!star3 && currentStars >= 3 && i >= valueToShowStar3)
            {
                star3 = RevealStar(2, star3Go);
            }

            yield return step;
        }
    }

    private static bool RevealStar(int index, GameObject? star)
    {
        if (SoundBase.Instance is { } sound && index < sound.star.Length)
        {
            sound.PlayOneShot(sound.star[index], false);
        }

        star?.SetActive(true);
        return true;
    }
}
