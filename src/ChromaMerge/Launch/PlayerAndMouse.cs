using ChromaMerge.Engine.Input;

namespace ChromaMerge.Launch;

/// <summary>
/// The demo player's pointer with the person's mouse over it: the player thinks and moves every frame, but a
/// frame in which the mouse button is down, or goes down or up, is the person's. So someone watching the demo
/// can still press a button, or close an ad, themselves.
/// </summary>
internal sealed class PlayerAndMouse(IPointerSource player, IPointerSource mouse) : IPointerSource
{
    public PointerSample Poll()
    {
        var played = player.Poll();
        var person = mouse.Poll();
        return person.Held || person.Pressed || person.Released ? person : played;
    }
}
