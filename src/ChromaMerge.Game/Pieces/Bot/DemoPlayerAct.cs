namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>A move, or a step of the demo player's use of a bomb, an undo or the continue offer, as the player sees it happen.</summary>
public enum DemoPlayerAct
{
    /// <summary>A shape was placed and its move has completed.</summary>
    Placed,

    /// <summary>The bomb button was clicked and the bomb is out; the offered shapes are hidden.</summary>
    BombOut,

    /// <summary>The bomb was let go over blocks: its fuse burns.</summary>
    BombLit,

    /// <summary>The blast is over and the bomb gone.</summary>
    BombBlasted,

    /// <summary>Undo was clicked.</summary>
    UndoPressed,

    /// <summary>A rewarded video came up.</summary>
    VideoShown,

    /// <summary>The rewarded video was closed, after its end.</summary>
    VideoClosed,

    /// <summary>The last move is taken back.</summary>
    MoveTakenBack,

    /// <summary>Continue was clicked on the continue offer.</summary>
    ContinuePressed,

    /// <summary>The continue offer was taken: the inner board is clear and play goes on.</summary>
    Continued,
}
