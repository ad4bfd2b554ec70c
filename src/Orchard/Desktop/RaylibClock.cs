using Orchard.Platform.Loop;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>Real time between the window's frames.</summary>
internal sealed class RaylibClock : IClock
{
    public float NextDelta() => Raylib.GetFrameTime();
}
