using Orchard.Platform.Rendering;
using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Media;

namespace Orchard.Platform.Widgets;

/// <summary>
/// Keyboard and gamepad reach for the buttons: the arrows, the d-pad and Tab move a visible
/// focus ring between the buttons of the topmost window, and Enter, Space or A press the one
/// it is on. Using the mouse hides the ring; the next key brings it back.
/// </summary>
public sealed class ButtonFocus
{
    /// <summary>Thickness of the ring's bright line, in design pixels.</summary>
    public const float RingWidth = 9f;

    private const float RingGap = 10f;
    private const float RingEdge = 4f;
    private const int RingOrder = 30000;

    private static readonly Picture White = new("focus", 2, 2, Enumerable.Repeat((byte)255, 2 * 2 * 4).ToArray());
    private static readonly Rgba RingColor = Rgba.FromHex(0xFFEB3B);
    private static readonly Rgba EdgeColor = Rgba.FromHex(0x3E2723, 0.85f);

    private readonly ButtonHits _hits;
    private readonly List<int> _candidates = [];
    private Button? _focused;
    private bool _visible;
    private bool _heldOff;

    internal ButtonFocus(ButtonHits hits)
    {
        _hits = hits;
    }

    /// <summary>The button with the visible ring, or none.</summary>
    public Button? Focused => _visible ? _focused : null;

    /// <summary>Keeps the arrows and the confirm keys away from the buttons in the next frame (the board has them while a level runs).</summary>
    public void HoldOff() => _heldOff = true;

    /// <summary>Moves or presses by this frame's keys, over the buttons drawn last frame.</summary>
    internal void Update(InputState input)
    {
        bool heldOff = _heldOff;
        _heldOff = false;
        if (!input.KeysInUse || heldOff)
        {
            _visible = false;
        }

        if (heldOff)
        {
            return;
        }

        CollectTopWindow();
        if (_candidates.Count == 0)
        {
            _focused = null;
            return;
        }

        int current = IndexOf(_focused);
        if (current < 0)
        {
            // The window changed: the button it offers first, else its first in reading order, takes the focus.
            _focused = _hits[Opening()].Button;
            current = IndexOf(_focused);
        }

        var step = input.NavigationStep();
        bool tab = input.GetKeyDown(Key.Tab);
        if (step != (0, 0) || tab)
        {
            if (!_visible)
            {
                // The first key only shows where the ring is: nothing moves unseen.
                _visible = true;
                return;
            }


            if (tab)
            {
                _focused = _hits[NextInReadingOrder(current)].Button;
            }
            else if (step.Y != 0 || _focused is null || !_focused.Nudge(step.X))
            {
                int next = Nearest(current, step);
                if (next >= 0)
                {
                    _focused = _hits[next].Button;
                }
            }

            return;
        }

        if (_visible && input.ConfirmPressed && _focused is { IsActiveAndEnabled: true, Interactable: true } pressed)
        {
            pressed.Click();
        }
    }

    /// <summary>Draws the ring around the focused button where it is drawn.</summary>
    internal void EmitRing(DrawList list, in DrawContext context, Button button)
    {
        var half = button.Size * new Vector2(context.ScaleX, context.ScaleY) / 2f + new Vector2(RingGap);
        Bars(list, context, half + new Vector2(RingEdge), RingWidth + 2f * RingEdge, EdgeColor, RingOrder);
        Bars(list, context, half, RingWidth, RingColor, RingOrder + 1);
    }

    private static void Bars(DrawList list, in DrawContext context, Vector2 half, float width, Rgba color, int order)
    {
        Bar(list, context, 0f, -half.Y, 2f * half.X + width, width, color, order);
        Bar(list, context, 0f, half.Y, 2f * half.X + width, width, color, order);
        Bar(list, context, -half.X, 0f, width, 2f * half.Y, color, order);
        Bar(list, context, half.X, 0f, width, 2f * half.Y, color, order);
    }

    private static void Bar(DrawList list, in DrawContext context, float dx, float dy, float w, float h, Rgba color, int order)
    {
        ref var command = ref list.Add(context, order);
        command.Kind = DrawKind.Picture;
        command.Picture = White;
        command.X = context.ScreenX + dx;
        command.Y = context.ScreenY + dy;
        command.Width = w;
        command.Height = h;
        command.Rotation = 0f;
        command.Color = color.WithAlpha(color.A * context.Opacity);
        command.FillAmount = 1f;
        command.Effects = SpriteEffects.None;
        command.DissolveAmount = 1f;
    }

    /// <summary>
    /// The focusable buttons of the topmost layer that takes clicks: a window over others keeps
    /// the focus to itself, and an overlay that only catches clicks keeps it from those below.
    /// </summary>
    private void CollectTopWindow()
    {
        _candidates.Clear();
        int top = int.MinValue;
        for (int i = 0; i < _hits.Count; i++)
        {
            top = Math.Max(top, _hits[i].Layer);
        }

        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Button.Focusable && hit.Layer == top)
            {
                _candidates.Add(i);
            }
        }
    }

    private int IndexOf(Button? button)
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_hits[_candidates[i]].Button == button)
            {
                return _candidates[i];
            }
        }

        return -1;
    }

    /// <summary>Reading order: rows from the top (centres within half a button's height share a row), then from the left.</summary>
    private int CompareReading(int a, int b)
    {
        var ha = _hits[a];
        var hb = _hits[b];
        float rowTolerance = MathF.Min(ha.HalfSize.Y, hb.HalfSize.Y);
        if (MathF.Abs(ha.Centre.Y - hb.Centre.Y) > rowTolerance)
        {
            return ha.Centre.Y.CompareTo(hb.Centre.Y);
        }

        return ha.Centre.X.CompareTo(hb.Centre.X);
    }

    private int First()
    {
        int best = _candidates[0];
        for (int i = 1; i < _candidates.Count; i++)
        {
            if (CompareReading(_candidates[i], best) < 0)
            {
                best = _candidates[i];
            }
        }

        return best;
    }

    /// <summary>Where the focus lands in a window that opened: the first button it offers, else its first in reading order.</summary>
    private int Opening()
    {
        int best = -1;
        for (int i = 0; i < _candidates.Count; i++)
        {
            int c = _candidates[i];
            if (_hits[c].Button is { FocusFirst: true, Interactable: true } && (best < 0 || CompareReading(c, best) < 0))
            {
                best = c;
            }
        }

        return best >= 0 ? best : First();
    }

    /// <summary>The next button in reading order after <paramref name="current"/>, wrapping to the first.</summary>
    private int NextInReadingOrder(int current)
    {
        int best = -1;
        for (int i = 0; i < _candidates.Count; i++)
        {
            int c = _candidates[i];
            if (CompareReading(c, current) > 0 && (best < 0 || CompareReading(c, best) < 0))
            {
                best = c;
            }
        }

        return best >= 0 ? best : First();
    }

    /// <summary>The closest button in the direction of <paramref name="step"/> (y up), favouring those straight ahead; −1 when none.</summary>
    private int Nearest(int current, (int X, int Y) step)
    {
        var from = _hits[current].Centre;
        var direction = Vector2.Normalize(new Vector2(step.X, -step.Y));
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            int c = _candidates[i];
            var offset = _hits[c].Centre - from;
            float ahead = Vector2.Dot(offset, direction);
            if (c == current || ahead < 1f)
            {
                continue;
            }

            // How far the button lies beside the way: between the edges of the two (0 when they
            // overlap across it, so a wide row below a narrow one is straight ahead), then between centres.
            float aside = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
            float edges = Vector2.Dot(_hits[current].HalfSize + _hits[c].HalfSize, across);
            float gap = MathF.Max(0f, aside - edges);
            // Far more beside the way than along it is not that way (Left from a list's first column).
            if (gap > 2f * ahead)
            {
                continue;
            }

            float score = ahead + 2f * gap + 0.25f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }
}
