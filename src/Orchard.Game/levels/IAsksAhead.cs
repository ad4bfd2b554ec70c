/// <summary>A part of a menu window that asks for what the screens it opens will show, each time the window is shown.</summary>
internal interface IAsksAhead
{
    void AskAhead();
}
