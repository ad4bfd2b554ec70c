using System.Numerics;
using Korvan.Utils;
using Orchard.Platform.Animation;
using Orchard.Platform.Input;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>
/// The level controller: starts a level on the board, waits out the start delay, passes the
/// player's press, drag and release to the chain, awards stars, counts the time down, and
/// at time-out judges the level and hands over to the result windows.
/// </summary>
public sealed partial class TemblaScript : Component
{
    /// <summary>The single level controller.</summary>
    public static TemblaScript? Instance;

    /// <summary>Chain links drawn now.</summary>
    public List<GameObject> Lines = [];

    /// <summary>Board background.</summary>
    public Sprite GameBackGround = null!;

    /// <summary>Background pictures, chosen by level number.</summary>
    public Picture[] BackGroundSprite = [];

    public Label ScoreCurrent = null!;
    public Label LevelCurrent = null!;
    public Label ScoreGoal = null!;

    /// <summary>Length of the chain being drawn.</summary>
    public Label ItemsCount = null!;

    /// <summary>Time left as a fill fraction, 1 = full.</summary>
    public Sprite TimeBar = null!;

    /// <summary>Parent of every board item.</summary>
    public Transform ParentOfFruits = null!;

    /// <summary>Parent of short-lived explosion effects.</summary>
    public Transform ParentOfTempEffects = null!;

    public GameObject PauseUI = null!;
    public GameObject Star1 = null!;
    public GameObject Star2 = null!;
    public GameObject Star3 = null!;

    /// <summary>Tutorial overlay of level 1.</summary>
    public GameObject Tutorial = null!;

    /// <summary>Praise animations for chains of 6, 9 and 12.</summary>
    public AnimationPlayer[] Gratz = [];

    public Template FruitsTemplate = null!;

    /// <summary>Item picture per colour id, entry id − 1.</summary>
    public Picture[] FruiteSprites = [];

    /// <summary>Effect colour per colour id, entry id − 1.</summary>
    public Rgba[] FruiteColors = [];

    public Template IceTemplate = null!;
    public Template BombTemplate = null!;
    public Template StripeTemplate = null!;
    public Template CrossTemplate = null!;

    /// <summary>Score pop-ups for −5, 10, 20, 100, 200 and 300.</summary>
    public Template[] ScoreEffects = [];

    /// <summary>One chain link; lies along the vertical at angle 0.</summary>
    public Template LineTemplate = null!;

    private Map _currentLevel = new();
    private bool _levelStarted;
    private bool _isPause;
    private float _countdown;
    private int _currentScore;
    private int _deltaScore;
    private int _currentStars;
    private bool _isHold;
    private bool _isLineStarted;
    private Fruit? _fruitFirstSelected;

    /// <summary>The chain in selection order.</summary>
    public List<Fruit> ListOfSelectedFruits = [];

    private readonly float[] _localposx = [.. ColumnX];

    /// <summary>The keyboard's and gamepad's cell, a second pointer on the board.</summary>
    public BoardCursor? Cursor;

    private readonly Wait _oneSecond = Wait.ForSeconds(1f);
    private Routine? _startDelayRoutine;

    /// <summary>The x position of each board column in the items' local space; the two halves are not mirror images.</summary>
    internal static readonly IReadOnlyList<float> ColumnX = [-2.0f, -1.33f, -0.68f, 0.0f, 0.68f, 1.36f, 2.02f];

    /// <summary>The record of the level in play, the catalogue's own object.</summary>
    internal Map CurrentLevel => _currentLevel;

    /// <summary>The start delay is over.</summary>
    internal bool LevelStarted => _levelStarted;

    /// <summary>Play is halted: paused, not yet started, or finished.</summary>
    internal bool IsPause => _isPause;

    /// <summary>Seconds left.</summary>
    internal float Countdown => _countdown;

    internal int CurrentScore => _currentScore;

    internal int CurrentStars => _currentStars;

    internal int DeltaScore => _deltaScore;

    /// <summary>Starts playing <paramref name="newLevel"/>.</summary>
    public void StartLevel(Map newLevel)
    {
        _currentScore = 0;
        _currentLevel = newLevel;
        _levelStarted = false;
        _isPause = true;
        _currentStars = 0;
        _countdown = newLevel.LimitTime;

        DestroyLines();
        ListOfSelectedFruits.Clear();

        LevelCurrent.SetNumber(newLevel.Level);
        ScoreGoal.SetNumber(newLevel.TargetScore);
        ScoreCurrent.SetNumber(_currentScore);
        ItemsCount.SetNumber(ListOfSelectedFruits.Count);
        TimeBar.FillAmount = 1f;

        Star1.SetActive(false);
        Star2.SetActive(false);
        Star3.SetActive(false);
        Tutorial.SetActive(false);
        AskPraiseAhead();
        for (int i = 0; i < Gratz.Length; i++)
        {
            var praise = Gratz[i].Transform;
            if (praise.ChildCount > 0)
            {
                praise.GetChild(0).GameObject.SetActive(false);
            }
        }

        if (BackgroundOf(newLevel.Level) is { } background)
        {
            GameBackGround.Picture = background;
        }

        _isHold = false;
        Cursor?.Lift();
        DestroyAllItems();
        FillGameField(true);
        AddItemEffect(newLevel.Freeze, boosterItemTypes.Freeze);
        AddItemEffect(newLevel.Power1, boosterItemTypes.Bomb);
        AddItemEffect(newLevel.Power2, boosterItemTypes.StripeHorizontal);
        AddItemEffect(newLevel.Power3, boosterItemTypes.Cross);
        StartTimer();
    }

    /// <summary>Halts (true) or resumes (false) play; nothing before the start delay is over.</summary>
    public void Pause(bool pause)
    {
        if (!_levelStarted)
        {
            return;
        }

        SoundBase.PlayClick();
        PauseUI.SetActive(pause);
        _isPause = pause;
        if (pause)
        {
            Cursor?.Lift();
        }
    }

    /// <summary>Plays the current level again.</summary>
    public void Restart()
    {
        SoundBase.PlayClick();
        GodScript.Instance?.PlayLevel(_currentLevel, true);
    }

    /// <summary>Leaves the level for the level list.</summary>
    public void ExitGame()
    {
        SoundBase.PlayClick();
        GodScript.Instance?.StopLevel();
    }

    /// <summary>The background level number <paramref name="level"/> is played on; none when there are none.</summary>
    internal Picture? BackgroundOf(int level) => BackGroundSprite.Length > 0 ? BackGroundSprite[BackgroundIndex(level, BackGroundSprite.Length)] : null;

    /// <summary>The background picture for a level: (level / 5) mod count, in single precision.</summary>
    internal static int BackgroundIndex(int level, int pictureCount) => (int)((float)level / 5f % pictureCount);

    protected override void Awake()
    {
        SceneInstance.Claim(ref Instance, this);
        _levelStarted = false;
        _isPause = true;
    }

    protected override void OnDestroy() => SceneInstance.Release(ref Instance, this);

    protected override void Update()
    {
        var input = Scene.Input;
        if (_levelStarted && !_isPause)
        {
            Cursor?.Read(input);
            bool keyHeld = Cursor?.ChainHeld ?? false;
            if (input.PressBegan || (Cursor?.ChainBegan ?? false))
            {
                _fruitFirstSelected = null;
                _isHold = true;
                _isLineStarted = false;
            }

            if (input.PressEnded || (Cursor?.ChainEnded ?? false))
            {
                _isHold = false;
                DestroyLines();
                DestroyTouchedItems(ListOfSelectedFruits);
                ListOfSelectedFruits.Clear();
                CheckStars();
            }

            if (_isHold && !keyHeld)
            {
                CheckTouch(new Vector3(input.PointerPosition, 0f));
            }
            else if (_isHold && Cursor!.ScreenPoint() is { } cell)
            {
                CheckTouch(cell);
            }
        }
        else
        {
            Cursor?.Lift();
        }

        if (input.BackPressed || input.GetPadDown(PadButton.Start))
        {
            bool resultShowing = IsResultWindowShowing();
            if (!_isPause && !resultShowing)
            {
                Pause(true);
            }
            else if (_isPause && !resultShowing)
            {
                Pause(false);
            }
        }

        if (!_isPause && _levelStarted)
        {
            TimeCountdown();
        }

        // The arrows and Space belong to the board while it plays.
        if (!_isPause && _levelStarted)
        {
            Scene.Focus?.HoldOff();
        }
    }

    private void StartTimer()
    {
        if (GodScript.Instance is { } god)
        {
            god.MenuGameOver?.SetActive(false);
            god.MenuWin?.SetActive(false);
        }

        // The board is normally hidden between starts, which ends the routine; a start while
        // shown must not let an older delay start this level early.
        StopRoutine(_startDelayRoutine);
        _startDelayRoutine = StartRoutine(startDelay());
    }

    private IEnumerator<Wait?> startDelay()
    {
        if (_currentLevel.Level != 1)
        {
            yield return _oneSecond;
        }
        else
        {
            Tutorial.SetActive(true);
            yield return _oneSecond;
            while (!Scene.Input.PressBegan && !Scene.Input.ConfirmPressed)
            {
                yield return null;
            }

            yield return null;
        }

        Tutorial.SetActive(false);
        _levelStarted = true;
        _isPause = false;
    }

    private void CheckStars()
    {
        int s = _currentScore;
        int t = _currentLevel.TargetScore;
        float two = t * 1.35f;
        float three = t * 1.75f;
        int earned;
        if (s >= t && s < two)
        {
            earned = _currentStars <= 0 ? 1 : 0;
        }
        else if (s >= two && s < three)
        {
            earned = _currentStars <= 1 ? 2 : 0;
        }
        else if (s >= three)
        {
            earned = _currentStars <= 2 ? 3 : 0;
        }
        else
        {
            earned = 0;
        }

        if (earned == 0)
        {
            return;
        }

        _currentStars = earned;
        Star1.SetActive(true);
        if (earned >= 2)
        {
            Star2.SetActive(true);
        }

        if (earned >= 3)
        {
            Star3.SetActive(true);
        }

        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.getStarIngr, false);
    }

    private void TimeCountdown()
    {
        if (_isPause)
        {
            return;
        }

        TimeBar.FillAmount = _countdown / _currentLevel.LimitTime;
        _countdown -= Time.DeltaTime;
        if (_countdown > 0f)
        {
            return;
        }

        _isPause = true;
        DestroyLines();
        DestroyAllItems();
        MusicBase.Instance?.StopMusic(-1);
        var god = GodScript.Instance;
        if (_currentScore < _currentLevel.TargetScore)
        {
            god?.MenuGameOver?.SetActive(true);
            god?.MenuGameOver?.GetComponent<MenuWin>()?.SetUpWinWindow(_currentScore, 0, _currentLevel, null, false);
            return;
        }

        if (god is null)
        {
            return;
        }

        _currentLevel.HightScore = Math.Max(_currentLevel.HightScore, _currentScore);
        _currentLevel.Stars = Math.Max(_currentLevel.Stars, _currentStars);
        _currentLevel.Win = true;
        var next = god.GetLevel(_currentLevel.Level + 1);
        if (next is not null)
        {
            next.Locked = false;
        }

        // The level file first: a crash before the settings follow only leaves them behind the
        // file, which the next win brings level again.
        god.SaveLevels();
        if (god.MaxWinLevel < _currentLevel.Level)
        {
            god.MaxWinLevel = _currentLevel.Level;
            Scene.Services.Settings.SetInt(god.KeyMaxWinLevel, god.MaxWinLevel);
            Scene.Services.Settings.Save();
        }

        RefreshButton(_currentLevel);
        if (next is not null)
        {
            RefreshButton(next);
        }

        god.MenuWin?.SetActive(true);
        god.MenuWin?.GetComponent<MenuWin>()?.SetUpWinWindow(_currentScore, _currentStars, _currentLevel, next, true);
    }

    private static void RefreshButton(Map level)
    {
        int index = level.Level - 1;
        if (index >= 0 && index < GodScript.MapsInMenu.Count)
        {
            GodScript.MapsInMenu[index].SetupLevel(level);
        }
    }

    private static bool IsResultWindowShowing()
    {
        var god = GodScript.Instance;
        return god is not null && ((god.MenuGameOver?.ActiveSelf ?? false) || (god.MenuWin?.ActiveSelf ?? false));
    }
}
