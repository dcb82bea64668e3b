using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Access;

namespace ChromaMerge.Game.Screens;

/// <summary>A settings switch for one of the aids to play: its label says the aid and whether it is on.</summary>
public sealed class AccessSwitch : Component
{
    public const string OnSuffix = ": ON";
    public const string OffSuffix = ": OFF";

    public AccessOption option;

    public Text? label;

    protected override void OnEnable() => Show();

    /// <summary>Turns the aid the other way and says so.</summary>
    public void Flip()
    {
        AccessSettings.Set(World, option, !AccessSettings.IsOn(World, option));
        Show();
    }

    private void Show()
    {
        if (label.Exists())
            label.Value = AccessSettings.LabelOf(option) + (AccessSettings.IsOn(World, option) ? OnSuffix : OffSuffix);
    }
}
