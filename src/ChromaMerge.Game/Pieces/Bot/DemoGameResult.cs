namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>One game the demo player finished.</summary>
/// <param name="Game">1 for the first game of the run.</param>
/// <param name="Moves">Shapes placed.</param>
/// <param name="SetsOffered">Sets of shapes the spawner offered in the game.</param>
/// <param name="MissedDrops">Releases that sent the shape back instead of placing it (0 when the player aims well).</param>
/// <param name="Frames">Frames from the game's start to its end.</param>
/// <param name="Bombs">Bombs set off.</param>
/// <param name="Undos">Moves taken back (each still counts in <paramref name="Moves"/>, as does its replay).</param>
/// <param name="Continues">Continue offers taken.</param>
public sealed record DemoGameResult(int Game, int Score, int Moves, int SetsOffered, int MissedDrops, long Frames, int Bombs = 0, int Undos = 0,
    int Continues = 0);
