using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.Scene.Art;

/// <summary>Placeholder art until the painted set lands.</summary>
public sealed class GameArt
{
    private static readonly uint[] FruitHex = [0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA, 0xEC407A, 0x00ACC1];

    public Picture[] Fruits { get; private init; } = [];
    public Rgba[] FruitColors { get; private init; } = [];
    public Picture IceBlock { get; private init; } = null!;
    public Picture StripeBand { get; private init; } = null!;
    public Picture BombCore { get; private init; } = null!;
    public Picture CrossBands { get; private init; } = null!;
    public Picture Link { get; private init; } = null!;
    public Picture Particle { get; private init; } = null!;
    public Picture Spark { get; private init; } = null!;
    public Picture Glow { get; private init; } = null!;
    public Picture Shard { get; private init; } = null!;
    public Picture[] Backgrounds { get; private init; } = [];
    public Picture BoardPanel { get; private init; } = null!;
    public Picture TopPanel { get; private init; } = null!;
    public Picture WindowPanel { get; private init; } = null!;
    public Picture SmallPanel { get; private init; } = null!;
    public Picture ButtonGreen { get; private init; } = null!;
    public Picture ButtonOrange { get; private init; } = null!;
    public Picture ButtonBlue { get; private init; } = null!;
    public Picture ButtonRed { get; private init; } = null!;
    public Picture RoundButton { get; private init; } = null!;
    public Picture RoundButtonGreen { get; private init; } = null!;
    public Picture IconPause { get; private init; } = null!;
    public Picture IconPlay { get; private init; } = null!;
    public Picture IconRestart { get; private init; } = null!;
    public Picture IconHome { get; private init; } = null!;
    public Picture IconNext { get; private init; } = null!;
    public Picture IconArrowLeft { get; private init; } = null!;
    public Picture IconArrowRight { get; private init; } = null!;
    public Picture StarFull { get; private init; } = null!;
    public Picture StarEmpty { get; private init; } = null!;
    public Picture TimeBarFrame { get; private init; } = null!;
    public Picture TimeBarFill { get; private init; } = null!;
    public Picture LevelLocked { get; private init; } = null!;
    public Picture LevelOpen { get; private init; } = null!;
    public Picture LevelWin { get; private init; } = null!;
    public Picture TutorialHand { get; private init; } = null!;

    public static GameArt Bake() => new()
    {
        Fruits = [.. FruitHex.Select((c, i) => Circle($"fruit{i + 1}", 256, c))],
        FruitColors = [.. FruitHex.Select(c => Rgba.FromHex(c))],
        IceBlock = Box("ice", 256, 256, 0xB3E5FC, 120),
        StripeBand = Box("stripe", 256, 80, 0xFFFFFF, 220),
        BombCore = Circle("bomb", 96, 0x212121),
        CrossBands = Box("cross", 256, 80, 0xFFFFFF, 220),
        Link = Box("link", 64, 192, 0xFFFFFF, 255),
        Particle = Circle("particle", 64, 0xFFFFFF),
        Spark = Circle("spark", 64, 0xFFFFFF),
        Glow = Circle("glow", 128, 0xFFFFFF),
        Shard = Box("shard", 64, 64, 0xFFFFFF, 255),
        Backgrounds = [Box("bg0", 540, 960, 0x81C784, 255), Box("bg1", 540, 960, 0xFFB74D, 255), Box("bg2", 540, 960, 0x7986CB, 255), Box("bg3", 540, 960, 0x4DB6AC, 255), Box("bg4", 540, 960, 0xF06292, 255)],
        BoardPanel = Box("board", 1000, 1000, 0x000000, 80),
        TopPanel = Box("top", 1080, 360, 0x6D4C41, 255),
        WindowPanel = Box("window", 900, 1200, 0xFFF3E0, 255),
        SmallPanel = Box("small", 900, 700, 0xFFF3E0, 255),
        ButtonGreen = Box("green", 480, 150, 0x43A047, 255),
        ButtonOrange = Box("orange", 480, 150, 0xFB8C00, 255),
        ButtonBlue = Box("blue", 480, 150, 0x1E88E5, 255),
        ButtonRed = Box("red", 480, 150, 0xE53935, 255),
        RoundButton = Circle("round", 160, 0x1E88E5),
        RoundButtonGreen = Circle("roundgreen", 160, 0x43A047),
        IconPause = Box("pause", 128, 128, 0xFFFFFF, 255),
        IconPlay = Box("play", 128, 128, 0xFFFFFF, 255),
        IconRestart = Box("restart", 128, 128, 0xFFFFFF, 255),
        IconHome = Box("home", 128, 128, 0xFFFFFF, 255),
        IconNext = Box("next", 128, 128, 0xFFFFFF, 255),
        IconArrowLeft = Box("left", 128, 128, 0xFFFFFF, 255),
        IconArrowRight = Box("right", 128, 128, 0xFFFFFF, 255),
        StarFull = Circle("star", 256, 0xFFD54F),
        StarEmpty = Circle("starempty", 256, 0x90A4AE),
        TimeBarFrame = Box("timeframe", 820, 64, 0x3E2723, 255),
        TimeBarFill = Box("timefill", 800, 44, 0x7CB342, 255),
        LevelLocked = Box("locked", 200, 200, 0x9E9E9E, 255),
        LevelOpen = Box("open", 200, 200, 0x42A5F5, 255),
        LevelWin = Box("win", 200, 200, 0xFFCA28, 255),
        TutorialHand = Circle("hand", 256, 0xFFE0B2),
    };

    private static Picture Circle(string name, int size, uint rgb) => Painter.Paint(name, size, size, c =>
    {
        using var paint = new SKPaint { Color = new SKColor(rgb | 0xFF000000), IsAntialias = true };
        c.DrawCircle(size / 2f, size / 2f, size * 0.45f, paint);
    });

    private static Picture Box(string name, int w, int h, uint rgb, byte alpha) => Painter.Paint(name, w, h, c =>
    {
        using var paint = new SKPaint { Color = new SKColor(rgb | 0xFF000000).WithAlpha(alpha), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, w, h), h * 0.2f, h * 0.2f, paint);
    });
}

/// <summary>Placeholder palette.</summary>
public static class Palette
{
    public static readonly Rgba TextColor = Rgba.White;
    public static readonly Rgba TextDark = Rgba.FromHex(0x4E342E);
    public static readonly Rgba Accent = Rgba.FromHex(0xFFD54F);
}
