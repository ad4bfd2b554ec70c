/*
 * Pins how text is fitted into a box: when it wraps, how far it shrinks and when it counts as
 * overflowing. The first test calls TextLayout.Fit directly; the others put labels under a canvas
 * in a host, run a frame and read the text commands back from its draw list. Both routes measure
 * with HalfEm, so expected sizes can be worked out by hand. The helpers return commands by
 * position, so the expectations depend on the order in which the labels are created.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;

namespace Orchard.Tests.Text;

public sealed class TextLayoutTests
{
    /// <summary>Every character half the size wide, without letter spacing: widths are easy to reckon.</summary>
    private sealed class HalfEm : ITextMeasure
    {
        /// <summary>
        /// At size 10 a character is 5 wide, so a box 100 wide holds exactly 20.
        /// </summary>
        public float Width(ReadOnlySpan<char> line, float fontSize) => line.Length * fontSize / 2f;
    }

    /// <summary>
    /// Sizes fall in steps of 3 percent: 20 letters are 100 wide at size 10, and a width of 90
    /// takes four steps, as three leave 91.3 and four 88.5. A zero width sets no limit; with a zero
    /// height the text stays on one line and shrinks. The unbreakable word is still 48 wide at the
    /// floor, in a box of 40. In the Chinese row six characters would fit, but the comma may not
    /// open a line, so the character before it moves down too.
    /// </summary>
    public static TheoryData<string, float, float, string, float, bool> Cases => new()
    {
        // text, box width, box height, drawn text, drawn size, overflows; size 10, floor 6
        { "short", 100f, 0f, "short", 10f, false },
        { "twenty letters long!", 100f, 0f, "twenty letters long!", 10f, false },
        { "twenty letters long!", 90f, 0f, "twenty letters long!", 10f * MathF.Pow(0.97f, 4), false },
        { "two words here", 50f, 24f, "two words\nhere", 10f, false },
        { "two words here", 50f, 0f, "two words here", 10f * MathF.Pow(0.97f, 12), false },
        { "unbreakable-word", 40f, 40f, "unbreakable-word", 6f, true },
        { "一二三四五六，七八九", 30f, 24f, "一二三四五\n六，七八九", 10f, false },
        { "no box at all, any width", 0f, 0f, "no box at all, any width", 10f, false },
        // A soft hyphen is a break inside a word: a hyphen where the word breaks there, nothing where it does not.
        { "Поде\u00ADлиться", 40f, 24f, "Поде-\nлиться", 10f, false },
        { "Поде\u00ADлиться", 60f, 24f, "Поделиться", 10f, false },
        { "Daten\u00ADschutz", 50f, 0f, "Datenschutz", 10f * MathF.Pow(0.97f, 4), false },
        { "Daten\u00ADschutz und mehr", 40f, 60f, "Daten-\nschutz\nund mehr", 10f, false },
        { "Ab\u00ADcd", 0f, 0f, "Abcd", 10f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_wraps_where_its_box_has_lines_and_shrinks_otherwise_down_to_the_floor(string text, float width, float height, string drawn, float size, bool overflows)
    {
        // The floor is a share of the wanted size: 0.6 of 10 is the 6 that the overflowing row
        // expects.
        var fit = TextLayout.Fit(text, 10f, new Vector2(width, height), 0.6f, new HalfEm());

        Assert.Equal(drawn, fit.Text);
        Assert.Equal(size, fit.Size, 0.01f);
        Assert.Equal(overflows, fit.Overflows);
        if (!overflows)
        {
            // Measures each line again at the size chosen, so a break that leaves a line too wide
            // fails on its own account. Overflowing text is left out because it is expected to be
            // wider than its box.
            Assert.All(fit.Text.Split('\n'), line => Assert.True(new HalfEm().Width(line, fit.Size) <= width || width == 0f, line));
        }
    }

    [Fact]
    public void Labels_of_a_group_draw_at_the_size_the_tightest_needs_and_follow_a_change_of_its_text()
    {
        var (host, root) = Row();
        var group = new LabelGroup();
        var box = new Vector2(100f, 0f);
        var loose = host.Scene.Create("Loose", root.Transform).AddComponent(new Label { Text = "short", FontSize = 10f, Box = box, SizeGroup = group });
        // 25 letters are 125 wide at size 10, so this label needs size 8 or less; steps of 0.97
        // stop at 7.84, which the tolerance of 0.2 accepts as 8.
        var tight = host.Scene.Create("Tight", root.Transform).AddComponent(new Label { Text = "twenty-five letters long!", FontSize = 10f, Box = box, SizeGroup = group });
        var alone = host.Scene.Create("Alone", root.Transform).AddComponent(new Label { Text = "short", FontSize = 10f, Box = box });

        host.RunFrame();
        Assert.Equal([8f, 8f, 10f], Sizes(host), new RoundedTo(0.2f));

        // Nine letters need only 45, so nothing in the group has to shrink any longer and both
        // members must grow back to 10.
        tight.Text = "short too";
        host.RunFrame();
        Assert.Equal([10f, 10f, 10f], Sizes(host), new RoundedTo(0.2f));
        Assert.Equal("short", loose.Text);
        Assert.Equal("short", alone.Text);
    }

    public static TheoryData<int, float, string?, bool> NumberCases => new()
    {
        // number, box width, the text of another label in its group (none: alone), whether a new
        // value leaves that label as laid out (one that must shrink is laid out again, wrapping, with lists)
        { 7, 0f, null, true },
        { 1234567, 0f, null, true },
        { 1234567, 30f, null, true },
        { 12345, 20f, null, true },
        { -250, 20f, null, true },
        { 42, 100f, "twenty-five letters long!", false },
        { 123456789, 40f, "short", true },
    };

    /// <summary>
    /// A number set as a number reaches the renderer as a number, at the size its text would be
    /// fitted at, in its box and its group, and a changed value builds the frame without a byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumberCases))]
    public void A_number_is_drawn_at_the_size_of_its_text_and_changes_without_allocating(int number, float width, string? neighbour, bool neighbourKept)
    {
        var (host, root) = Row();
        var box = new Vector2(width, 0f);
        // The number and the written text get separate groups with equal neighbours, so neither
        // can pull the other's size down and equal sizes mean equal fitting.
        var numberGroup = neighbour is null ? null : new LabelGroup();
        var textGroup = neighbour is null ? null : new LabelGroup();
        var counter = host.Scene.Create("Counter", root.Transform).AddComponent(new Label { FontSize = 10f, Box = box, SizeGroup = numberGroup });
        var written = host.Scene.Create("Written", root.Transform).AddComponent(new Label { FontSize = 10f, Box = box, SizeGroup = textGroup });
        if (neighbour is not null)
        {
            host.Scene.Create("Neighbour", root.Transform).AddComponent(new Label { Text = neighbour, FontSize = 10f, Box = box, SizeGroup = numberGroup });
            host.Scene.Create("Neighbour", root.Transform).AddComponent(new Label { Text = neighbour, FontSize = 10f, Box = box, SizeGroup = textGroup });
        }

        counter.SetNumber(number);
        written.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.RunFrame();
        var drawn = Texts(host);
        // The counter was created first, so it is command 0; its Text is null because the value
        // travels as Number.
        Assert.Equal((null, number), (drawn[0].Text, drawn[0].Number));
        Assert.Equal(drawn[1].FontSize, drawn[0].FontSize, 0.001f);
        Assert.Equal(written.Text, drawn[0].ShownText);

        for (int step = 1; step <= 3; step++)
        {
            counter.SetNumber(number + step * 1000);
            // The first frame has already run, so its one-time allocations are not counted, and
            // setting the number falls outside the measured span too. The counter covers the
            // current thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var frame = host.DrawList;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(number + step * 1000, frame[0].Number);
            if (neighbourKept)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    private static (GameHost Host, Orchard.Platform.Scenes.GameObject Root) Row()
    {
        var services = new PlatformServices(new MemoryDebugLog(), new SettingsStore(), Path.GetTempPath(), new GameRandom(1))
        {
            TextMeasure = new HalfEm(),
            Urls = new RecordingUrlOpener(new MemoryDebugLog()),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        var host = new GameHost(services, OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput()) { RethrowErrors = true };
        var root = host.Scene.Create("Row");
        root.AddComponent(new Canvas());
        return (host, root);
    }

    private static DrawCommand[] Texts(GameHost host) =>
        [.. Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Where(c => c.Kind == DrawKind.Text)];

    private static float[] Sizes(GameHost host) =>
        [.. Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Where(c => c.Kind == DrawKind.Text).Select(c => c.FontSize)];

    private sealed class RoundedTo(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash, and closeness chains from one value to the
        /// next, so only a constant suits them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
