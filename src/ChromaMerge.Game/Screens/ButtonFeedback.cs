using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Makes a button answer the pointer with its size: a little larger under the pointer, pressed in while
/// held. Eased on real time, so buttons still respond while the game is paused.
/// </summary>
public sealed class ButtonFeedback : Component
{
    public float hoverScale = 1.04f;

    public float pressedScale = 0.94f;

    /// <summary>The size of a button the keys have moved to: plainly larger, so the player sees where Enter goes.</summary>
    public float focusScale = 1.1f;

    /// <summary>How quickly the size follows the state, per second.</summary>
    public float sharpness = 20f;

    private Button? _button;
    private float _scale = 1f;

    protected override void OnCreate() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        _scale = 1f;
        Apply();
        // The next tick finds out whether the pointer already rests on the button.
        Animating = true;
    }

    protected override void OnTick()
    {
        if (_button is null)
        {
            Animating = false;
            return;
        }

        var target = _button.CurrentState switch
        {
            ButtonState.Pressed => pressedScale,
            ButtonState.Highlighted => _button.IsFocused ? focusScale : hoverScale,
            _ => 1f,
        };
        Animating = _scale != target;
        if (!Animating)
            return;
        var k = 1f - MathF.Exp(-sharpness * Time.RealDeltaTime);
        _scale += (target - _scale) * k;
        if (MathF.Abs(_scale - target) < 0.001f)
            _scale = target;
        Apply();
        Animating = _scale != target;
    }

    private void Apply() => Transform.LocalScale = new Vector3(_scale, _scale, 1f);
}
