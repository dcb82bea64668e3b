namespace ChromaMerge.Game.Tutorial;

/// <summary>The two kinds of tutorial: the explanatory popup and the scripted lesson on the board.</summary>
public enum TutorialType
{
    none = 0,
    popup = 1,
    interactive = 2,
}
