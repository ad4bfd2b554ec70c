using System.Collections.Concurrent;
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.Scene.Art;

/// <summary>Every picture of the game, painted by code once at start-up.</summary>
public sealed class GameArt
{
    private const int Item = 256, Icon = 128, Small = 64, FlagWidth = 160, FlagHeight = 110;

    private static readonly (string Name, Func<SKPath> Glyph)[] Icons =
    [
        (nameof(IconPause), IconArt.Pause), (nameof(IconPlay), IconArt.Play), (nameof(IconRestart), IconArt.Restart),
        (nameof(IconHome), IconArt.Home), (nameof(IconNext), IconArt.Next), (nameof(IconSettings), IconArt.Settings),
        (nameof(IconMusic), IconArt.Music), (nameof(IconSound), IconArt.Sound), (nameof(IconMusicOff), IconArt.MusicOff),
        (nameof(IconSoundOff), IconArt.SoundOff), (nameof(IconArrowLeft), IconArt.ArrowLeft), (nameof(IconArrowRight), IconArt.ArrowRight),
        (nameof(IconLock), IconArt.Lock), (nameof(IconClose), IconArt.Close), (nameof(IconList), IconArt.List),
        (nameof(IconStarOutline), IconArt.StarOutline), (nameof(IconShare), IconArt.Share), (nameof(IconPrivacy), IconArt.Privacy),
        (nameof(IconMore), IconArt.More), (nameof(IconRate), IconArt.Rate),
    ];

    private GameArt(IReadOnlyDictionary<string, Picture> baked)
    {
        All = [.. baked.Values];
        Fruits = [.. Enumerable.Range(1, FruitArt.Kinds).Select(id => baked[FruitName(id)])];
        FruitColors = [.. FruitArt.Sparks.Select(c => new Rgba(c.Red / 255f, c.Green / 255f, c.Blue / 255f))];
        Backgrounds = [.. Enumerable.Range(0, BackgroundArt.Count).Select(i => baked[BackgroundName(i)])];
        IceBlock = baked[nameof(IceBlock)];
        StripeBand = baked[nameof(StripeBand)];
        BombCore = baked[nameof(BombCore)];
        CrossBands = baked[nameof(CrossBands)];
        Link = baked[nameof(Link)];
        LinkCap = baked[nameof(LinkCap)];
        Particle = baked[nameof(Particle)];
        Spark = baked[nameof(Spark)];
        Glow = baked[nameof(Glow)];
        Shard = baked[nameof(Shard)];
        CellCursor = baked[nameof(CellCursor)];
        SelectionRing = baked[nameof(SelectionRing)];
        BoardPanel = baked[nameof(BoardPanel)];
        TopPanel = baked[nameof(TopPanel)];
        WindowPanel = baked[nameof(WindowPanel)];
        SmallPanel = baked[nameof(SmallPanel)];
        ButtonGreen = baked[nameof(ButtonGreen)];
        ButtonOrange = baked[nameof(ButtonOrange)];
        ButtonBlue = baked[nameof(ButtonBlue)];
        ButtonRed = baked[nameof(ButtonRed)];
        RoundButton = baked[nameof(RoundButton)];
        RoundButtonGreen = baked[nameof(RoundButtonGreen)];
        IconPause = baked[nameof(IconPause)];
        IconPlay = baked[nameof(IconPlay)];
        IconRestart = baked[nameof(IconRestart)];
        IconHome = baked[nameof(IconHome)];
        IconNext = baked[nameof(IconNext)];
        IconSettings = baked[nameof(IconSettings)];
        IconMusic = baked[nameof(IconMusic)];
        IconSound = baked[nameof(IconSound)];
        IconMusicOff = baked[nameof(IconMusicOff)];
        IconSoundOff = baked[nameof(IconSoundOff)];
        IconArrowLeft = baked[nameof(IconArrowLeft)];
        IconArrowRight = baked[nameof(IconArrowRight)];
        IconLock = baked[nameof(IconLock)];
        IconClose = baked[nameof(IconClose)];
        IconList = baked[nameof(IconList)];
        IconStarOutline = baked[nameof(IconStarOutline)];
        IconShare = baked[nameof(IconShare)];
        IconPrivacy = baked[nameof(IconPrivacy)];
        IconMore = baked[nameof(IconMore)];
        IconRate = baked[nameof(IconRate)];
        StarFull = baked[nameof(StarFull)];
        StarEmpty = baked[nameof(StarEmpty)];
        TimeBarFrame = baked[nameof(TimeBarFrame)];
        TimeBarFill = baked[nameof(TimeBarFill)];
        LevelLocked = baked[nameof(LevelLocked)];
        LevelOpen = baked[nameof(LevelOpen)];
        LevelWin = baked[nameof(LevelWin)];
        LevelLockedNumbered = baked[nameof(LevelLockedNumbered)];
        FlagEn = baked[nameof(FlagEn)];
        FlagRu = baked[nameof(FlagRu)];
        FlagFr = baked[nameof(FlagFr)];
        FlagSp = baked[nameof(FlagSp)];
        TutorialHand = baked[nameof(TutorialHand)];
        OmbrelPromo = baked[nameof(OmbrelPromo)];
        HouseBanner = baked[nameof(HouseBanner)];
        HouseInterstitial = baked[nameof(HouseInterstitial)];
        Checkmark = baked[nameof(Checkmark)];
        ToggleOn = baked[nameof(ToggleOn)];
        ToggleOff = baked[nameof(ToggleOff)];
    }

    /// <summary>Board items, colour id n at index n − 1; 256×256, each with its own silhouette.</summary>
    /// <summary>Every picture baked, for a renderer to upload all at once.</summary>
    public IReadOnlyList<Picture> All { get; }

    public Picture[] Fruits { get; }

    /// <summary>Particle and link colour of each item kind, colour id n at index n − 1.</summary>
    public Rgba[] FruitColors { get; }

    /// <summary>Translucent frosted ice laid over an ice-covered item; 256×256.</summary>
    public Picture IceBlock { get; }

    /// <summary>Light horizontal band with arrows both ways, for tinting; 256×256.</summary>
    public Picture StripeBand { get; }

    /// <summary>Glowing core and fuse spark laid over a bomb; 256×256.</summary>
    public Picture BombCore { get; }

    /// <summary>Light horizontal and vertical bands with arrows, for tinting; 256×256.</summary>
    public Picture CrossBands { get; }

    /// <summary>Straight white part of a chain link, over its whole height, for tinting; 64×192.</summary>
    public Picture Link { get; }

    /// <summary>Round white end of a chain link, as wide as its bar, for tinting; 64×64.</summary>
    public Picture LinkCap { get; }

    /// <summary>Soft white round dot; 64×64.</summary>
    public Picture Particle { get; }

    /// <summary>White four-point sparkle; 64×64.</summary>
    public Picture Spark { get; }

    /// <summary>Soft radial white glow; 128×128.</summary>
    public Picture Glow { get; }

    /// <summary>White splinter of ice; 64×64.</summary>
    public Picture Shard { get; }

    /// <summary>White rounded frame with a dark rim around the keyboard's cell; 256×256.</summary>
    public Picture CellCursor { get; }

    /// <summary>White ring with a soft halo behind a linked item, for tinting; 256×256.</summary>
    public Picture SelectionRing { get; }

    /// <summary>Board backgrounds, each a different mood; 540×960.</summary>
    public Picture[] Backgrounds { get; }

    /// <summary>Translucent panel behind the 7×7 board, 24 px inner margin, cells 1/7 of the rest; 1000×1000.</summary>
    public Picture BoardPanel { get; }

    /// <summary>Wooden heads-up panel at the top of the screen; 1080×360.</summary>
    public Picture TopPanel { get; }

    /// <summary>Large window with a ribbon header in its top 160 px; 900×1200.</summary>
    public Picture WindowPanel { get; }

    /// <summary>Small window in the same style; 900×700.</summary>
    public Picture SmallPanel { get; }

    /// <summary>Green pill button; 480×150.</summary>
    public Picture ButtonGreen { get; }

    /// <summary>Orange pill button; 480×150.</summary>
    public Picture ButtonOrange { get; }

    /// <summary>Blue pill button; 480×150.</summary>
    public Picture ButtonBlue { get; }

    /// <summary>Red pill button; 480×150.</summary>
    public Picture ButtonRed { get; }

    /// <summary>Round blue button; 160×160.</summary>
    public Picture RoundButton { get; }

    /// <summary>Round green button; 160×160.</summary>
    public Picture RoundButtonGreen { get; }

    /// <summary>Pause glyph; 128×128.</summary>
    public Picture IconPause { get; }

    /// <summary>Play glyph; 128×128.</summary>
    public Picture IconPlay { get; }

    /// <summary>Restart glyph; 128×128.</summary>
    public Picture IconRestart { get; }

    /// <summary>Home glyph; 128×128.</summary>
    public Picture IconHome { get; }

    /// <summary>Next-level glyph; 128×128.</summary>
    public Picture IconNext { get; }

    /// <summary>Settings gear glyph; 128×128.</summary>
    public Picture IconSettings { get; }

    /// <summary>Music-on glyph; 128×128.</summary>
    public Picture IconMusic { get; }

    /// <summary>Sound-on glyph; 128×128.</summary>
    public Picture IconSound { get; }

    /// <summary>Music-off glyph; 128×128.</summary>
    public Picture IconMusicOff { get; }

    /// <summary>Sound-off glyph; 128×128.</summary>
    public Picture IconSoundOff { get; }

    /// <summary>Left arrow glyph; 128×128.</summary>
    public Picture IconArrowLeft { get; }

    /// <summary>Right arrow glyph; 128×128.</summary>
    public Picture IconArrowRight { get; }

    /// <summary>Padlock glyph; 128×128.</summary>
    public Picture IconLock { get; }

    /// <summary>Close glyph; 128×128.</summary>
    public Picture IconClose { get; }

    /// <summary>Level-list glyph; 128×128.</summary>
    public Picture IconList { get; }

    /// <summary>Star outline glyph; 128×128.</summary>
    public Picture IconStarOutline { get; }

    /// <summary>Share glyph; 128×128.</summary>
    public Picture IconShare { get; }

    /// <summary>Privacy shield glyph; 128×128.</summary>
    public Picture IconPrivacy { get; }

    /// <summary>More-games grid glyph; 128×128.</summary>
    public Picture IconMore { get; }

    /// <summary>Rate-us heart glyph; 128×128.</summary>
    public Picture IconRate { get; }

    /// <summary>Golden earned star; 256×256.</summary>
    public Picture StarFull { get; }

    /// <summary>Dim slot of a star not earned; 256×256.</summary>
    public Picture StarEmpty { get; }

    /// <summary>Dark frame of the time bar; 820×64.</summary>
    public Picture TimeBarFrame { get; }

    /// <summary>Fill of the time bar, cropped from the left by the fraction left; 800×44.</summary>
    public Picture TimeBarFill { get; }

    /// <summary>Locked level tile; 200×200, stars go in the bottom band.</summary>
    public Picture LevelLocked { get; }

    /// <summary>Playable level tile; 200×200.</summary>
    public Picture LevelOpen { get; }

    /// <summary>Won level tile; 200×200.</summary>
    public Picture LevelWin { get; }

    /// <summary>Locked level tile with its face clear for the number and a small padlock below; 200×200.</summary>
    public Picture LevelLockedNumbered { get; }

    /// <summary>English flag; 160×110.</summary>
    public Picture FlagEn { get; }

    /// <summary>Russian flag; 160×110.</summary>
    public Picture FlagRu { get; }

    /// <summary>French flag; 160×110.</summary>
    public Picture FlagFr { get; }

    /// <summary>Spanish flag; 160×110.</summary>
    public Picture FlagSp { get; }

    /// <summary>Pointing hand of the tutorial; 256×256.</summary>
    public Picture TutorialHand { get; }

    /// <summary>App-icon picture of the sibling game Ombrel; 400×400.</summary>
    public Picture OmbrelPromo { get; }

    /// <summary>Cross-promotion banner; 1080×160.</summary>
    public Picture HouseBanner { get; }

    /// <summary>Full-window cross-promotion picture; 900×1500.</summary>
    public Picture HouseInterstitial { get; }

    /// <summary>Green tick badge; 96×96.</summary>
    public Picture Checkmark { get; }

    /// <summary>Switch turned on; 180×96.</summary>
    public Picture ToggleOn { get; }

    /// <summary>Switch turned off; 180×96.</summary>
    public Picture ToggleOff { get; }

    /// <summary>Paints every picture, in parallel, and returns them.</summary>
    public static GameArt Bake()
    {
        // Largest first, handed out one at a time, so no big picture starts last on a busy worker.
        var jobs = Jobs().OrderByDescending(j => j.Width * j.Height).ToArray();
        var pictures = new Picture[jobs.Length];
        Parallel.ForEach(Partitioner.Create(0, jobs.Length, 1), range =>
        {
            for (int i = range.Item1; i < range.Item2; i++)
            {
                pictures[i] = Painter.Paint(jobs[i].Name, jobs[i].Width, jobs[i].Height, jobs[i].Draw);
            }
        });
        return new GameArt(pictures.ToDictionary(p => p.Name));
    }

    private static string FruitName(int id) => $"Fruit{id}";

    private static string BackgroundName(int index) => $"Background{index + 1}";

    private static IEnumerable<ArtJob> Jobs()
    {
        for (int id = 1; id <= FruitArt.Kinds; id++)
        {
            int kind = id;
            yield return new(FruitName(kind), Item, Item, c => FruitArt.Draw(kind, c));
        }

        for (int i = 0; i < BackgroundArt.Count; i++)
        {
            int mood = i;
            yield return new(BackgroundName(mood), BackgroundArt.Width, BackgroundArt.Height, c => BackgroundArt.Draw(mood, c));
        }

        foreach (var (name, glyph) in Icons)
        {
            yield return new(name, Icon, Icon, c => IconArt.Draw(c, glyph));
        }

        yield return new(nameof(IceBlock), Item, Item, EffectArt.IceBlock);
        yield return new(nameof(StripeBand), Item, Item, EffectArt.StripeBand);
        yield return new(nameof(BombCore), Item, Item, EffectArt.BombCore);
        yield return new(nameof(CrossBands), Item, Item, EffectArt.CrossBands);
        yield return new(nameof(Link), Small, 192, EffectArt.Link);
        yield return new(nameof(LinkCap), Small, Small, EffectArt.LinkCap);
        yield return new(nameof(Particle), Small, Small, EffectArt.Particle);
        yield return new(nameof(Spark), Small, Small, EffectArt.Spark);
        yield return new(nameof(Glow), Icon, Icon, EffectArt.SoftGlow);
        yield return new(nameof(Shard), Small, Small, EffectArt.Shard);
        yield return new(nameof(CellCursor), Item, Item, EffectArt.CellCursor);
        yield return new(nameof(SelectionRing), Item, Item, EffectArt.SelectionRing);
        yield return new(nameof(BoardPanel), 1000, 1000, PanelArt.BoardPanel);
        yield return new(nameof(TopPanel), 1080, 360, PanelArt.TopPanel);
        yield return new(nameof(WindowPanel), 900, 1200, PanelArt.WindowPanel);
        yield return new(nameof(SmallPanel), 900, 700, PanelArt.SmallPanel);
        yield return new(nameof(ButtonGreen), 480, 150, c => PanelArt.Button(c, Palette.Green.Sk()));
        yield return new(nameof(ButtonOrange), 480, 150, c => PanelArt.Button(c, Palette.Orange.Sk()));
        yield return new(nameof(ButtonBlue), 480, 150, c => PanelArt.Button(c, Palette.Blue.Sk()));
        yield return new(nameof(ButtonRed), 480, 150, c => PanelArt.Button(c, Palette.Red.Sk()));
        yield return new(nameof(RoundButton), 160, 160, c => PanelArt.RoundButton(c, Palette.Blue.Sk()));
        yield return new(nameof(RoundButtonGreen), 160, 160, c => PanelArt.RoundButton(c, Palette.Green.Sk()));
        yield return new(nameof(StarFull), Item, Item, c => PanelArt.Star(c, full: true));
        yield return new(nameof(StarEmpty), Item, Item, c => PanelArt.Star(c, full: false));
        yield return new(nameof(TimeBarFrame), 820, 64, PanelArt.TimeBarFrame);
        yield return new(nameof(TimeBarFill), 800, 44, PanelArt.TimeBarFill);
        yield return new(nameof(LevelLocked), 200, 200, c => PanelArt.LevelTile(c, Palette.Disabled.Sk(), golden: false, locked: true));
        yield return new(nameof(LevelOpen), 200, 200, c => PanelArt.LevelTile(c, Palette.Orange.Sk(), golden: false, locked: false));
        yield return new(nameof(LevelWin), 200, 200, c => PanelArt.LevelTile(c, Palette.Green.Sk(), golden: true, locked: false));
        yield return new(nameof(LevelLockedNumbered), 200, 200, MenuArt.LevelLockedNumbered);
        yield return new(nameof(FlagEn), FlagWidth, FlagHeight, PromoArt.FlagEn);
        yield return new(nameof(FlagRu), FlagWidth, FlagHeight, PromoArt.FlagRu);
        yield return new(nameof(FlagFr), FlagWidth, FlagHeight, PromoArt.FlagFr);
        yield return new(nameof(FlagSp), FlagWidth, FlagHeight, PromoArt.FlagSp);
        yield return new(nameof(TutorialHand), Item, Item, PromoArt.TutorialHand);
        yield return new(nameof(OmbrelPromo), 400, 400, PromoArt.OmbrelPromo);
        yield return new(nameof(HouseBanner), 1080, 160, PromoArt.HouseBanner);
        yield return new(nameof(HouseInterstitial), 900, 1500, PromoArt.HouseInterstitial);
        yield return new(nameof(Checkmark), 96, 96, PanelArt.Checkmark);
        yield return new(nameof(ToggleOn), 180, 96, c => PanelArt.Toggle(c, on: true));
        yield return new(nameof(ToggleOff), 180, 96, c => PanelArt.Toggle(c, on: false));
    }

    private sealed record ArtJob(string Name, int Width, int Height, Action<SKCanvas> Draw);
}
