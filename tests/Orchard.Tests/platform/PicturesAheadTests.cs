/*
 * Checks the queue of pictures a window will need: PicturesAhead collects them from a tree of
 * objects, hidden ones included, and hands each out once in the order it was asked for.
 */
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Tests.Support;

namespace Orchard.Tests.Platform;

public class PicturesAheadTests
{
    private static readonly Picture Panel = new("panel", 1, 1, [255, 255, 255, 255]);
    private static readonly Picture Icon = new("icon", 1, 1, [255, 255, 255, 255]);
    private static readonly Picture Spark = new("spark", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void What_a_window_draws_is_asked_for_once_each_hidden_parts_too_and_taken_oldest_first()
    {
        var host = new BareHost();
        var window = host.Scene.Create("Window");
        window.AddComponent(new Sprite { Picture = Panel });
        var hidden = host.Scene.Create("Hidden", window.Transform);
        hidden.AddComponent(new Sprite { Picture = Icon });
        hidden.AddComponent(new ParticleEmitter { Picture = Spark });
        hidden.SetActive(false);
        host.Scene.Create("Blank", hidden.Transform).AddComponent(new Sprite());
        host.Scene.Create("Again", hidden.Transform).AddComponent(new Sprite { Picture = Panel });
        var ahead = new PicturesAhead();

        // Icon is asked for by itself first, so it comes before Panel although the window draws
        // Panel at its top. The sprite without a picture, the second Panel and the second walk
        // over the tree add nothing, which leaves three.
        ahead.Add(Icon);
        ahead.AddDrawnUnder(window);
        ahead.AddDrawnUnder(window);

        Assert.Equal(3, ahead.Waiting);
        Assert.Equal([Icon, Panel, Spark], Taken(ahead));
        // A picture already handed out is remembered, so asking for it again queues nothing.
        ahead.Add(Panel);
        Assert.Empty(Taken(ahead));
    }

    private static List<Picture> Taken(PicturesAhead ahead)
    {
        var taken = new List<Picture>();
        while (ahead.TryTake(out var picture))
        {
            taken.Add(picture);
        }

        return taken;
    }
}
