using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using Orchard.Platform.Text;
using Orchard.Platform.Widgets;

/// <summary>The objects and texts of a big release, made ahead.</summary>
public sealed partial class TemblaScript
{
    /// <summary>Items of a board; a release that clears it all makes as many new ones.</summary>
    private static int BoardItems => Fruit.dimensionX * Fruit.dimensionY;

    /// <summary>Explosions and markers of one kind that a cascade makes at most, about.</summary>
    private const int SpecialsPerCascade = 8;

    /// <summary>Steps at which an animation is looked at for the sizes its text takes.</summary>
    private const float SampleStep = 1f / 120f;

    /// <summary>
    /// Builds into their pools what the first big release of a session would otherwise build in
    /// its frame: the new items, their score pop-ups, the explosions and the markers; and asks
    /// the window to have the pop-ups' and praise's texts ready. Runs behind the loading screen.
    /// </summary>
    protected override void Start()
    {
        var item = Prefill(FruitsTemplate, BoardItems, ParentOfFruits).GetComponent<Fruit>()!;
        Prefill(LineTemplate, BoardItems - 1, ParentOfTempEffects);
        float worldScale = (Scene.MainCamera?.PixelsPerUnit ?? 1f) * ParentOfTempEffects.LossyScale.Y;
        foreach (var popup in ScoreEffects)
        {
            var shown = Prefill(popup, BoardItems, ParentOfTempEffects);
            if (shown.GetComponent<Label>() is { } label && shown.GetComponent<AnimationPlayer>() is { Clips: [var clip, ..] })
            {
                AskAhead(label, label.Text, label.FontSize * worldScale, clip);
            }
        }

        AskPraiseAhead();

        foreach (var template in (Template?[])[item.IceExplodeTemplate, item.BombExplodeTemplate, item.StripeExplodeTemplate, item.CrossExplodeTemplate, IceTemplate, BombTemplate, StripeTemplate, CrossTemplate])
        {
            if (template is not null)
            {
                Prefill(template, SpecialsPerCascade, ParentOfTempEffects);
            }
        }
    }

    /// <summary>The praise words in the language of now, as their labels fit them; asked again at each level start, for a language changed since.</summary>
    private void AskPraiseAhead()
    {
        var services = Scene.Services;
        foreach (var praise in Gratz)
        {
            if (praise.Clips is [var clip, ..] && praise.Transform.ChildCount > 0
                && praise.Transform.GetChild(0).GameObject is var word
                && word.GetComponent<Label>() is { } label && word.GetComponent<LocalizedLabel>() is { } term)
            {
                var fit = TextLayout.Fit(services.Localization.Get(term.Term), label.FontSize, label.Box, label.MinFontScale, services.TextMeasure);
                AskAhead(label, fit.Text, fit.Size, clip);
            }
        }
    }

    /// <summary>Asks for <paramref name="text"/> in the label's colours at the sizes <paramref name="clip"/> scales it through from <paramref name="size"/> design pixels, opaque and fading apart.</summary>
    private void AskAhead(Label label, string text, float size, AnimationClip clip)
    {
        float opaqueMin = float.MaxValue, opaqueMax = 0f, fadingMin = float.MaxValue, fadingMax = 0f;
        for (float t = 0f; t <= clip.Duration; t += SampleStep)
        {
            float scaled = size * (clip.Scale?.Evaluate(t) ?? 1f);
            float opacity = clip.Opacity?.Evaluate(t) ?? 1f;
            if (opacity >= 1f)
            {
                (opaqueMin, opaqueMax) = (MathF.Min(opaqueMin, scaled), MathF.Max(opaqueMax, scaled));
            }
            else if (opacity > 0f)
            {
                (fadingMin, fadingMax) = (MathF.Min(fadingMin, scaled), MathF.Max(fadingMax, scaled));
            }
        }

        if (opaqueMax > 0f)
        {
            Scene.TextsAhead.Add(new TextAhead(text, opaqueMin, opaqueMax, label.Color, label.Outline, label.Align, Fading: false));
        }

        if (fadingMax > 0f)
        {
            Scene.TextsAhead.Add(new TextAhead(text, fadingMin, fadingMax, label.Color, label.Outline, label.Align, Fading: true));
        }
    }

    /// <summary>Makes <paramref name="count"/> objects from <paramref name="template"/> and puts them straight into its pool; returns the last, for its settings.</summary>
    private GameObject Prefill(Template template, int count, Transform parent)
    {
        var made = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = Scene.Instantiate(template, parent);
        }

        foreach (var instance in made)
        {
            Scene.DestroyImmediate(instance);
        }

        return made[^1];
    }
}
