/*
 * Drives the win and game over windows through MenuWin, either by calling SetUpWinWindow directly
 * or by playing a level to its end. The tests step the game frame by frame and read the score
 * text, the star objects and the list of played sounds. Window and Stars fetch the parts that most
 * of them need. Two tests look at the star's dissolve effect alone, one of them on a star built by
 * hand.
 */
using Orchard.Game.SceneData;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class ResultWindowTests
{
    /// <summary>
    /// Five milliseconds per step: the shortest count interval tested, 0.025 s, then spans five
    /// frames, enough to measure it.
    /// </summary>
    private const float Frame = 0.005f;

    /// <summary>
    /// The step is a twentieth of the score: 5000 / 20 = 250. The last earned star comes at 90
    /// percent, so at 4500, 1800 and 1350, and more stars mean a longer interval between steps.
    /// </summary>
    [Theory]
    [InlineData(5000, 3, 250, 0.06f, new[] { 1500, 3250, 4500 })]
    [InlineData(2000, 2, 100, 0.04f, new[] { 900, 1800 })]
    [InlineData(1500, 1, 75, 0.025f, new[] { 1350 })]
    public void A_win_counts_the_score_up_and_reveals_each_earned_star_with_its_sound(int score, int stars, int step, float seconds, int[] revealedAt)
    {
        using var game = TestGame.Start();
        game.GiveClips();
        game.Clock.Step = Frame;
        var (window, result) = Window(game, win: true);
        // Sounds played before the window opens are counted here and skipped in the last
        // assertion.
        int played = game.Played.Count();
        window.SetActive(true);
        result.SetUpWinWindow(score, stars, game.Menu.GetLevel(1), game.Menu.GetLevel(2), isWin: true);

        var values = new List<(int Value, float Time)>();
        var reveals = new List<(int Star, int Value)>();
        var starObjects = Stars(result);
        // Twenty steps need 20 intervals; the extra one and the half second leave room for the
        // start. For 5000 that is 0.5 + 21 * 0.06 = 1.76 s.
        for (float t = 0f; t < 0.5f + 21 * seconds; t += Frame)
        {
            game.Step();
            int shown = int.Parse(result.CurrentScoreField!.Text, System.Globalization.CultureInfo.InvariantCulture);
            // Only changes are kept, each with the game time of the frame that first showed it.
            if (values.Count == 0 || values[^1].Value != shown)
            {
                values.Add((shown, game.Host.Time.Time));
            }

            for (int k = 0; k < 3; k++)
            {
                // A star is noted once, together with the score visible in the same frame.
                if (starObjects[k].ActiveSelf && !reveals.Exists(r => r.Star == k + 1))
                {
                    reveals.Add((k + 1, shown));
                }
            }
        }

        // 5000 / 250 + 1 gives 21 values, from 0 to 5000. A skipped or overshooting value breaks
        // the equality.
        Assert.Equal(Enumerable.Range(0, score / step + 1).Select(k => k * step), values.Select(v => v.Value));
        // Begins at 2 because the gap between the first 0 and the first step also holds the wait
        // before counting. Changes are seen only on whole frames, hence the tolerance of one and a
        // half.
        for (int i = 2; i < values.Count; i++)
        {
            Assert.InRange(values[i].Time - values[i - 1].Time, seconds - Frame * 1.5f, seconds + Frame * 1.5f);
        }

        Assert.Equal(revealedAt.Select((v, k) => (k + 1, v)), reveals);
        Assert.Equal(["complete", .. Enumerable.Range(1, stars).Select(k => $"star{k}")], game.Played.Skip(played));
    }

    /// <summary>
    /// A twentieth of these scores is 0 in whole numbers (19 / 20 = 0), and a count adding 0 would
    /// never reach its end.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(19, 2)]
    public void A_winning_score_below_20_still_counts_to_its_end(int score, int stars)
    {
        using var game = TestGame.Start();
        var (window, result) = Window(game, win: true);
        window.SetActive(true);
        result.SetUpWinWindow(score, stars, game.Menu.GetLevel(1), null, isWin: true);
        string final = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.StepUntil(() => result.CurrentScoreField!.Text == final, 120);
        // Runs on after the final value appears, to show that the count stops there.
        game.Step(60);
        Assert.Equal(final, result.CurrentScoreField!.Text);
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k < stars), Stars(result).Select(s => s.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 1234, 0, new[] { "gameOver" })]
    [InlineData(true, 1234, 0, new string[0])]
    public void Without_stars_the_score_shows_at_once_and_only_a_loss_has_a_sound(bool isWin, int score, int stars, string[] sounds)
    {
        using var game = TestGame.Start();
        game.GiveClips();
        var (window, result) = Window(game, isWin);
        int played = game.Played.Count();
        window.SetActive(true);
        result.SetUpWinWindow(score, stars, game.Menu.GetLevel(3), null, isWin);
        // Read before any step, so the score must be set by SetUpWinWindow itself; the later check
        // shows that no count starts afterwards.
        Assert.Equal("1234", result.CurrentScoreField!.Text);
        game.Step(120);
        Assert.Equal("1234", result.CurrentScoreField.Text);
        Assert.All(Stars(result), s => Assert.False(s.ActiveSelf));
        Assert.Equal(sounds, game.Played.Skip(played));
    }

    [Fact]
    public void A_level_lost_at_time_out_opens_the_game_over_window_with_its_figures()
    {
        using var game = TestGame.Start();
        game.GiveClips();
        // 700 points stay below the target of 1500 when the half second runs out, which makes the
        // time-out a loss.
        game.Play(TestGame.Record(level: 4, target: 1500, time: 0.5f));
        game.Level.AddScore(700);
        game.StepUntil(() => game.Menu.MenuGameOver!.ActiveSelf, 100);
        var result = game.Menu.MenuGameOver!.GetComponent<MenuWin>()!;
        var figures = (result.LevelNumberField!.Text, result.CurrentScoreField!.Text, result.TargetScoreField!.Text, result.BestScoreField!.Text);
        Assert.Equal(("4", "700", "1500", "0"), figures);
        Assert.Contains("gameOver", game.Played);
        Assert.DoesNotContain("complete", game.Played);
        Assert.Null(TestGame.Find(game.Menu.MenuGameOver, "Window/Buttons").FindChild("Next"));
    }

    [Fact]
    public void After_the_last_level_Next_is_off_and_dimmed_and_a_click_on_it_does_nothing()
    {
        using var game = TestGame.Start();
        var last = game.Menu.GetLevel(500)!;
        // Shortens the level so that it ends by time. The score added next equals the target
        // exactly, which must count as a win.
        last.LimitTime = 0.5f;
        game.Play(last);
        game.Level.AddScore(last.TargetScore);
        game.StepUntil(() => game.Menu.MenuWin!.ActiveSelf, 100);
        var result = game.Menu.MenuWin!.GetComponent<MenuWin>()!;
        Assert.Null(result.NextLevel);
        Assert.False(result.NextButton!.Interactable);
        Assert.True(result.NextButton.Transform.Opacity < 1f);
        game.Click(result.NextButton.GameObject);
        // The window still open and the start count still 0 show that the click started nothing.
        Assert.True(game.Menu.MenuWin.ActiveSelf);
        Assert.Equal(0, game.Menu.StartCountValue);

        // The same window is set up again with a next level, so the disabled state and the dimming
        // must both be undone.
        result.SetUpWinWindow(2000, 1, game.Menu.GetLevel(3), game.Menu.GetLevel(4), isWin: true);
        Assert.True(result.NextButton.Interactable);
        Assert.Equal(1f, result.NextButton.Transform.Opacity);
    }

    [Fact]
    public void A_star_of_the_window_dissolves_in_when_shown_and_is_whole_again_when_hidden()
    {
        using var game = TestGame.Start();
        var (window, result) = Window(game, win: true);
        window.SetActive(true);
        var star = result.star2Go!;
        var sprite = star.GetComponent<Sprite>()!;
        Assert.True(sprite.Effects.HasFlag(SpriteEffects.Dissolve));
        var seeds = new List<float>();
        // Two rounds, because each showing must restart the dissolve from 0 and draw a new seed.
        for (int shown = 0; shown < 2; shown++)
        {
            star.SetActive(false);
            Assert.Equal(1f, sprite.DissolveAmount);
            star.SetActive(true);
            Assert.Equal(0f, sprite.DissolveAmount);
            seeds.Add(sprite.DissolveSeed);
            // Six steps at 60 a second are 0.1 s, which must fall inside the reveal, neither at
            // its start nor at its end.
            game.Step(6);
            Assert.InRange(sprite.DissolveAmount, 0.1f, 0.9f);
        }

        Assert.All(seeds, s => Assert.InRange(s, 0.01f, 1f));
        Assert.NotEqual(seeds[0], seeds[1]);
        // A whole reveal time plus two steps, on top of the six already taken, so rounding cannot
        // leave the star short of 1.
        game.Step((int)(ResultScene.StarRevealSeconds * 60) + 2);
        Assert.Equal(1f, sprite.DissolveAmount);
    }

    [Fact]
    public void A_star_without_the_dissolve_effect_is_left_as_it_is()
    {
        using var game = TestGame.Start();
        var star = game.Host.Scene.Create("Star", active: false);
        // No Dissolve flag is set. The values 0.3 and 0.2 differ from the 0 and 1 that the effect
        // writes, so any write would show.
        var sprite = star.AddComponent(new Sprite { DissolveAmount = 0.3f, DissolveSeed = 0.2f });
        star.AddComponent(new StarUi { RevealSeconds = 0.4f });
        star.SetActive(true);
        game.Step(30);
        star.SetActive(false);
        Assert.Equal((0.3f, 0.2f), (sprite.DissolveAmount, sprite.DissolveSeed));
    }

    [Fact]
    public void The_level_complete_window_never_shows_the_last_win_s_score_before_it_counts()
    {
        using var game = TestGame.Start();
        var result = game.Menu.MenuWin!.GetComponent<MenuWin>()!;
        // The second round matters most: the field still holds "30" from the first win when the
        // window opens again. The scores differ so that a stale one can be recognised.
        foreach (var (chain, score) in new[] { (3, "30"), (4, "40") })
        {
            game.Play(TestGame.Record(level: 2, target: 10, time: 4f));
            game.Settle();
            game.Checker();
            game.Swipe(Gameplay.ChainTests.Paint(game, [.. Enumerable.Range(0, chain).Select(x => (x, 3))]));
            game.StepUntil(() => game.Menu.MenuWin!.ActiveSelf, 300);
            // The frame that first draws the window.
            Assert.Equal("0", result.CurrentScoreField!.Text);
            Assert.Equal("10", result.TargetScoreField!.Text);
            game.StepUntil(() => result.CurrentScoreField!.Text == score, 300);
        }
    }

    private static (GameObject Window, MenuWin Result) Window(TestGame game, bool win)
    {
        var window = win ? game.Menu.MenuWin! : game.Menu.MenuGameOver!;
        return (window, window.GetComponent<MenuWin>()!);
    }

    /// <summary>
    /// The order counts: index k stands for star k + 1 in the assertions.
    /// </summary>
    private static GameObject[] Stars(MenuWin result) => [result.star1Go!, result.star2Go!, result.star3Go!];
}
