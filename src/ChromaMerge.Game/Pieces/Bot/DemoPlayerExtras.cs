namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>
/// How often the demo player reaches past the shapes: the HUD's bomb, the HUD's undo (after its video) and the
/// continue offer. Every choice is drawn from <see cref="Seed"/> by the player's own generator, apart from the
/// game's, so a seed makes the same choices in the same games.
/// </summary>
/// <param name="BombChance">At each settled board with a bomb left and blocks on it: the chance it sets a bomb off instead of placing a shape.</param>
/// <param name="UndoChance">After each move it could take back: the chance it does, watching the video to its end.</param>
/// <param name="ContinueChance">At each continue offer: the chance it accepts, watching the video to its end.</param>
public sealed record DemoPlayerExtras(int Seed, float BombChance, float UndoChance, float ContinueChance)
{
    /// <summary>Often enough that every game sees the bomb and undo, and about every other offer is taken.</summary>
    public static DemoPlayerExtras Often(int seed) => new(seed, BombChance: 0.08f, UndoChance: 0.08f, ContinueChance: 0.5f);

    /// <exception cref="ArgumentOutOfRangeException">A chance outside 0 to 1.</exception>
    public void Validate()
    {
        Check(BombChance, nameof(BombChance));
        Check(UndoChance, nameof(UndoChance));
        Check(ContinueChance, nameof(ContinueChance));
    }

    private static void Check(float chance, string name)
    {
        if (!(chance >= 0f && chance <= 1f))
            throw new ArgumentOutOfRangeException(name, chance, "A chance is a number from 0 to 1.");
    }
}
