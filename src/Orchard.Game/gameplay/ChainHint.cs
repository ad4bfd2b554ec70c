using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Scenes;

/// <summary>
/// After <see cref="IdleSeconds"/> of a running level without a press, the items of the
/// longest chain the board offers pulse gently, their halos glowing with them, until the next press.
/// </summary>
public sealed class ChainHint : Component
{
    /// <summary>Seconds of play without a press before the hint shows.</summary>
    public const float IdleSeconds = 5f;

    /// <summary>One pulse: the items grow by <see cref="PulseGrowth"/> and back in this time.</summary>
    public const float PulseSeconds = 1.2f;

    /// <summary>How much a hinted item grows at the top of its pulse.</summary>
    public const float PulseGrowth = 0.09f;

    /// <summary>The level controller whose board is hinted.</summary>
    public TemblaScript Level = null!;

    private readonly List<Fruit> _hinted = [];
    private float _idle;
    private float _phase;
    private bool _searched;

    /// <summary>The items pulsing now, in the order to link them; empty when no hint shows.</summary>
    internal IReadOnlyList<Fruit> Hinted => _hinted;

    protected override void Update()
    {
        var input = Scene.Input;
        bool running = Level.LevelStarted && !Level.IsPause;
        bool pressing = input.PressBegan || input.IsPointerHeld || input.ChainHeld;
        if (!running || pressing || !ToggleHints.HintsOn(Scene.Services.Settings))
        {
            // Paused time does not count; a press starts the wait again.
            if (pressing || !Level.LevelStarted)
            {
                _idle = 0f;
            }

            StopPulse();
            return;
        }

        _idle += Time.DeltaTime;
        if (_idle < IdleSeconds)
        {
            return;
        }

        // Search once per wait; again only if the board took a hinted item away.
        if (!_searched || !_hinted.TrueForAll(f => GameObject.IsPresent(f) && !f.IsDestroing))
        {
            StopPulse();
            _hinted.AddRange(ChainFinder.Longest());
            _searched = true;
        }

        _phase = (_phase + Time.DeltaTime / PulseSeconds) % 1f;
        float pulse = 0.5f * (1f - MathF.Cos(2f * MathF.PI * _phase));
        float scale = 1f + PulseGrowth * pulse;
        for (int i = 0; i < _hinted.Count; i++)
        {
            var item = _hinted[i];
            item.FruitSpriteHandler.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // The halo of a linked item glows with the pulse, faint at its low point.
            if (item.SelectionHalo is { } halo)
            {
                halo.SetActive(true);
                halo.Transform.Opacity = 0.35f + 0.65f * pulse;
            }
        }
    }

    protected override void OnDisable() => StopPulse();

    private void StopPulse()
    {
        for (int i = 0; i < _hinted.Count; i++)
        {
            var item = _hinted[i];
            if (GameObject.IsPresent(item) && !item.IsSelected && !item.IsDestroing)
            {
                item.FruitSpriteHandler.Transform.LocalScale = Vector3.One;
                item.SelectionHalo?.SetActive(false);
            }

            if (item.SelectionHalo is { } halo)
            {
                halo.Transform.Opacity = 1f;
            }
        }

        _hinted.Clear();
        _phase = 0f;
        _searched = false;
    }
}
