using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Texts the game is about to show, each over the sizes its animation takes it through. A window
/// backend makes their pictures ahead, a few a frame, so that the frame that first shows one
/// (the release of a big chain, with its pop-ups and praise) has nothing to make.
/// </summary>
public sealed class TextsAhead : AskedOnce<TextAhead>;

/// <summary>
/// A text drawn from <see cref="MinSize"/> to <see cref="MaxSize"/> design pixels in its full
/// colours, its lines aligned as <see cref="Align"/> says; <see cref="Fading"/> when it is seen
/// half-transparent at those sizes.
/// </summary>
public readonly record struct TextAhead(string Text, float MinSize, float MaxSize, Rgba Color, Rgba Outline, TextAlign Align, bool Fading);
