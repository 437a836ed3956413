namespace Sideways.Game.Ui;

/// <summary>What the results card's WATCH REPLAY asks for; the game's replay recorder is this service.</summary>
public interface IRunReplay
{
    /// <summary>Opens the replay of the run just driven.</summary>
    void WatchCurrentRun();
}
