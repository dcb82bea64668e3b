namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>The score multiplier and the cooldown batching of scores.</summary>
public sealed partial class NetworkStatsSender
{
    public int _scoreMultiplier = 1;

    public DateTime _multiplierStartsTime;

    public int _multiplierDuration;

    public bool _isMultiplierSet;

    /// <summary>Game time of the last batched report.</summary>
    public float _timeLastSend;

    /// <summary>Points batched and not reported yet.</summary>
    public int _scoreDelayed;

    /// <summary>Seconds between batched reports.</summary>
    public float _cooldown = 10f;

    /// <summary>Drop, instead of keeping, points submitted during the cooldown.</summary>
    public bool _isIgnoreOnCooldown;

    private float Now => (float)Time.Time;

    /// <summary>Adds the score to the batch and reports the batch once the cooldown has passed.</summary>
    public void SubmitScoreCooldown(int score, bool isNewRecord)
    {
        _scoreDelayed += score;
        var elapsed = Now - _timeLastSend;
        if (elapsed > _cooldown)
        {
            Log("SubmitScoreCooldown " + _scoreDelayed);
            _timeLastSend = Now;
            SubmitScore(_scoreDelayed, isNewRecord);
            _scoreDelayed = 0;
        }
        else if (_isIgnoreOnCooldown)
        {
            Log("Not submit - cooldown: " + elapsed);
            _scoreDelayed = 0;
        }
        else
        {
            Log("Not submit - cooldown: " + elapsed + " delayed: " + _scoreDelayed);
        }
    }

    /// <summary>Reports the batch now (nothing when it is empty) and restarts the cooldown.</summary>
    public void SubmitScoreCooldownForced(bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        _timeLastSend = Now;
        if (_scoreDelayed > 0)
        {
            SubmitScore(_scoreDelayed, isNewRecord);
            _scoreDelayed = 0;
        }
    }

    public void SubmitScoreAmountCooldownForced(int amount, bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        _timeLastSend = Now;
        if (_scoreDelayed > 0)
        {
            SubmitScoreAmount(_scoreDelayed, amount, isNewRecord);
            _scoreDelayed = 0;
        }
    }

    /// <summary>A multiplier that lasts <paramref name="seconds"/> from now.</summary>
    public void SetScoreMultiplier(int multiplier, int seconds)
    {
        _scoreMultiplier = multiplier;
        _multiplierDuration = seconds;
        _multiplierStartsTime = World.Services.Utc.UtcNow;
        _isMultiplierSet = true;
    }

    /// <summary>A multiplier until changed.</summary>
    public void SetScoreMultiplier(int multiplier)
    {
        _scoreMultiplier = multiplier;
        _isMultiplierSet = false;
    }

    public int GetScoreMultiplied(int score)
    {
        Log("SCORE " + score + " MULT " + _scoreMultiplier);
        CheckMultiplierDuration();
        return score * _scoreMultiplier;
    }

    private void CheckMultiplierDuration()
    {
        if (_isMultiplierSet && World.Services.Utc.UtcNow > _multiplierStartsTime.AddSeconds(_multiplierDuration))
        {
            _scoreMultiplier = 1;
            _isMultiplierSet = false;
        }
    }
}
