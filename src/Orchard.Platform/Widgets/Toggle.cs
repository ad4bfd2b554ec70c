using Orchard.Platform.Scenes;
using Orchard.Platform.Rendering;
namespace Orchard.Platform.Widgets;

/// <summary>An on/off switch: a click flips it and reports the new value.</summary>
public sealed class Toggle : Button
{
    private bool _isOn = true;

    /// <summary>Shown when on (a check mark or a knob), hidden when off.</summary>
    public GameObject? OnGraphic { get; set; }

    /// <summary>Shown when off, hidden when on.</summary>
    public GameObject? OffGraphic { get; set; }

    /// <summary>Reports every change of <see cref="IsOn"/> made by a click or by code.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            bool changed = value != _isOn;
            _isOn = value;
            ShowState();
            if (changed)
            {
                ValueChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Sets the value without reporting it (the scene showing a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public override void Click()
    {
        base.Click();
        IsOn = !_isOn;
    }

    protected internal override void OnEnable() => ShowState();

    private void ShowState()
    {
        OnGraphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }
}
