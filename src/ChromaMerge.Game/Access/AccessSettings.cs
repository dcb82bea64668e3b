using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Access;

/// <summary>The player's aids to play, each off until switched on.</summary>
public enum AccessOption
{
    /// <summary>A symbol per colour on every block.</summary>
    ColourSymbols,

    /// <summary>While a shape is held over the board: where it lands, what it links and what merges.</summary>
    LandingPreview,

    /// <summary>Short animations with the same end states, and no shakes or flashes.</summary>
    ReduceMotion,
}

/// <summary>
/// The aids' switches, kept in the preference store under keys of their own. They change how the game shows
/// itself, never its rules or its saved game.
/// </summary>
public static class AccessSettings
{
    public const string ColourSymbolsKey = "ACCESS_COLOURSYMBOLS";
    public const string LandingPreviewKey = "ACCESS_LANDINGPREVIEW";
    public const string ReduceMotionKey = "ACCESS_REDUCEMOTION";

    /// <summary>Animations under reduced motion take this share of their usual time.</summary>
    public const float ReducedMotionTimeShare = 0.25f;

    /// <summary>The aids settings offers, in the order of their switches.</summary>
    public static IReadOnlyList<AccessOption> All { get; } = [AccessOption.ColourSymbols, AccessOption.LandingPreview, AccessOption.ReduceMotion];

    public static string KeyOf(AccessOption option) => option switch
    {
        AccessOption.ColourSymbols => ColourSymbolsKey,
        AccessOption.LandingPreview => LandingPreviewKey,
        AccessOption.ReduceMotion => ReduceMotionKey,
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, null),
    };

    /// <summary>The words on the option's switch.</summary>
    public static string LabelOf(AccessOption option) => option switch
    {
        AccessOption.ColourSymbols => "Colour symbols",
        AccessOption.LandingPreview => "Landing preview",
        AccessOption.ReduceMotion => "Reduce motion",
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, null),
    };

    public static bool IsOn(World world, AccessOption option)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Preferences.GetInt(KeyOf(option), 0) != 0;
    }

    /// <summary>Stores the switch; blocks already on screen take or drop their symbols at once.</summary>
    public static void Set(World world, AccessOption option, bool on)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Preferences.SetInt(KeyOf(option), on ? 1 : 0);
        if (option == AccessOption.ColourSymbols)
            ColourSymbols.RefreshAll(world);
    }

    /// <summary>An animation's length in seconds under the player's motion setting.</summary>
    public static float Duration(World world, float seconds) =>
        IsOn(world, AccessOption.ReduceMotion) ? seconds * ReducedMotionTimeShare : seconds;
}
