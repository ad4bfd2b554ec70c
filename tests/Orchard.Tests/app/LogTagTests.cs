using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;
using Orchard.Tests.Support;

namespace Orchard.Tests.App;

/// <summary>The tags of the log lines a short run writes: through the menus, into level 1, to its end and back to the list.</summary>
public sealed class LogTagTests
{
    private const string CatalogueTag = "=== FileUtils === ";

    [Fact]
    public void Every_line_of_a_run_starts_with_its_class_tag_followed_directly_by_the_message()
    {
        using var game = TestGame.Start(config: new DeploymentConfig(new Dictionary<string, string>()));
        var menu = game.Menu;
        foreach (var window in new[] { menu.MenuSettings!, menu.MenuPrivacy!, menu.MenuPrivacyADs!, menu.MenuMain! })
        {
            menu.ShowWindow(window);
            game.Step(30);
        }

        game.Click(menu.MenuMain!, "Links/Rate");
        game.Click(menu.MenuMain!, "Play");
        game.Click(GodScript.MapsInMenu[0].GameObject);
        game.Step(70);
        game.Input.Press(new(540, 1890));
        game.Step(2);
        game.Input.Release();
        game.Clock.Step = 0.1f;
        game.StepUntil(() => menu.MenuGameOver!.ActiveSelf || menu.MenuWin!.ActiveSelf, 2000);
        game.Clock.Step = 1f / 60f;
        game.Step(120);
        game.Level.ExitGame();
        game.Step(30);
        game.Host.Quit();

        // An exception is logged as itself, as the platform's log does, without a tag.
        var lines = game.Log.Lines.Where(l => l.Level != LogLevel.Exception).Select(l => l.Message).ToList();
        var tags = lines.Select(Tag).ToHashSet();
        Assert.All(lines, line =>
        {
            string tag = Tag(line);
            Assert.True(tag == CatalogueTag || IsClassTag(tag), $"not a class tag: {line}");
            string message = line[tag.Length..];
            Assert.False(message.Length == 0 || message.StartsWith("  ", StringComparison.Ordinal) || (tag == CatalogueTag && message.StartsWith(' ')), $"the message does not follow the tag directly: {line}");
        });
        Assert.Superset(new HashSet<string> { "{Korvan.App.MyApp}", "{Korvan.GameLayer.MainGame}", "{Singleton}", CatalogueTag, "{Orchard.Platform.Services.PlatformServices}" }, tags);
    }

    /// <summary>The tag a line starts with: "{…}" or the catalogue's marker; the whole line when it has none.</summary>
    private static string Tag(string line) =>
        line.StartsWith(CatalogueTag, StringComparison.Ordinal) ? CatalogueTag
        : line.StartsWith('{') && line.IndexOf('}', StringComparison.Ordinal) is > 0 and int end ? line[..(end + 1)]
        : line;

    /// <summary>
    /// "{" + a class's full name + "}": of the game, a class of no namespace or of Korvan's; of the
    /// platform, its own; the single-instance base writes "{Singleton}".
    /// </summary>
    private static bool IsClassTag(string tag)
    {
        if (tag == "{Singleton}")
        {
            return true;
        }

        string name = tag.Trim('{', '}');
        var gameType = typeof(GodScript).Assembly.GetType(name);
        if (gameType is not null)
        {
            return gameType.Namespace is null || gameType.Namespace.StartsWith("Korvan.", StringComparison.Ordinal);
        }

        return typeof(DeploymentConfig).Assembly.GetType(name) is not null || Type.GetType(name + ", Orchard") is not null;
    }
}
