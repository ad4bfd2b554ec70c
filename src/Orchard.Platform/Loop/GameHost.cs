using Orchard.Platform.Scenes;
using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Services;

namespace Orchard.Platform.Loop;

/// <summary>
/// Runs the game one frame at a time, in a fixed order:
/// input snapshot → callbacks posted from other threads → button clicks → fixed physics steps
/// with contact callbacks → start hooks → per-frame steps → waiting routines → delayed
/// destructions → particle bursts and button places → draw list (ads over it) → render.
/// The same loop runs in the window and headless; only the clock, input and renderer differ,
/// and a host with no renderer builds the draw list only when it is read.
/// While a full-screen ad is open the game is held as a phone holds an app behind one: from
/// the next frame on it loses focus and pauses, gets no time and no input, and only the ad runs.
/// </summary>
public sealed class GameHost
{
    /// <summary>A frame never covers more than this, so a stall does not fast-forward the game.</summary>
    public const float MaxDeltaTime = 0.1f;

    private readonly IClock _clock;
    private readonly IInputSource _input;
    private readonly IFrameRenderer? _renderer;
    private readonly ButtonHits _buttonHits = new();
    private readonly ButtonFocus _focus;
    private readonly SceneRenderer _sceneRenderer;
    private readonly DrawList _drawList;
    private bool _drawListStale;
    private Button? _pressedButton;
    private readonly Action<Exception> _onError;
    private bool _toldFocus = true;
    private bool _toldPaused;
    private bool _opening;

    /// <summary>A host for a game drawn on a design screen of <paramref name="designSize"/> pixels.</summary>
    public GameHost(PlatformServices services, Vector2 designSize, IClock clock, IInputSource input, IFrameRenderer? renderer = null)
    {
        Services = services;
        _clock = clock;
        _input = input;
        _renderer = renderer;
        _focus = new ButtonFocus(_buttonHits);
        _sceneRenderer = new SceneRenderer(designSize, _buttonHits, _focus);
        _drawList = new DrawList(designSize);
        Physics = new PhysicsWorld();
        _onError = OnError;
        Scene = new Scene(Time, Input, Physics, services, designSize, _onError) { Focus = _focus };
    }

    public PlatformServices Services { get; }

    public Scene Scene { get; }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public PhysicsWorld Physics { get; }

    /// <summary>What the last frame drew; with no renderer, built from the scene as the last frame left it when first read.</summary>
    public DrawList DrawList
    {
        get
        {
            if (_drawListStale)
            {
                _drawListStale = false;
                _sceneRenderer.Build(Scene, _drawList, Services.Ads);
            }

            return _drawList;
        }
    }

    /// <summary>Errors in hooks and routines are thrown (tests) instead of logged (the game).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>The window has the focus; without it the game does not run on.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window is minimised.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>A full-screen ad holds the game; a state of its own, apart from the window's focus and minimising.</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>The game is not running on: unfocused, minimised or held by an ad (sound stays off).</summary>
    public bool IsInBackground => !HasFocus || IsPaused || IsSuspended;

    /// <summary>
    /// Runs the first frame on another core while the window is still opening: as
    /// <see cref="RunFrame"/> does, but with no input (there is none yet), leaving the work
    /// posted for the window's thread to the next frame, and drawing nothing until
    /// <see cref="PresentOpeningFrame"/>.
    /// </summary>
    public void RunOpeningFrame()
    {
        if (Time.FrameCount != 0)
        {
            throw new InvalidOperationException("the opening frame is the first frame");
        }

        _opening = true;
        try
        {
            RunFrame();
        }
        finally
        {
            _opening = false;
        }
    }

    /// <summary>Draws the opening frame, on the window's thread once the window is open.</summary>
    public void PresentOpeningFrame() => _renderer?.Render(_drawList);

    /// <summary>Runs one frame; returns false once the game asked to quit.</summary>
    public bool RunFrame()
    {
        float delta = Math.Clamp(_clock.NextDelta(), 0f, MaxDeltaTime);
        Input.BeginFrame();
        if (!_opening)
        {
            _input.Poll(Input);
            Services.MainThread.Drain(_onError);
        }

        Input.NoteDevice();
        if (IsSuspended != Services.Ads.IsFullScreenAdOpen)
        {
            IsSuspended = !IsSuspended;
            TellApplicationState();
        }

        if (IsSuspended)
        {
            // The ad takes this frame's input, so the input that closes it never reaches the game.
            Services.Ads.HandleFullScreenInput(Input);
            EndFrame();
            return !Services.App.QuitRequested;
        }

        if (!HasFocus || IsPaused)
        {
            _renderer?.Render(_drawList);
            return !Services.App.QuitRequested;
        }

        Time.Advance(delta);
        Services.Ads.HandleBannerInput(Input);
        DispatchClicks();
        Physics.Advance(delta);
        Scene.RunStarts();
        Scene.RunUpdates();
        Scene.Routines.ResumeDue();
        Scene.RunDestroys();
        EndFrame();
        return !Services.App.QuitRequested;
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game quits.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && RunFrame(); i++)
        {
        }
    }

    /// <summary>The window gained or lost the focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        TellApplicationState();
    }

    /// <summary>The window was minimised or restored.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        TellApplicationState();
    }

    /// <summary>Tells every component that the program ends.</summary>
    public void Quit() => Scene.Broadcast(static c => c.OnApplicationQuit());

    // Components see one focus and one pause, made of the window's state and the suspension:
    // going away, focus is lost before the pause; coming back, the pause ends before focus returns.
    private void TellApplicationState()
    {
        bool focus = HasFocus && !IsSuspended;
        bool paused = IsPaused || IsSuspended;
        if (!focus && _toldFocus)
        {
            _toldFocus = false;
            Scene.Broadcast(static c => c.OnApplicationFocus(false));
        }

        if (paused != _toldPaused)
        {
            _toldPaused = paused;
            Scene.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
        }

        if (focus && !_toldFocus)
        {
            _toldFocus = true;
            Scene.Broadcast(static c => c.OnApplicationFocus(true));
        }
    }

    private void EndFrame()
    {
        SceneRenderer.Burst(Scene);
        _sceneRenderer.CollectHits(Scene);
        if (_renderer is null)
        {
            _drawListStale = true;
            return;
        }

        _sceneRenderer.Build(Scene, _drawList, Services.Ads);
        if (!_opening)
        {
            _renderer.Render(_drawList);
        }
    }

    private void DispatchClicks()
    {
        if (Input.PressBegan)
        {
            _pressedButton = _buttonHits.HitTest(Input.PointerPosition);
            _pressedButton?.SetPressed(true);
        }

        if (Input.IsPointerHeld && _pressedButton is { } held && _buttonHits.Across(held, Input.PointerPosition.X) is float across)
        {
            held.PointerHeld(across);
        }

        if (Input.PressEnded && _pressedButton is { } pressed)
        {
            _pressedButton = null;
            pressed.SetPressed(false);
            if (_buttonHits.HitTest(Input.PointerPosition) == pressed && pressed.IsActiveAndEnabled && pressed.Interactable)
            {
                try
                {
                    pressed.Click();
                }
                catch (Exception e)
                {
                    OnError(e);
                }
            }
        }

        try
        {
            _focus.Update(Input);
        }
        catch (Exception e)
        {
            OnError(e);
        }
    }

    private void OnError(Exception e)
    {
        if (RethrowErrors)
        {
            throw new InvalidOperationException($"error in the game at frame {Time.FrameCount}", e);
        }

        Services.Log.Exception(e);
    }
}
