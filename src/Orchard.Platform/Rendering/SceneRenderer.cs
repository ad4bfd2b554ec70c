using System.Numerics;
using Orchard.Platform.Scenes;

using Orchard.Platform.Widgets;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Places the scene on the design screen at the end of each frame: lets off the particle bursts
/// the walk reaches, records where the buttons are for the next frame's clicks, and walks the
/// active scene tree into the draw list (only when something draws it).
/// </summary>
internal sealed class SceneRenderer
{
    private readonly Vector2 _design;
    private readonly ButtonHits _hits;
    private readonly ButtonFocus? _focus;

    public SceneRenderer(Vector2 designSize, ButtonHits hits, ButtonFocus? focus = null)
    {
        _design = designSize;
        _hits = hits;
        _focus = focus;
    }

    /// <summary>
    /// The bursts of the emitters shown since their last one, in the walk's order, for those the
    /// walk reaches now: the ones under a used-up opacity wait.
    /// </summary>
    public static void Burst(Scene scene)
    {
        var due = scene.DueBursts;
        if (due.Count == 0)
        {
            return;
        }

        due.RemoveAll(static e => !e.IsBurstDue || !e.IsActiveAndEnabled);
        TreeOrder.Sort(due, static e => e);
        for (int i = 0; i < due.Count; i++)
        {
            if (Placement.TryOf(due[i].GameObject, out _))
            {
                due[i].Burst();
            }
        }

        due.RemoveAll(static e => !e.IsBurstDue);
    }

    /// <summary>Where the shown interactable buttons are, in the walk's order, each placed as the walk places it.</summary>
    public void CollectHits(Scene scene)
    {
        _hits.Clear();
        var camera = scene.MainCamera;
        var shown = scene.ShownButtons;
        for (int i = 0; i < shown.Count; i++)
        {
            var button = shown[i];
            if (button.Interactable && Placement.TryOf(button.GameObject, out var at))
            {
                _hits.Add(button, Place(at, null, camera));
            }
        }

        _hits.SortInTreeOrder();
    }

    /// <summary>Fills <paramref name="list"/> with the scene, then the ads over it.</summary>
    public void Build(Scene scene, DrawList list, Services.Ads.IMobileAds ads)
    {
        list.Clear();
        list.TextsAhead = scene.TextsAhead;
        var camera = scene.MainCamera;
        list.Background = camera?.Background ?? Media.Rgba.Black;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                Walk(root, Placement.Top, clip: null, camera, list);
            }
        }

        ads.Emit(list);
        list.Sort();
    }

    private void Walk(GameObject node, in Placement parent, ScreenRect? clip, Camera? camera, DrawList list)
    {
        var at = parent.Child(node);
        if (at.Hidden)
        {
            return;
        }

        if (node.GetComponent<ClipRect>() is { IsActiveAndEnabled: true } cut)
        {
            var own = OnScreen(cut, at.World, at.InCanvas, camera);
            clip = clip is { } outer ? outer.Intersect(own) : own;
        }

        var components = node.Components;
        if (components.Count > 0)
        {
            var context = Place(at, clip, camera);
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                if (component is Renderer renderer)
                {
                    renderer.Emit(list, context);
                }
                else if (component is Button { Interactable: true } button && button == _focus?.Focused)
                {
                    _focus.EmitRing(list, context, button);
                }
            }
        }

        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy)
            {
                Walk(child, at, clip, camera, list);
            }
        }
    }

    private DrawContext Place(in Placement at, ScreenRect? clip, Camera? camera)
    {
        var world = at.World;
        float scaleX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float scaleY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        float ppu = at.InCanvas ? 1f : camera?.PixelsPerUnit ?? 1f;
        var screen = ToScreen(new Vector2(world.M31, world.M32), at.InCanvas, camera);
        return new DrawContext(screen.X, screen.Y, scaleX * ppu, scaleY * ppu, at.Rotation, at.Opacity, at.Layer, clip);
    }

    /// <summary>The clip's rectangle on screen: the upright box around its corners.</summary>
    private ScreenRect OnScreen(ClipRect cut, Matrix3x2 world, bool inCanvas, Camera? camera)
    {
        var half = cut.Size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var local = cut.Center + new Vector2((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y);
            var screen = ToScreen(Vector2.Transform(local, world), inCanvas, camera);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }

        return new ScreenRect(min.X, min.Y, max.X, max.Y);
    }

    private Vector2 ToScreen(Vector2 point, bool inCanvas, Camera? camera)
    {
        if (inCanvas)
        {
            return new Vector2(_design.X / 2f + point.X, _design.Y / 2f - point.Y);
        }

        return camera?.WorldToScreen(new Vector3(point, 0f)) ?? new Vector2(point.X, -point.Y);
    }
}
