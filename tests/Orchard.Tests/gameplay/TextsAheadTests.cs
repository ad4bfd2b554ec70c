using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

/// <summary>The pop-ups and praise of a release are asked for ahead, at the sizes the release then draws them.</summary>
public class TextsAheadTests
{
    /// <summary>Design pixels the sampled animation may miss its peak by.</summary>
    private const float Sampling = 0.05f;

    private static readonly (int, int)[] Twelve = [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1)];

    public static TheoryData<string, (int, int)[], string?> Releases => new()
    {
        // language, chain, the praise word it shows (none for short chains)
        { "English", [(3, 3), (3, 4)], null },
        { "English", [(3, 3), (3, 4), (3, 5)], null },
        { "English", Twelve[..6], "Good!" },
        { "English", Twelve, "Excellent!" },
        // Asked again at the level start after the language changed.
        { "Russian", Twelve, "Превосходно!" },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Every_pop_up_and_praise_a_release_draws_was_asked_for_at_its_size(string language, (int, int)[] chain, string? praise)
    {
        using var game = ChainTests.Board();
        game.Services.Localization.SetLanguage(language);
        game.Play(TestGame.Record(time: 600f));
        game.Settle();
        game.Checker();
        var asked = Taken(game.Host.Scene.TextsAhead);
        game.SwipeSlowly(ChainTests.Paint(game, chain));

        var drawn = new HashSet<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            var list = game.Host.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Kind == DrawKind.Text && asked.Where(a => a.Text == c.Text && SameColours(a, c)).ToList() is [_, ..] candidates)
                {
                    drawn.Add(c.Text!);
                    float size = c.FontSize;
                    bool fading = c.Color.A < 1f;
                    Assert.True(
                        candidates.Any(a => a.Fading == fading && a.MinSize - Sampling <= size && size <= a.MaxSize + Sampling),
                        $"\"{c.Text}\" drawn at {size:0.00} px{(fading ? " fading" : "")}, asked for at {string.Join(", ", candidates.Select(a => $"{a.MinSize:0.00}–{a.MaxSize:0.00}{(a.Fading ? " fading" : "")}"))}");
                }
            }

            game.Step();
        }

        Assert.Contains(drawn, t => t.All(ch => ch == '-' || char.IsAsciiDigit(ch)));
        if (praise is not null)
        {
            Assert.Contains(praise, drawn);
        }
    }

    private static List<TextAhead> Taken(TextsAhead ahead)
    {
        var taken = new List<TextAhead>();
        while (ahead.TryTake(out var text))
        {
            taken.Add(text);
        }

        return taken;
    }

    /// <summary>The command's colours are the asked ones faded, the outline by as much as the fill.</summary>
    private static bool SameColours(in TextAhead asked, in DrawCommand c) =>
        Same(asked.Color.WithAlpha(c.Color.A), c.Color) && Same(asked.Outline.WithAlpha(asked.Outline.A * c.Color.A / asked.Color.A), c.Outline);

    private static bool Same(Rgba a, Rgba b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;
}
