using Korvan.App;
using Korvan.Utils;
using Orchard.Platform.Input;
using Orchard.Platform.Scenes;

/// <summary>
/// The menu controller: owns the level catalogue for the whole run, builds the level pages,
/// shows one window at a time, and leads into and out of a level.
/// </summary>
public sealed class GodScript : Component
{
    // The developer key that wins every level (with --debug-keys only).
    private const char WinAllKey = 'W';

    /// <summary>The single menu controller; set on creation, never cleared.</summary>
    public static GodScript? Instance;

    /// <summary>Main window.</summary>
    public GameObject? MenuMain;

    /// <summary>Settings window.</summary>
    public GameObject? MenuSettings;

    /// <summary>Cross-promotion window.</summary>
    public GameObject? MenuCrossPromo;

    /// <summary>Privacy window.</summary>
    public GameObject? MenuPrivacy;

    /// <summary>Privacy window about advertising.</summary>
    public GameObject? MenuPrivacyADs;

    /// <summary>Level-select window holding the pages.</summary>
    public GameObject? MenuSelectLevel;

    /// <summary>Pause window over the board.</summary>
    public GameObject? MenuPause;

    /// <summary>Game-over window (level lost); carries a <see cref="MenuWin"/>.</summary>
    public GameObject? MenuGameOver;

    /// <summary>Level-complete window; carries a <see cref="MenuWin"/>.</summary>
    public GameObject? MenuWin;

    /// <summary>Backdrop behind every menu window.</summary>
    public GameObject? MenuBackGround;

    /// <summary>Top panel of the playing screen.</summary>
    public GameObject PanelTop = null!;

    /// <summary>Root of the playing board.</summary>
    public GameObject Game = null!;

    /// <summary>The level controller.</summary>
    public TemblaScript TemblaGame = null!;

    /// <summary>Parent of the level pages.</summary>
    public Transform LevelList = null!;

    /// <summary>Template of one level-select page; it arranges its children.</summary>
    public Template PageTemplate = null!;

    /// <summary>Level buttons per page, at least 1.</summary>
    public int LevelsInOnePage = 20;

    /// <summary>Template of one level button; carries a <see cref="MapInf"/>.</summary>
    public Template LevelTemplate = null!;

    /// <summary>Settings key of the highest level won.</summary>
    public string KeyMaxWinLevel = "MaxWinLevel";

    /// <summary>Highest level number won; 0 when none.</summary>
    public int MaxWinLevel;

    private GameObject[] _pages = [];
    private int _currentPage;
    private List<Map> _maps = [];

    /// <summary>The level buttons in catalogue order: entry n − 1 is level n.</summary>
    public static List<MapInf> MapsInMenu = [];

    private Map? _levelToPlayAfterADs;
    private FileUtils? _levelGetter;

    /// <summary>Settings key of the level-start counter.</summary>
    public string StartCountKey = "gui493";

    /// <summary>Level starts so far, over all runs.</summary>
    public int StartCountValue;

    /// <summary>Where a link button says that its link is not set for this build; may be unset.</summary>
    public Notice? LinkNotice;

    private const string KeyRated = "Rated";

    // The menu windows' and the playing screen's pictures were asked for ahead.
    private bool _menusAskedAhead;
    private bool _levelAskedAhead;

    // The back key's way out of each sub-window, the innermost first.
    private readonly List<(GameObject Window, Action Back)> _backSteps = [];

    /// <summary>The menu windows, one at a time over the backdrop (which comes first); an unset one is none. The pause window belongs to the board.</summary>
    internal GameObject?[] Windows => [MenuBackGround, MenuMain, MenuSettings, MenuCrossPromo, MenuPrivacy, MenuPrivacyADs, MenuSelectLevel, MenuGameOver, MenuWin];

    /// <summary>The catalogue.</summary>
    internal IReadOnlyList<Map> Maps => _maps;

    /// <summary>The page the list shows, 1-based.</summary>
    internal int CurrentPage => _currentPage;

    /// <summary>Number of pages.</summary>
    internal int PageCount => _pages.Length;

    /// <summary>Ads are due: more than five level starts so far.</summary>
    private bool NeedToShoAds => StartCountValue > 5;

    /// <summary>The ads controller when there is one.</summary>
    private static MyAds? Ads => GameObject.IsPresent(MyAds.Instance) ? MyAds.Instance : null;

    /// <summary>Shows one menu window over the backdrop, hiding everything else.</summary>
    public void ShowWindow(GameObject window)
    {
        SoundBase.PlayClick();
        HideAllWindows();
        ShowPage(-1);
        if (window == MenuMain)
        {
            Ads?.HideBanner();
        }

        window.SetActive(true);
        MenuBackGround?.SetActive(true);
        AskAhead(window);
    }

    /// <summary>Starts a level; a locked one only clicks.</summary>
    public void PlayLevel(Map levelToPlay, bool showInterstitial)
    {
        SoundBase.PlayClick();
        if (levelToPlay.Locked)
        {
            return;
        }

        MusicBase.Instance?.PlayMusic(MusicType.Match3, 1);
        HideAllWindows();
        _levelToPlayAfterADs = levelToPlay;
        if (NeedToShoAds && showInterstitial && Ads is { } ads)
        {
            ads.ShowInterstitial(PlayLevelAfterAds);
        }
        else
        {
            PlayLevelAfterAds();
        }
    }

    /// <summary>Leaves the level for the level list.</summary>
    public void StopLevel()
    {
        MusicBase.Instance?.PlayMusic(MusicType.Map, 1);
        if (NeedToShoAds && Ads is { } ads)
        {
            ads.ShowInterstitial(StopLevelAfterADs);
        }
        else
        {
            StopLevelAfterADs();
        }
    }

    /// <summary>The record with the number, or none; numbers above the count give none, negative ones the last level.</summary>
    public Map? GetLevel(int levelNumber)
    {
        if (levelNumber > _maps.Count)
        {
            levelNumber = 0;
        }
        else if (levelNumber < 0)
        {
            levelNumber = _maps.Count;
        }

        for (int i = 0; i < _maps.Count; i++)
        {
            if (_maps[i].Level == levelNumber)
            {
                return _maps[i];
            }
        }

        return null;
    }

    /// <summary>Writes the whole catalogue to the level file.</summary>
    public void SaveLevels() => _levelGetter?.SaveAllLevels(_maps);

    /// <summary>Next page, wrapping to the first.</summary>
    public void UiNextPageButton()
    {
        SoundBase.PlayClick();
        _currentPage++;
        if (_currentPage > _pages.Length)
        {
            _currentPage = 1;
        }

        ShowPage(_currentPage);
    }

    /// <summary>Previous page, wrapping to the last.</summary>
    public void UiPreviousPageButton()
    {
        SoundBase.PlayClick();
        _currentPage--;
        if (_currentPage <= 0)
        {
            _currentPage = _pages.Length;
        }

        ShowPage(_currentPage);
    }

    /// <summary>Opens this game's store page; once the browser has it, remembers that the player went to rate.</summary>
    public void Rate()
    {
        var services = Scene.Services;
        if (LinkButtons.Open(this, nameof(MySource.ApplicationLink), LinkNotice))
        {
            services.Settings.SetInt(KeyRated, 1);
            services.Settings.Save();
        }
    }

    /// <summary>Opens the maker's page of games.</summary>
    public void MoreGames() => LinkButtons.Open(this, nameof(MySource.StoreLink), LinkNotice);

    /// <summary>Opens the privacy policy.</summary>
    public void PrivacyPolicy() => LinkButtons.Open(this, nameof(MySource.PolicyLink), LinkNotice);

    /// <summary>Plays a level straight away, locked or not, without counting a start (development and demos).</summary>
    internal void StartLevelAtOnce(Map level)
    {
        MusicBase.Instance?.PlayMusic(MusicType.Match3, 1);
        HideAllWindows();
        Game.SetActive(true);
        PanelTop.SetActive(true);
        AskLevelAhead(level.Level);
        AskLevelAhead(level.Level + 1);
        TemblaGame.StartLevel(level);
    }

    /// <summary>Lets the back key (Escape, the gamepad's B) leave <paramref name="window"/> the way its Back button does; inner windows are added first, and a window over all others goes before every step.</summary>
    internal void AddBackStep(GameObject window, Action back, bool overAll = false) => _backSteps.Insert(overAll ? 0 : _backSteps.Count, (window, back));

    protected override void Awake()
    {
        SceneInstance.Claim(ref Instance, this);
        StartCountValue = Scene.Services.Settings.GetInt(StartCountKey, 0);
    }

    protected override void Start()
    {
        var services = Scene.Services;
        _levelGetter = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(services.DataFolder, services.Log, services.Random, () => services.Settings.GetInt(KeyMaxWinLevel, 0), services.Saves));
        _maps = _levelGetter.GetLevels();
        MakePages();
        MaxWinLevel = services.Settings.GetInt(KeyMaxWinLevel, 0);
        _currentPage = _pages.Length;
        ShowPage(-1);
        if (MenuMain is not null)
        {
            ShowWindow(MenuMain);
        }

        MusicBase.Instance?.PlayMusic(MusicType.Map, 1);
    }

    protected override void Update()
    {
        var input = Scene.Input;
        // A developer key: it rewrites every record's progress, so only a command-line flag turns it on.
        if (input.GetLetterDown(WinAllKey) && Scene.Services.DebugKeys)
        {
            for (int i = 0; i < _maps.Count; i++)
            {
                var map = _maps[i];
                map.Locked = false;
                map.Win = true;
                map.Stars = 1;
                map.HightScore = 100;
                if (map.Level - 1 >= 0 && map.Level - 1 < MapsInMenu.Count)
                {
                    MapsInMenu[map.Level - 1].SetupLevel(map);
                }
            }
        }

        if (!input.BackPressed)
        {
            return;
        }

        if (MenuMain?.ActiveSelf ?? false)
        {
            Scene.Services.App.Quit();
            return;
        }

        for (int i = 0; i < _backSteps.Count; i++)
        {
            if (_backSteps[i].Window.ActiveInHierarchy)
            {
                _backSteps[i].Back();
                return;
            }
        }
    }

    private void MakePages()
    {
        MapsInMenu = [];
        int pageCount = _maps.Count / LevelsInOnePage + (_maps.Count % LevelsInOnePage != 0 ? 1 : 0);
        _pages = new GameObject[pageCount];
        int made = 0;
        for (int p = 0; p < _maps.Count; p++)
        {
            if (p % LevelsInOnePage == 0)
            {
                var page = Scene.Instantiate(PageTemplate, LevelList);
                page.Name = (made + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                page.SetActive(false);
                _pages[made++] = page;
            }

            MakeLevelInList(_maps[p], _pages[made - 1]);
        }
    }

    private void MakeLevelInList(Map level, GameObject page)
    {
        var button = Scene.Instantiate(LevelTemplate, page.Transform);
        button.Transform.LocalPosition = default;
        button.Transform.LocalScale = System.Numerics.Vector3.One;
        button.Name = level.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = button.GetComponent<MapInf>() ?? throw new InvalidOperationException("the level button template has no MapInf");
        info.SetupLevel(level);
        MapsInMenu.Add(info);
    }

    internal void ShowPage(int PageNumber)
    {
        int count = _pages.Length;
        if (PageNumber == -1)
        {
            int f = MaxWinLevel / LevelsInOnePage + 1;
            if (_currentPage > f)
            {
                _currentPage = f;
            }

            if (_currentPage > count)
            {
                _currentPage = count;
            }

            if (_currentPage <= 0)
            {
                _currentPage = 1;
            }

            PageNumber = _currentPage;
        }

        PageNumber = Math.Max(1, Math.Min(PageNumber, count));
        for (int i = 0; i < count; i++)
        {
            _pages[i].SetActive(i == PageNumber - 1);
        }
    }

    internal void HideAllWindows()
    {
        foreach (var window in Windows)
        {
            window?.SetActive(false);
        }

        MenuPause?.SetActive(false);
        PanelTop.SetActive(false);
        Game.SetActive(false);
    }

    // The screens one step on from the one shown get their pictures ready while it is up: every
    // menu window from the first one, the playing screen from the level list and from a level.
    private void AskAhead(GameObject shown)
    {
        var ahead = Scene.Services.PicturesAhead;
        if (!_menusAskedAhead)
        {
            _menusAskedAhead = true;
            foreach (var window in Windows)
            {
                if (window is not null)
                {
                    ahead.AddDrawnUnder(window);
                }
            }
        }

        shown.GetComponent<IAsksAhead>()?.AskAhead();
        if (shown == MenuSelectLevel)
        {
            int first = (_currentPage - 1) * LevelsInOnePage;
            for (int i = Math.Max(0, first); i < Math.Min(_maps.Count, first + LevelsInOnePage); i++)
            {
                if (!_maps[i].Locked)
                {
                    AskLevelAhead(_maps[i].Level);
                }
            }
        }
    }

    /// <summary>The playing screen's pictures, with the background of level <paramref name="level"/>.</summary>
    private void AskLevelAhead(int level)
    {
        var ahead = Scene.Services.PicturesAhead;
        if (!_levelAskedAhead)
        {
            _levelAskedAhead = true;
            ahead.AddDrawnUnder(Game);
            ahead.AddDrawnUnder(PanelTop);
            ahead.AddDrawnUnder(TemblaGame.GameBackGround.GameObject);
            if (MenuPause is not null)
            {
                ahead.AddDrawnUnder(MenuPause);
            }
        }

        if (TemblaGame.BackgroundOf(level) is { } background)
        {
            ahead.Add(background);
        }
    }

    private void PlayLevelAfterAds()
    {
        HideAllWindows();
        Game.SetActive(true);
        PanelTop.SetActive(true);
        StartCountValue++;
        Scene.Services.Settings.SetInt(StartCountKey, StartCountValue);
        Scene.Services.Settings.Save();
        TemblaGame.StartLevel(_levelToPlayAfterADs!);
        AskLevelAhead(_levelToPlayAfterADs!.Level + 1);
        if (NeedToShoAds)
        {
            Ads?.ShowBanner();
        }
    }

    private void StopLevelAfterADs()
    {
        if (MenuSelectLevel is not null)
        {
            ShowWindow(MenuSelectLevel);
        }
    }
}
