using Orchard.Game.SceneData;

namespace Orchard.Icons;

/// <summary>Writes the game's icon as a freedesktop icon theme folder and a Windows .ico.</summary>
public static class Program
{
    /// <summary>The name the icon files carry: the application id of the desktop entry.</summary>
    public const string IconName = "com.korvan.Orchard";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Orchard.Icons FOLDER   (writes FOLDER/hicolor/NxN/apps/*.png and FOLDER/orchard.ico)");
            return 2;
        }

        string folder = Path.GetFullPath(args[0]);
        foreach (int size in AppIcon.Sizes)
        {
            string apps = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, IconName + ".png"), AppIcon.Png(size));
        }

        File.WriteAllBytes(Path.Combine(folder, "orchard.ico"), AppIcon.Ico([.. AppIcon.Sizes.Where(s => s <= 256)]));
        return 0;
    }
}
