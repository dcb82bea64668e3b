using ChromaMerge.Engine.Input;

namespace ChromaMerge.Engine.Core;

/// <summary>Runs right after the pointer is read each frame, before any tick (the UI's hit test and clicks).</summary>
public interface IPointerSystem
{
    void AfterPointerPoll(Pointer pointer);
}
