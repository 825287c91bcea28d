namespace HideAndSeek;

/// <summary>Where a red-light run is: waiting on the menu, playing, or over.</summary>
public enum GameState
{
    Waiting = 0,
    Playing = 1,
    EndGame = 2,
}
