namespace ChromaMerge.Game.Pieces;

/// <summary>The saved form of the spawner: one record per spawn point, in spawn-point order, and the sets offered so far.</summary>
public sealed class TetrimoSpawnerData
{
    public TetrimoSpawnPointData[] tetrimoSpawnPoints = [];

    public int spawns;
}
