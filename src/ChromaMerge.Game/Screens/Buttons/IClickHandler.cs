namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>A button component whose <see cref="OnClick"/> the scene binds to its button's click.</summary>
public interface IClickHandler
{
    void OnClick();
}
