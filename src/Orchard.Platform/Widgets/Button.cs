using Orchard.Platform.Rendering;
using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Widgets;

/// <summary>
/// A clickable area of the interface: a press and a release both inside it, on the topmost
/// interactable button, click it. Pressing shrinks the object a little as feedback.
/// </summary>
public class Button : Component
{
    private Vector3 _restScale = Vector3.One;
    private bool _pressed;

    /// <summary>Clickable size at scale 1, in the space's units.</summary>
    public Vector2 Size { get; set; } = new(200f, 100f);

    /// <summary>Whether clicks reach the button.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the arrow keys and the d-pad can bring the focus here (not for invisible click catchers).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The focus goes here first when the button's window opens, before the first button in reading order.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>What a click does.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a player would.</summary>
    public virtual void Click() => Clicked?.Invoke();

    /// <summary>
    /// Left or right (−1 or 1) while the button has the focus; true when the button used it
    /// (a slider), false to let the focus move on.
    /// </summary>
    protected internal virtual bool Nudge(int direction) => false;

    /// <summary>Every frame the pointer holds the button down, where it is across the button: 0 at the left edge, 1 at the right.</summary>
    protected internal virtual void PointerHeld(float across)
    {
    }

    internal void SetPressed(bool pressed)
    {
        if (pressed == _pressed)
        {
            return;
        }

        _pressed = pressed;
        if (pressed)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * 0.94f;
        }
        else
        {
            Transform.LocalScale = _restScale;
        }
    }

    protected internal override void OnDisable() => SetPressed(false);

    private protected override void Shown(bool shown)
    {
        if (shown)
        {
            Scene.ShownButtons.Add(this);
        }
        else
        {
            Scene.ShownButtons.Remove(this);
        }
    }
}
