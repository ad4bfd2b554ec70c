using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Animation;

/// <summary>
/// Plays named clips on its own object, one at a time. Offsets are taken from the object's
/// rest place: where it stood when a clip first began, or where code put it since; never
/// from where a clip left it, so a clip starts from the same pose every time it plays.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationClip> _clips = [];
    private AnimationClip? _playing;
    private float _elapsed;
    private Vector3 _origin;
    private Vector3? _placed;
    private int _nextEvent;

    public AnimationPlayer() => SkipsUpdate = true;

    /// <summary>Whether a clip is running.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>Name of the running clip, or none.</summary>
    public string? CurrentClip => _playing?.Name;

    /// <summary>Plays the first clip when the object is shown.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The clips; the first is the default clip.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Adds a clip to the player.</summary>
    public AnimationPlayer With(AnimationClip clip)
    {
        _clips.Add(clip);
        return this;
    }

    /// <summary>Plays the clip named <paramref name="name"/> from its beginning.</summary>
    public void Play(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
            {
                Begin(_clips[i]);
                return;
            }
        }

        throw new ArgumentException($"{GameObject.Name} has no clip {name}", nameof(name));
    }

    /// <summary>Plays the default (first) clip from its beginning.</summary>
    public void PlayDefault()
    {
        if (_clips.Count > 0)
        {
            Begin(_clips[0]);
        }
    }

    /// <summary>Stops where the clip is; the object keeps its current look.</summary>
    public void Stop() => SetPlaying(null);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            PlayDefault();
        }
    }

    protected internal override void OnDisable() => SetPlaying(null);

    /// <summary>A used player takes its rest place anew, as a new one does.</summary>
    protected internal override void OnReuse()
    {
        SetPlaying(null);
        _placed = null;
    }

    protected internal override void Update()
    {
        var clip = _playing;
        if (clip is null)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        bool finished = false;
        if (_elapsed >= clip.Duration)
        {
            if (clip.Loop && clip.Duration > 0f)
            {
                FireEvents(clip, clip.Duration);
                _elapsed %= clip.Duration;
                _nextEvent = 0;
            }
            else
            {
                _elapsed = clip.Duration;
                finished = true;
            }
        }

        Apply(clip, _elapsed);
        FireEvents(clip, _elapsed);
        if (finished && _playing == clip)
        {
            SetPlaying(null);
        }
    }

    // With no clip the player's update has nothing to do, and the frame passes it by.
    private void SetPlaying(AnimationClip? clip)
    {
        _playing = clip;
        SkipsUpdate = clip is null;
    }

    private void Begin(AnimationClip clip)
    {
        var here = Transform.LocalPosition;
        if (_placed != here)
        {
            // Not where the last clip left it: something else placed the object, and that is its rest place now.
            _origin = here;
            _placed = null;
        }

        SetPlaying(clip);
        _elapsed = 0f;
        _nextEvent = 0;
        Apply(clip, 0f);
        FireEvents(clip, 0f);
    }

    private void Apply(AnimationClip clip, float t)
    {
        var transform = Transform;
        if (clip.Scale is { } scale)
        {
            float s = scale.Evaluate(t);
            transform.LocalScale = new Vector3(s, s, 1f);
        }

        if (clip.Opacity is { } opacity)
        {
            transform.Opacity = opacity.Evaluate(t);
        }

        if (clip.Rotation is { } rotation)
        {
            transform.LocalRotation = rotation.Evaluate(t);
        }

        if (clip.OffsetX is not null || clip.OffsetY is not null)
        {
            var placed = _origin + new Vector3(clip.OffsetX?.Evaluate(t) ?? 0f, clip.OffsetY?.Evaluate(t) ?? 0f, 0f);
            transform.LocalPosition = placed;
            _placed = placed;
        }
    }

    private void FireEvents(AnimationClip clip, float t)
    {
        var events = clip.Events;
        while (_nextEvent < events.Length && events[_nextEvent].Time <= t && _playing == clip)
        {
            events[_nextEvent++].Fire(GameObject);
        }
    }
}
