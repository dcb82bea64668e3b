namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Decides, frame by frame from a picture's signature, whether it is laid from the kept picture, drawn into
/// it now, or drawn directly: a picture that changes every few frames (a counting score, an easing button)
/// would cost a redraw each time, so only one that has stood still for a while is kept.
/// </summary>
internal sealed class StillnessWatch(int stillFramesBeforeKeeping)
{
    private ulong _signature;
    private ulong _keptSignature;
    private int _stillFrames;
    private bool _hasKept;

    public enum Step
    {
        /// <summary>Draw it directly this frame.</summary>
        Draw,

        /// <summary>Draw it into the kept picture now, then lay that (call <see cref="Kept"/> once it is).</summary>
        Keep,

        /// <summary>Lay the kept picture: it shows this signature.</summary>
        Lay,
    }

    public Step Next(ulong signature)
    {
        if (signature != _signature)
        {
            _signature = signature;
            _stillFrames = 0;
            return _hasKept && signature == _keptSignature ? Step.Lay : Step.Draw;
        }

        if (_hasKept && signature == _keptSignature)
            return Step.Lay;
        return ++_stillFrames >= stillFramesBeforeKeeping ? Step.Keep : Step.Draw;
    }

    /// <summary>The kept picture now shows <paramref name="signature"/>.</summary>
    public void Kept(ulong signature)
    {
        _keptSignature = signature;
        _hasKept = true;
    }

    /// <summary>Nothing is kept any more (the picture was freed, or keeping is off).</summary>
    public void Forget()
    {
        _hasKept = false;
        _stillFrames = 0;
    }
}
