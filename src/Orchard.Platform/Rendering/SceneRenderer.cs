using System.Numerics;
using Orchard.Platform.Scenes;

using Orchard.Platform.Widgets;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Walks the active scene tree once per frame: places every renderer on the design screen
/// into the draw list and records where the buttons are for the next frame's clicks.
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

    /// <summary>Fills <paramref name="list"/> with the scene, then the ads over it.</summary>
    public void Build(Scene scene, DrawList list, Services.Ads.IMobileAds ads)
    {
        list.Clear();
        _hits.Clear();
        var camera = scene.MainCamera;
        list.Background = camera?.Background ?? Media.Rgba.Black;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                Walk(root, Matrix3x2.Identity, 0f, 1f, 0, inCanvas: false, clip: null, camera, list);
            }
        }

        ads.Emit(list);
        list.Sort();
    }

    private void Walk(GameObject node, Matrix3x2 parent, float parentRotation, float parentOpacity, int layer, bool inCanvas, ScreenRect? clip, Camera? camera, DrawList list)
    {
        var t = node.Transform;
        var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y);
        if (t.LocalRotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f));
        }

        local *= Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null)
        {
            // A canvas starts a new space in design pixels about the screen centre.
            local = Matrix3x2.Identity;
            inCanvas = true;
            layer = canvas.Layer;
            parent = Matrix3x2.Identity;
            parentRotation = 0f;
        }

        var world = local * parent;
        float rotation = parentRotation + t.LocalRotation;
        float opacity = parentOpacity * t.Opacity;
        if (opacity <= 0f)
        {
            return;
        }

        if (node.GetComponent<ClipRect>() is { IsActiveAndEnabled: true } cut)
        {
            var own = OnScreen(cut, world, inCanvas, camera);
            clip = clip is { } outer ? outer.Intersect(own) : own;
        }

        var components = node.Components;
        if (components.Count > 0)
        {
            var context = Place(world, rotation, opacity, layer, inCanvas, clip, camera);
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
                else if (component is Button button && button.Interactable)
                {
                    _hits.Add(button, context, list.Count);
                    if (button == _focus?.Focused)
                    {
                        _focus.EmitRing(list, context, button);
                    }
                }
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy)
            {
                Walk(child, world, rotation, opacity, layer, inCanvas, clip, camera, list);
            }
        }
    }

    private DrawContext Place(Matrix3x2 world, float rotation, float opacity, int layer, bool inCanvas, ScreenRect? clip, Camera? camera)
    {
        float scaleX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float scaleY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        float ppu = inCanvas ? 1f : camera?.PixelsPerUnit ?? 1f;
        var screen = ToScreen(new Vector2(world.M31, world.M32), inCanvas, camera);
        return new DrawContext(screen.X, screen.Y, scaleX * ppu, scaleY * ppu, rotation, opacity, layer, clip);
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
