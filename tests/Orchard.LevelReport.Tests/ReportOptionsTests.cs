using Orchard.LevelReport;

namespace Orchard.LevelReport.Tests;

public class ReportOptionsTests
{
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
