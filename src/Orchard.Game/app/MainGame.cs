using Orchard.Platform.Scenes;

namespace Korvan.GameLayer;

/// <summary>Root of the game layer: the hook where it begins its work once the application is up.</summary>
public sealed class MainGame : Component
{
    /// <summary>Prefix of this class's log lines.</summary>
    public static readonly string Tag = $"{{{typeof(MainGame).FullName}}}";

    /// <summary>Begins the game layer; for now it only says so.</summary>
    public void StartGame() => Scene.Services.Log.Info(Tag + ". Start game here.");
}
