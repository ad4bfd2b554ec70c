/*
 * Checks how the report's command line names levels and how a level's runs are dealt out to the
 * policies.
 */
using Orchard.LevelReport;

namespace Orchard.LevelReport.Tests;

public class ReportOptionsTests
{
    /// <summary>
    /// A step counts from its range's start and stops within the end: 30-75/10 gives 70 last, as 80
    /// is past 75. Levels named twice, like 2 and 3 in 1-3,10,2-4, come once.
    /// </summary>
    public static TheoryData<string, int[]> LevelLists => new()
    {
        { "7", [7] },
        { "1-4", [1, 2, 3, 4] },
        { "1-3,10,2-4", [1, 2, 3, 4, 10] },
        { "1-10/3", [1, 4, 7, 10] },
        { "30-75/10", [30, 40, 50, 60, 70] },
        { "1-3,30-75/20", [1, 2, 3, 30, 50, 70] },
    };

    [Theory]
    [MemberData(nameof(LevelLists))]
    public void Levels_take_lists_of_ranges_with_an_optional_step(string value, int[] levels) =>
        Assert.Equal(levels, ReportOptions.Parse(["--levels", value]).Levels);

    public static TheoryData<int, string, string> RunPlans => new()
    {
        { 10, "greedy,casual", "greedy casual greedy casual greedy casual greedy casual greedy casual" },
        { 3, "greedy,casual", "greedy casual greedy" },
        { 1, "greedy,casual", "greedy" },
        { 3, "casual", "casual casual casual" },
    };

    [Theory]
    [MemberData(nameof(RunPlans))]
    public void A_level_s_runs_are_shared_by_the_policies_in_turn_each_with_its_own_seed(int runs, string policies, string played)
    {
        // Run i takes policy i modulo their number, so with two policies and three runs, run 2 is
        // greedy again.
        var tasks = RunTask.ForLevel(5, 40, runs, policies.Split(',')).ToList();
        Assert.Equal(played, string.Join(' ', tasks.Select(t => t.Policy)));
        Assert.Equal(Enumerable.Range(0, runs), tasks.Select(t => t.Run));
        Assert.Equal(runs, tasks.Select(t => t.Seed).Distinct().Count());
    }

    /// <summary>
    /// Assert.Throws wants exactly FormatException; a derived type fails too.
    /// </summary>
    [Theory]
    [InlineData("5-1")]
    [InlineData("1-10/0")]
    [InlineData("1-10/2/3")]
    [InlineData("1-2-3")]
    [InlineData("0-5")]
    [InlineData("a-5")]
    [InlineData(",")]
    public void A_level_list_that_names_no_sensible_levels_is_refused(string value) =>
        Assert.Throws<FormatException>(() => ReportOptions.Parse(["--levels", value]));
}
