using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// A number on screen that walks towards a target by steps of 1, one every <see cref="incrementDelay"/>
/// seconds of game time, after the widget's own text as a prefix. The text is rebuilt only when the shown
/// number changes, so a frame that shows the same number allocates nothing.
/// </summary>
public abstract class CountingText : Component
{
    /// <summary>The text widget on the same object.</summary>
    public Text? text;

    /// <summary>The widget's text when the component was created; the number follows it without a separator.</summary>
    public string originalText = string.Empty;

    /// <summary>
    /// The number shown. Whole numbers, so every int score is reached exactly (a float is exact only up to 2^24).
    /// A change made after this frame's tick, which shows it, keeps the window drawing until the next tick has,
    /// so a count between two rests shows at its own step instead of a step late.
    /// </summary>
    public long scoreToShow
    {
        get => _scoreToShow;
        set
        {
            _scoreToShow = value;
            Animating = text is not null && value != _shownValue;
        }
    }

    /// <summary>Seconds between two steps; 0 or less makes the number jump to the target.</summary>
    public float incrementDelay;

    private long _scoreToShow;
    private long? _shownValue;
    private string _shownText = string.Empty;
    private readonly Func<bool> _hasTarget;
    private readonly Func<bool> _targetMoved;

    protected CountingText()
    {
        _hasTarget = () => TryGetTarget(out _);
        _targetMoved = () => TryGetTarget(out var target) && target != scoreToShow;
    }

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        originalText = text?.Value ?? string.Empty;
    }

    protected override void OnTick()
    {
        Animating = false;
        if (text is null)
            return;
        if (scoreToShow != _shownValue)
        {
            _shownValue = scoreToShow;
            _shownText = originalText + scoreToShow.ToString(CultureInfo.InvariantCulture);
        }

        text.Value = _shownText;
    }

    /// <summary>The number to walk towards; false while there is none (the routine then waits).</summary>
    protected abstract bool TryGetTarget(out long target);

    /// <summary>
    /// Up: each step adds 1, waits the delay and one frame. Down: steps follow each other directly, and once
    /// equal the routine waits one more delay before it idles, checked in every frame that runs. The idle
    /// checks are state waits, so a steady number lets the window rest.
    /// </summary>
    protected IEnumerator<Wait> UpdateText()
    {
        while (true)
        {
            if (!TryGetTarget(out var target))
            {
                yield return Wait.UntilState(_hasTarget);
                continue;
            }

            var condition = scoreToShow != target;
            if (incrementDelay <= 0f)
            {
                scoreToShow = target;
                yield return Wait.UntilState(_targetMoved);
                continue;
            }

            while (condition)
            {
                if (TryGetTarget(out target))
                {
                    condition = scoreToShow < target;
                    if (condition)
                        scoreToShow++;
                    condition = scoreToShow > target;
                    if (condition)
                        scoreToShow--;
                }
                else
                {
                    condition = false;
                }

                yield return Wait.Seconds(incrementDelay);
            }

            yield return Wait.UntilState(_targetMoved);
        }
    }
}
