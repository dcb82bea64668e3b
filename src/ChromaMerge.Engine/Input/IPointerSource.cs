namespace ChromaMerge.Engine.Input;

/// <summary>The device side of the pointer: the mouse or first touch in a window, or a script in tests.</summary>
public interface IPointerSource
{
    PointerSample Poll();
}
