using Orchard.Platform.Scenes;
using Orchard.Platform.Rendering;
using System.Numerics;

namespace Orchard.Platform.Widgets;

/// <summary>
/// A value from 0 to 1 on a track: dragging along it sets the value in steps of 5 %, and with
/// the focus on it left and right move it by <see cref="KeyStep"/>.
/// </summary>
public sealed class Slider : Button
{
    private const float DragStep = 0.05f;

    private float _value = 1f;

    /// <summary>The track's fill, cropped to the value.</summary>
    public Sprite? Fill { get; set; }

    /// <summary>The knob, moved along the track.</summary>
    public Transform? Knob { get; set; }

    /// <summary>What one press of an arrow key changes.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>Reports every change of <see cref="Value"/> made by the player or by code.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value, 0 to 1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            // Whole per cents, so keyboard steps land on 10 %, 20 %, … exactly.
            float clamped = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
            bool changed = clamped != _value;
            SetValueWithoutNotify(clamped);
            if (changed)
            {
                ValueChanged?.Invoke(clamped);
            }
        }
    }

    /// <summary>Sets the value without reporting it (the scene showing a stored value).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        ShowValue();
    }

    protected internal override bool Nudge(int direction)
    {
        Value = MathF.Round((_value + direction * KeyStep) / KeyStep) * KeyStep;
        return true;
    }

    protected internal override void PointerHeld(float across) => Value = MathF.Round(across / DragStep) * DragStep;

    protected internal override void OnEnable() => ShowValue();

    private void ShowValue()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = _value;
        }

        if (Knob is not null)
        {
            Knob.LocalPosition = new Vector3((_value - 0.5f) * Size.X, Knob.LocalPosition.Y, 0f);
        }
    }
}
