/*
 * Holds the pooled templates from which the board makes its items, special-item markers, ice,
 * explosions, chain links and score pop-ups. The constructor pairs each name with a builder that
 * assembles the nodes and components of one instance, and BoardScene hands most of the templates
 * to the level controller. The explosions travel another way: BuildItem stores the four of them in
 * the item's Fruit component. Sizes are in world units, and the order constants decide what covers
 * what, from the halo under an item up to the pop-ups.
 */
using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Animation;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The board's templates: the item, its markers, explosions, score pop-ups and the chain link.</summary>
internal sealed class ItemTemplates
{
    /// <summary>Radius of an item's collider; the rows stack at twice this.</summary>
    public const float ItemRadius = 0.30f;

    /// <summary>Drawn size of an item's picture.</summary>
    public const float ItemSize = 0.68f;

    /// <summary>Drawn widths of a chain link: its dark rim, its coloured fill and the light line along it.</summary>
    private const float LinkRim = 0.19f, LinkFill = 0.13f, LinkShine = 0.03f;

    /// <summary>Draw orders within the world layer.</summary>
    public const int ItemOrder = 0;
    public const int MarkerOrder = 2;
    public const int IceOrder = 3;
    /// <summary>
    /// A link uses three orders from here, 5 for the rim, 6 for the fill and 7 for the shine, and
    /// the board's cursor marker sits at LinkOrder + 1. EffectOrder has to stay above 7 for
    /// explosions to cover the chain.
    /// </summary>
    public const int LinkOrder = 5;
    /// <summary>
    /// Explosions use this order for the glow and the next one, 9, for the sparks, which leaves 10
    /// free for the pop-ups.
    /// </summary>
    public const int EffectOrder = 8;
    public const int PopupOrder = 10;

    // Clips hold no state of their own: every instance of a template shares them.
    private static readonly AnimationClip ShineClip = new AnimationClip("Shine", 1.2f, loop: true) { Opacity = new Curve(0f, 0.75f, 0.6f, 1f, 1.2f, 0.75f) };
    /// <summary>
    /// Like the other looping clips here, it ends on the value it starts with, so the repeat shows
    /// no jump.
    /// </summary>
    private static readonly AnimationClip GlowClip = new AnimationClip("Glow", 0.8f, loop: true) { Scale = new Curve(0f, 0.9f, 0.4f, 1.08f, 0.8f, 0.9f) };
    /// <summary>
    /// Changes opacity only, between 0.75 and 1; nothing is turned.
    /// </summary>
    private static readonly AnimationClip SpinClip = new AnimationClip("Spin", 1.6f, loop: true) { Opacity = new Curve(0f, 0.75f, 0.8f, 1f, 1.6f, 0.75f) };
    /// <summary>
    /// The scale never drops below 1.12, so a linked item stays visibly larger than its neighbours:
    /// 0.68 becomes 0.76 to 0.82.
    /// </summary>
    private static readonly AnimationClip FruitSelectClip = new AnimationClip("FruitSelect", 0.6f, loop: true) { Scale = new Curve(0f, 1.12f, 0.3f, 1.2f, 0.6f, 1.12f) };
    /// <summary>
    /// The clip's length comes from Fruit, but its keys are fixed and reach zero size and opacity
    /// at 0.3 s. A ClearedLifetime below that would cut the item off while it is still visible.
    /// </summary>
    private static readonly AnimationClip FruitDeleteClip = new AnimationClip("FruitDelete", Fruit.ClearedLifetime) { Scale = new Curve(0f, 1.2f, 0.1f, 1.35f, 0.3f, 0f), Opacity = new Curve(0f, 1f, 0.15f, 1f, 0.3f, 0f) };
    /// <summary>
    /// Keeps the picture below full size so that it sits inside the ice: 0.68 × 0.94 is about 0.64,
    /// against a block of 0.74.
    /// </summary>
    private static readonly AnimationClip IceWobbleClip = new AnimationClip("ItemIceAnimation", 2f, loop: true) { Scale = new Curve(0f, 0.94f, 1f, 0.97f, 2f, 0.94f) };
    private static readonly AnimationClip PackagePulseClip = new AnimationClip("ItemPackageAnimation", 0.8f, loop: true) { Scale = new Curve(0f, 1f, 0.4f, 1.06f, 0.8f, 1f) };
    /// <summary>
    /// Plays once and ends at opacity 0, so the glow is invisible from 0.5 s on while the sparks
    /// live out their 0.8 s.
    /// </summary>
    private static readonly AnimationClip BlastFlashClip = new AnimationClip("Flash", 0.5f) { Scale = new Curve(0f, 0.3f, 0.15f, 1.1f, 0.5f, 1.3f), Opacity = new Curve(0f, 1f, 0.2f, 0.8f, 0.5f, 0f) };
    private static readonly AnimationClip SweepFlashClip = new AnimationClip("Flash", 0.45f) { Opacity = new Curve(0f, 1f, 0.45f, 0f) };
    /// <summary>
    /// Rises 0.7 units, a little more than one row of 0.6, and stays opaque until 0.55 s so the
    /// number can be read before it fades.
    /// </summary>
    private static readonly AnimationClip FloatClip = new("Float", 0.9f)
    {
        OffsetY = new Curve(0f, 0f, 0.9f, 0.7f),
        Scale = new Curve(0f, 0.4f, 0.12f, 1.15f, 0.25f, 1f),
        Opacity = new Curve(0f, 1f, 0.55f, 1f, 0.9f, 0f),
    };

    /// <summary>
    /// The explosions are assigned before Item because its builder reads them from the properties;
    /// run any earlier, it would store nulls in the fruit. With pooled templates, a builder
    /// describes a fresh instance, so state changed in play has to be reset by the components when
    /// an instance is used again.
    /// </summary>
    public ItemTemplates(GameArt art)
    {
        IceExplode = Burst("IceExplode", art.Shard, Rgba.FromHex(0xE1F5FE), 18, new Vector2(1.5f, 3.5f), Vector2.Zero, 0.36f, followColor: false);
        BombExplode = Blast("BombExplode", art, 2.2f);
        // Stripe and cross explosions are built alike but stay separate templates, as Fruit has a
        // field for each.
        StripeExplode = Sweep("StripeExplode", art);
        CrossExplode = Sweep("CrossExplode", art);
        Item = new Template("Fruit", root => BuildItem(root, art), pooled: true);
        // Larger than the item and one order above the markers, so the block covers both; the 0.9
        // alpha lets them show through faintly.
        Ice = new Template("Ice", root => root.AddComponent(new Sprite { Picture = art.IceBlock, Size = new Vector2(0.74f, 0.74f), Order = IceOrder, Color = Rgba.White.WithAlpha(0.9f) }), pooled: true);
        Stripe = new Template("Stripe", root =>
        {
            root.AddComponent(new Sprite { Picture = art.StripeBand, Size = new Vector2(ItemSize, ItemSize), Order = MarkerOrder });
            root.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(ShineClip);
        }, pooled: true);
        Bomb = new Template("Bomb", root =>
        {
            root.AddComponent(new Sprite { Picture = art.BombCore, Size = new Vector2(ItemSize, ItemSize), Order = MarkerOrder });
            root.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(GlowClip);
        }, pooled: true);
        Cross = new Template("Cross", root =>
        {
            root.AddComponent(new Sprite { Picture = art.CrossBands, Size = new Vector2(ItemSize, ItemSize), Order = MarkerOrder });
            root.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(SpinClip);
        }, pooled: true);
        Link = new Template("Line", root => BuildLink(root, art), pooled: true);
        // The order is part of the contract: -5 is at index 0 and 300 at index 5, and the
        // controller receives the bare array. Font sizes are world units, so 0.30 is 60 design
        // pixels at the board camera's 200 per unit.
        ScoreEffects = [Popup("-5", 0.30f, Rgba.FromHex(0xFF5252)), Popup("10", 0.30f, Rgba.White), Popup("20", 0.34f, Rgba.FromHex(0xFFF59D)), Popup("100", 0.46f, Rgba.FromHex(0xFFD54F)), Popup("200", 0.52f, Rgba.FromHex(0xFFB300)), Popup("300", 0.58f, Rgba.FromHex(0xFF6F00))];
    }

    public Template Item { get; }

    public Template Ice { get; }

    public Template Stripe { get; }

    public Template Bomb { get; }

    public Template Cross { get; }

    public Template IceExplode { get; }

    public Template BombExplode { get; }

    public Template StripeExplode { get; }

    public Template CrossExplode { get; }

    public Template Link { get; }

    /// <summary>Pop-ups for −5, 10, 20, 100, 200 and 300.</summary>
    public Template[] ScoreEffects { get; }

    /// <summary>
    /// Builds two nested animation nodes under the physics root: Handler scales the halo and
    /// picture together, and Sprite scales the picture alone, so the two scales multiply. The root
    /// itself is not animated, which keeps the collider at its radius whatever the clips do. It is
    /// an instance method because it reads the explosion templates.
    /// </summary>
    private void BuildItem(GameObject root, GameArt art)
    {
        var fruit = root.AddComponent(new Fruit());
        // FixedX holds the item in its column, so it can only fall or rest, and the low friction
        // lets it slide past the neighbouring columns.
        root.AddComponent(new Body2D { Radius = ItemRadius, Friction = 0.02f, FixedX = true });
        var handler = SceneKit.Node(root.Transform, "Handler");
        var player = handler.AddComponent(new AnimationPlayer())
            .With(FruitSelectClip)
            .With(FruitDeleteClip);
        // Behind a linked item, a white halo that tells the chain apart from the rest.
        var halo = SceneKit.Image(handler.Transform, "Halo", art.SelectionRing, new Area(0f, 0f, ItemSize * 1.3f, ItemSize * 1.3f), ItemOrder - 1, Rgba.FromHex(0xFFD740)).GameObject;
        var picture = SceneKit.Node(handler.Transform, "Sprite");
        // The first fruit is a starting picture; the sprite is handed to Fruit below, and the full
        // set of pictures goes to the level controller.
        var sprite = picture.AddComponent(new Sprite { Picture = art.Fruits[0], Size = new Vector2(ItemSize, ItemSize), Order = ItemOrder });
        picture.AddComponent(new AnimationPlayer())
            .With(IceWobbleClip)
            .With(PackagePulseClip);
        // A child of the root, not of Handler, so ice placed here does not grow or fade with the
        // select and delete clips.
        var ice = SceneKit.Node(root.Transform, "PlaceOfIce");
        fruit.FruitSpriteHandler = player;
        fruit.FruitSprite = sprite;
        fruit.SelectionHalo = halo;
        fruit.PlaceOfIce = ice.Transform;
        fruit.IceExplodeTemplate = IceExplode;
        fruit.BombExplodeTemplate = BombExplode;
        fruit.StripeExplodeTemplate = StripeExplode;
        fruit.CrossExplodeTemplate = CrossExplode;
    }

    private static void BuildLink(GameObject root, GameArt art)
    {
        // The bar and the two caps have nodes of their own, so stretching the bar to a link's
        // length leaves the caps round.
        var shape = SceneKit.Node(root.Transform, "Bar");
        var stretch = SceneKit.Node(shape.Transform, "Stretch");
        var start = SceneKit.Node(shape.Transform, "Start");
        var end = SceneKit.Node(shape.Transform, "End");
        // The visible bar fills only LinkWidthShare of its picture's width, so the sprite is
        // enlarged by that share to draw the bar at the width asked for. It is 1 unit tall, which
        // makes the y scale of Stretch equal to the length drawn.
        Sprite Bar(float width, int order) =>
            stretch.AddComponent(new Sprite { Picture = art.Link, Size = new Vector2(width / EffectArt.LinkWidthShare, 1f), Order = order });
        Sprite Cap(GameObject node, float width, int order) =>
            node.AddComponent(new Sprite { Picture = art.LinkCap, Size = new Vector2(width, width) / EffectArt.LinkWidthShare, Order = order });

        // Fills draw over every rim, so where two links meet their rims never cross a fill.
        var link = root.AddComponent(new ChainLink { Shape = shape.Transform, Stretch = stretch.Transform, StartCap = start.Transform, EndCap = end.Transform });
        // Rim and Fill list the bar, then the start cap, then the end cap. The references are
        // needed because Stretch carries several sprites, which a lookup by type could not tell
        // apart.
        link.Rim = [Bar(LinkRim, LinkOrder), Cap(start, LinkRim, LinkOrder), Cap(end, LinkRim, LinkOrder)];
        link.Fill = [Bar(LinkFill, LinkOrder + 1), Cap(start, LinkFill, LinkOrder + 1), Cap(end, LinkFill, LinkOrder + 1)];
        // Left out of both lists, so ChainLink is given no hold on it and it keeps the white set
        // here.
        stretch.AddComponent(new Sprite { Picture = SceneKit.White, Size = new Vector2(LinkShine, 1f), Order = LinkOrder + 2, Color = Rgba.White.WithAlpha(0.55f) });
    }

    /// <summary>
    /// Particles shrink to a fifth of their size over their life, for example from 0.36 to 0.072
    /// for the ice shards.
    /// </summary>
    private static Template Burst(string name, Picture picture, Rgba color, int count, Vector2 speed, Vector2 spread, float size, bool followColor) =>
        new(name, root =>
        {
            var emitter = root.AddComponent(new ParticleEmitter
            {
                Picture = picture,
                StartColor = color,
                Count = count,
                Speed = speed,
                Spread = spread,
                SizeOverLife = new Vector2(size, size * 0.2f),
                Lifetime = 0.7f,
                Gravity = 5f,
                Spin = 240f,
                Order = EffectOrder,
            });
            // Without this component the particles keep the colour passed in, as the pale ice
            // shards do.
            if (followColor)
            {
                root.AddComponent(new ListOfParticlesToChangeColor { ParticleSystems = [emitter] });
            }
        }, pooled: true);

    private static Template Blast(string name, GameArt art, float reach) =>
        new(name, root =>
        {
            // The glow has its own node so that the flash clip's scaling leaves the emitter on the
            // root alone. With a reach of 2.2 it swells to 2.86 units at the clip's final scale of
            // 1.3.
            var glow = SceneKit.Node(root.Transform, "Glow");
            glow.AddComponent(new Sprite { Picture = art.Glow, Size = new Vector2(reach, reach), Order = EffectOrder, Color = Rgba.FromHex(0xFFF3C4, 0.9f) });
            glow.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(BlastFlashClip);
            var sparks = root.AddComponent(new ParticleEmitter { Picture = art.Spark, Count = 26, Speed = new Vector2(2f, 5f), SizeOverLife = new Vector2(0.32f, 0.05f), Lifetime = 0.8f, Gravity = 3f, Spin = 300f, Order = EffectOrder + 1 });
            // Lists the sparks alone; the glow keeps its cream colour.
            root.AddComponent(new ListOfParticlesToChangeColor { ParticleSystems = [sparks] });
        }, pooled: true);

    private static Template Sweep(string name, GameArt art) =>
        new(name, root =>
        {
            var band = SceneKit.Node(root.Transform, "Band");
            // The band lies along x, 9 units long against the board panel's 4.96 and slightly
            // taller than a row of 0.6.
            band.AddComponent(new Sprite { Picture = art.Glow, Size = new Vector2(9f, 0.7f), Order = EffectOrder, Color = Rgba.White.WithAlpha(0.85f) });
            band.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(SweepFlashClip);
            // Spread has no y part, so the sparks start along the band rather than around its
            // centre.
            var sparks = root.AddComponent(new ParticleEmitter { Picture = art.Particle, Count = 30, Speed = new Vector2(0.5f, 2f), Spread = new Vector2(2.4f, 0f), SizeOverLife = new Vector2(0.28f, 0.04f), Lifetime = 0.7f, Gravity = 1.5f, Order = EffectOrder + 1 });
            root.AddComponent(new ListOfParticlesToChangeColor { ParticleSystems = [sparks] });
        }, pooled: true);

    /// <summary>
    /// The text serves as both the label and the end of the template's name, so "100" gives
    /// "Score100".
    /// </summary>
    private static Template Popup(string text, float size, Rgba color) =>
        new($"Score{text}", root =>
        {
            root.AddComponent(new ScorePopup());
            root.AddComponent(new Label { Text = text, FontSize = size, Color = color, Outline = Palette.TextOutline.WithAlpha(0.85f), Order = PopupOrder });
            root.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(FloatClip);
        }, pooled: true);
}
