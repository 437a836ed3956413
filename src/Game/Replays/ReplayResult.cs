namespace Sideways.Game.Replays;

/// <summary>How a recorded run ended: what decides which run is a track's or a level's best.</summary>
public readonly record struct ReplayResult(bool Finished, bool Won, float Points, int Coins, int Drifts, float RaceSeconds)
{
    /// <summary>
    /// Whether this run beats <paramref name="best"/>: on a track the higher points; on a drift level a win beats
    /// no win, and the faster of two wins.
    /// </summary>
    public bool Beats(ReplayResult? best, bool isLevel)
    {
        if (best is not { } b) return isLevel ? Won : Points > 0f;
        if (isLevel)
        {
            if (!Won) return false;
            return !b.Won || RaceSeconds < b.RaceSeconds;
        }
        return Points > b.Points;
    }
}
