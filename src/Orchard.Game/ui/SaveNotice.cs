using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;
using Orchard.Platform.Storage;

/// <summary>
/// Tells the player when progress is not kept: once the game shows, when nothing can be saved
/// at all, and after any save that did not reach the disk. Each failed save is logged once.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Term shown after a save failed.</summary>
    public const string SaveFailedTerm = "Progress could not be saved";

    /// <summary>Seconds after the start before the notice shows, so it is not lost under the loading screen.</summary>
    public const float StartDelaySeconds = 0.5f;

    /// <summary>The on-screen notice.</summary>
    public Notice Notice = null!;

    private static readonly string Tag = $"{{{nameof(SaveNotice)}}}";

    /// <summary>The term that tells the player why nothing is saved.</summary>
    public static string TermFor(StorageProblem problem) => problem switch
    {
        StorageProblem.ReadOnly => "Progress cannot be saved: the data folder is read-only",
        StorageProblem.NoPermission => "Progress cannot be saved: no permission for the data folder",
        StorageProblem.DiskFull => "Progress cannot be saved: the disk is full",
        _ => "Progress cannot be saved: the data folder cannot be written",
    };

    protected override void Start()
    {
        if (Scene.Services.Saves.Problem is { } problem)
        {
            StartRoutine(TellLater(TermFor(problem)));
        }
    }

    protected override void Update()
    {
        bool failed = false;
        while (Scene.Services.Saves.TryTakeFailure(out var failure))
        {
            Scene.Services.Log.Error($"{Tag}progress could not be saved: {Path.GetFileName(failure.Path)} kept its last saved content ({failure.Message}); the next save tries again");
            failed = true;
        }

        if (failed)
        {
            Notice.Show(SaveFailedTerm);
        }
    }

    private IEnumerator<Wait?> TellLater(string term)
    {
        yield return Wait.ForSeconds(StartDelaySeconds);
        Notice.Show(term);
    }
}
