using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.SceneData.Art;

/// <summary>Every picture of the game, painted by code when first needed; each is one row: name, size and painter.</summary>
public sealed class GameArt(ArtBook book)
{
    private const int Item = 256, Icon = 128, Small = 64, FlagWidth = 160, FlagHeight = 110;

    /// <summary>Every picture, and the plain white that dims and backings tint, for a renderer to upload all at once.</summary>
    public IReadOnlyList<Picture> All => [.. book.All, SceneKit.White];

    /// <summary>The large pictures the loading screen and the main window show, ready before the first frame; the others are asked for as their screens are about to open.</summary>
    public IReadOnlyList<Picture> Opening => [Backgrounds[0]];

    /// <summary>Particle and link colour of each item kind, colour id n at index n − 1.</summary>
    public Rgba[] FruitColors { get; } = [.. FruitArt.Sparks.Select(c => new Rgba(c.Red / 255f, c.Green / 255f, c.Blue / 255f))];

    /// <summary>Board items, colour id n at index n − 1; 256×256, each with its own silhouette.</summary>
    public Picture[] Fruits { get; } = book.Series("Fruit", FruitArt.Kinds, Item, Item, (i, c) => FruitArt.Draw(i + 1, c));

    /// <summary>Board backgrounds, each a different mood; 540×960.</summary>
    public Picture[] Backgrounds { get; } = book.Series("Background", BackgroundArt.Count, BackgroundArt.Width, BackgroundArt.Height, BackgroundArt.Draw);

    /// <summary>Pause glyph; 128×128.</summary>
    public Picture IconPause { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Pause));

    /// <summary>Play glyph; 128×128.</summary>
    public Picture IconPlay { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Play));

    /// <summary>Restart glyph; 128×128.</summary>
    public Picture IconRestart { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Restart));

    /// <summary>Home glyph; 128×128.</summary>
    public Picture IconHome { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Home));

    /// <summary>Next-level glyph; 128×128.</summary>
    public Picture IconNext { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Next));

    /// <summary>Settings gear glyph; 128×128.</summary>
    public Picture IconSettings { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Settings));

    /// <summary>Music-on glyph; 128×128.</summary>
    public Picture IconMusic { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Music));

    /// <summary>Sound-on glyph; 128×128.</summary>
    public Picture IconSound { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Sound));

    /// <summary>Music-off glyph; 128×128.</summary>
    public Picture IconMusicOff { get; } = book.Picture(Icon, Icon, Glyph(IconArt.MusicOff));

    /// <summary>Sound-off glyph; 128×128.</summary>
    public Picture IconSoundOff { get; } = book.Picture(Icon, Icon, Glyph(IconArt.SoundOff));

    /// <summary>Volume bars glyph; 128×128.</summary>
    public Picture IconVolume { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Volume));

    /// <summary>Left arrow glyph; 128×128.</summary>
    public Picture IconArrowLeft { get; } = book.Picture(Icon, Icon, Glyph(IconArt.ArrowLeft));

    /// <summary>Right arrow glyph; 128×128.</summary>
    public Picture IconArrowRight { get; } = book.Picture(Icon, Icon, Glyph(IconArt.ArrowRight));

    /// <summary>Close glyph; 128×128.</summary>
    public Picture IconClose { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Close));

    /// <summary>Level-list glyph; 128×128.</summary>
    public Picture IconList { get; } = book.Picture(Icon, Icon, Glyph(IconArt.List));

    /// <summary>Star outline glyph; 128×128.</summary>
    public Picture IconStarOutline { get; } = book.Picture(Icon, Icon, Glyph(IconArt.StarOutline));

    /// <summary>Share glyph; 128×128.</summary>
    public Picture IconShare { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Share));

    /// <summary>Privacy shield glyph; 128×128.</summary>
    public Picture IconPrivacy { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Privacy));

    /// <summary>More-games grid glyph; 128×128.</summary>
    public Picture IconMore { get; } = book.Picture(Icon, Icon, Glyph(IconArt.More));

    /// <summary>Rate-us heart glyph; 128×128.</summary>
    public Picture IconRate { get; } = book.Picture(Icon, Icon, Glyph(IconArt.Rate));

    /// <summary>Translucent frosted ice laid over an ice-covered item; 256×256.</summary>
    public Picture IceBlock { get; } = book.Picture(Item, Item, EffectArt.IceBlock);

    /// <summary>Light horizontal band with arrows both ways, for tinting; 256×256.</summary>
    public Picture StripeBand { get; } = book.Picture(Item, Item, EffectArt.StripeBand);

    /// <summary>Glowing core and fuse spark laid over a bomb; 256×256.</summary>
    public Picture BombCore { get; } = book.Picture(Item, Item, EffectArt.BombCore);

    /// <summary>Light horizontal and vertical bands with arrows, for tinting; 256×256.</summary>
    public Picture CrossBands { get; } = book.Picture(Item, Item, EffectArt.CrossBands);

    /// <summary>Straight white part of a chain link, over its whole height, for tinting; 64×192.</summary>
    public Picture Link { get; } = book.Picture(Small, 192, EffectArt.Link);

    /// <summary>Round white end of a chain link, as wide as its bar, for tinting; 64×64.</summary>
    public Picture LinkCap { get; } = book.Picture(Small, Small, EffectArt.LinkCap);

    /// <summary>Soft white round dot; 64×64.</summary>
    public Picture Particle { get; } = book.Picture(Small, Small, EffectArt.Particle);

    /// <summary>White four-point sparkle; 64×64.</summary>
    public Picture Spark { get; } = book.Picture(Small, Small, EffectArt.Spark);

    /// <summary>Soft radial white glow; 128×128.</summary>
    public Picture Glow { get; } = book.Picture(Icon, Icon, EffectArt.SoftGlow);

    /// <summary>White splinter of ice; 64×64.</summary>
    public Picture Shard { get; } = book.Picture(Small, Small, EffectArt.Shard);

    /// <summary>White rounded frame with a dark rim around the keyboard's cell; 256×256.</summary>
    public Picture CellCursor { get; } = book.Picture(Item, Item, EffectArt.CellCursor);

    /// <summary>White ring with a soft halo behind a linked item, for tinting; 256×256.</summary>
    public Picture SelectionRing { get; } = book.Picture(Item, Item, EffectArt.SelectionRing);

    /// <summary>Translucent panel behind the 7×7 board, 24 px inner margin, cells 1/7 of the rest; 1000×1000.</summary>
    public Picture BoardPanel { get; } = book.Picture(1000, 1000, PanelArt.BoardPanel);

    /// <summary>Wooden heads-up panel at the top of the screen; 1080×360.</summary>
    public Picture TopPanel { get; } = book.Picture(1080, 360, PanelArt.TopPanel);

    /// <summary>Large window with a ribbon header in its top 160 px; 900×1200.</summary>
    public Picture WindowPanel { get; } = book.Picture(900, 1200, PanelArt.WindowPanel);

    /// <summary>Small window in the same style; 900×700.</summary>
    public Picture SmallPanel { get; } = book.Picture(900, 700, PanelArt.SmallPanel);

    /// <summary>Green pill button; 480×150.</summary>
    public Picture ButtonGreen { get; } = book.Picture(480, 150, c => PanelArt.Button(c, Palette.Green.Sk()));

    /// <summary>Orange pill button; 480×150.</summary>
    public Picture ButtonOrange { get; } = book.Picture(480, 150, c => PanelArt.Button(c, Palette.Orange.Sk()));

    /// <summary>Blue pill button; 480×150.</summary>
    public Picture ButtonBlue { get; } = book.Picture(480, 150, c => PanelArt.Button(c, Palette.Blue.Sk()));

    /// <summary>Round blue button; 160×160.</summary>
    public Picture RoundButton { get; } = book.Picture(160, 160, c => PanelArt.RoundButton(c, Palette.Blue.Sk()));

    /// <summary>Round green button; 160×160.</summary>
    public Picture RoundButtonGreen { get; } = book.Picture(160, 160, c => PanelArt.RoundButton(c, Palette.Green.Sk()));

    /// <summary>Golden earned star; 256×256.</summary>
    public Picture StarFull { get; } = book.Picture(Item, Item, c => PanelArt.Star(c, full: true));

    /// <summary>Dim slot of a star not earned; 256×256.</summary>
    public Picture StarEmpty { get; } = book.Picture(Item, Item, c => PanelArt.Star(c, full: false));

    /// <summary>Three dim star slots in a row, under a won level button's stars; 312×104.</summary>
    public Picture StarSlots { get; } = book.Picture(3 * MenuArt.StarSlotPitch, MenuArt.StarSlotPitch, MenuArt.StarSlots);

    /// <summary>Dark frame of the time bar; 820×64.</summary>
    public Picture TimeBarFrame { get; } = book.Picture(820, 64, PanelArt.TimeBarFrame);

    /// <summary>Fill of the time bar, cropped from the left by the fraction left; 800×44.</summary>
    public Picture TimeBarFill { get; } = book.Picture(800, 44, PanelArt.TimeBarFill);

    /// <summary>Locked level tile; 200×200, stars go in the bottom band.</summary>
    public Picture LevelLocked { get; } = book.Picture(200, 200, c => PanelArt.LevelTile(c, Palette.Disabled.Sk(), golden: false, locked: true));

    /// <summary>Playable level tile; 200×200.</summary>
    public Picture LevelOpen { get; } = book.Picture(200, 200, c => PanelArt.LevelTile(c, Palette.Orange.Sk(), golden: false, locked: false));

    /// <summary>Won level tile; 200×200.</summary>
    public Picture LevelWin { get; } = book.Picture(200, 200, c => PanelArt.LevelTile(c, Palette.Green.Sk(), golden: true, locked: false));

    /// <summary>Locked level tile with its face clear for the number and a small padlock below; 200×200.</summary>
    public Picture LevelLockedNumbered { get; } = book.Picture(200, 200, MenuArt.LevelLockedNumbered);

    /// <summary>English flag; 160×110.</summary>
    public Picture FlagEn { get; } = book.Picture(FlagWidth, FlagHeight, PromoArt.FlagEn);

    /// <summary>Russian flag; 160×110.</summary>
    public Picture FlagRu { get; } = book.Picture(FlagWidth, FlagHeight, PromoArt.FlagRu);

    /// <summary>French flag; 160×110.</summary>
    public Picture FlagFr { get; } = book.Picture(FlagWidth, FlagHeight, PromoArt.FlagFr);

    /// <summary>Spanish flag; 160×110.</summary>
    public Picture FlagSp { get; } = book.Picture(FlagWidth, FlagHeight, PromoArt.FlagSp);

    /// <summary>Pointing hand of the tutorial; 256×256.</summary>
    public Picture TutorialHand { get; } = book.Picture(Item, Item, PromoArt.TutorialHand);

    /// <summary>App-icon picture of the sibling game Ombrel; 400×400.</summary>
    public Picture OmbrelPromo { get; } = book.Picture(400, 400, PromoArt.OmbrelPromo);

    /// <summary>Cross-promotion banner; 1080×160.</summary>
    public Picture HouseBanner { get; } = book.Picture(1080, 160, PromoArt.HouseBanner);

    /// <summary>Full-window cross-promotion picture; 900×1500.</summary>
    public Picture HouseInterstitial { get; } = book.Picture(900, 1500, PromoArt.HouseInterstitial);

    /// <summary>Switch turned on; 180×96.</summary>
    public Picture ToggleOn { get; } = book.Picture(180, 96, c => PanelArt.Toggle(c, on: true));

    /// <summary>Switch turned off; 180×96.</summary>
    public Picture ToggleOff { get; } = book.Picture(180, 96, c => PanelArt.Toggle(c, on: false));

    /// <summary>Every picture, each painted when its pixels are first read.</summary>
    public static GameArt Bake() => new(new ArtBook());

    /// <summary>Every picture at its size but blank, painted by nobody: for a headless host whose pixels no one sees.</summary>
    public static GameArt Blank() => new(new ArtBook(blank: true));

    private static Action<SKCanvas> Glyph(Func<SKPath> glyph) => c => IconArt.Draw(c, glyph);
}
