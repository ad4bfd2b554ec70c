/*
 * Checks what the draw list marks as hidden or folded, using small stacks of layers. Each row of
 * the case table becomes one canvas with a sprite per layer, and the host runs a single frame on
 * it. The test then reads from the list the first visible index, whether there is a cover, how
 * many dims were folded and the tint they leave.
 */
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>What the draw list tells the renderer it may leave out: what lies under a full-screen opaque picture, and the black dims over it.</summary>
public class DrawCullingTests
{
    private static readonly float W = OrchardApp.DesignSize.X;
    private static readonly float H = OrchardApp.DesignSize.Y;

    private static readonly Picture Opaque = new("opaque", 2, 2, [.. Enumerable.Repeat((byte)255, 16)]);
    /// <summary>
    /// Sixteen bytes make four RGBA pixels, so the last byte is the fourth pixel's alpha. At 254 it
    /// is one step short of opaque, which is enough to rule the picture out as a cover.
    /// </summary>
    private static readonly Picture Holed = new("holed", 2, 2, [.. Enumerable.Repeat((byte)255, 15), 254]);
    private static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>One picture in a canvas, drawn in list order.</summary>
    public sealed record Layer(Picture Picture, float Width, float Height, Rgba Color, float Rotation = 0f)
    {
        public static Layer Cover => new(Opaque, W, H, Rgba.White);

        public static Layer Small => new(Opaque, 100f, 100f, Rgba.White);

        public static Layer Dim(float opacity) => new(Opaque, W, H, Black.WithAlpha(opacity));
    }

    /// <summary>
    /// Each folded dim leaves one minus its opacity, and these factors multiply: 0.5 and 0.2 leave
    /// 0.5 * 0.8 = 0.4. The 0.3 dim stays out because a small picture lies between it and the
    /// cover. The tint excludes the cover's own colour: a half-grey cover under a 0.5 dim gives
    /// 0.5, not 0.25.
    /// </summary>
    public static TheoryData<string, Layer[], int?, int, float> Cases => new()
    {
        // name, layers bottom to top, the cover (the first visible; none: all are), folded dims, what the dims leave of the cover
        { "nothing covers the screen", [Layer.Small, Layer.Small], null, 0, 1f },
        { "an opaque full-screen picture hides what is under it", [Layer.Small, Layer.Small, Layer.Cover, Layer.Small], 2, 0, 1f },
        { "black dims right over the cover fold into it", [Layer.Small, Layer.Cover, Layer.Dim(0.5f), Layer.Dim(0.2f), Layer.Small, Layer.Dim(0.3f)], 1, 2, 0.4f },
        { "the topmost cover counts", [Layer.Cover, Layer.Small, Layer.Cover with { Color = new Rgba(0.5f, 0.5f, 0.5f) }, Layer.Dim(0.5f)], 2, 1, 0.5f },
        { "a translucent cover hides nothing", [Layer.Small, Layer.Cover with { Color = Rgba.White.WithAlpha(0.99f) }], null, 0, 1f },
        { "a cover with one clear pixel hides nothing", [Layer.Small, Layer.Cover with { Picture = Holed }], null, 0, 1f },
        { "a cover a pixel short of the screen hides nothing", [Layer.Small, Layer.Cover with { Width = W - 1f }], null, 0, 1f },
        { "a turned cover hides nothing", [Layer.Small, Layer.Cover with { Rotation = 0.5f }], null, 0, 1f },
        { "a coloured veil is no dim", [Layer.Cover, new Layer(Opaque, W, H, new Rgba(1f, 0f, 0f, 0.5f))], 0, 0, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Covered_commands_and_dims_over_the_cover_are_left_out(string name, Layer[] layers, int? cover, int folded, float left)
    {
        _ = name;
        var host = new GameHost(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput()) { RethrowErrors = true };
        var canvas = host.Scene.Create("canvas");
        canvas.AddComponent(new Canvas());
        for (int i = 0; i < layers.Length; i++)
        {
            var (picture, width, height, color, rotation) = layers[i];
            var node = host.Scene.Create($"layer{i}", canvas.Transform);
            node.Transform.LocalRotation = rotation;
            // The order equals the layer's index, so the row's cover can be compared directly with
            // an index in the draw list.
            node.AddComponent(new Sprite { Picture = picture, Size = new System.Numerics.Vector2(width, height), Color = color, Order = i });
        }

        host.RunFrame();
        var list = host.DrawList;
        // Hidden commands and folded dims are only marked; they stay in the list and count here.
        Assert.Equal(layers.Length, list.Count);
        // FirstVisible is 0 both without a cover and with one at the very bottom, so HasCover has
        // to tell the two apart.
        Assert.Equal((cover ?? 0, cover is not null, folded), (list.FirstVisible, list.HasCover, list.FoldedDims));
        // Products such as 0.5 * 0.8 need not be exact in floating point, so the channels are
        // rounded before the exact comparison.
        Assert.Equal(new Rgba(left, left, left), list.CoverTint with { R = MathF.Round(list.CoverTint.R, 4), G = MathF.Round(list.CoverTint.G, 4), B = MathF.Round(list.CoverTint.B, 4) });
    }
}
