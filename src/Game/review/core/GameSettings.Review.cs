namespace Game;

public sealed partial class GameSettings
{
    /// <summary>The road game starts at this level instead of 1 (0: from the start). A tool's setting for looking at
    /// a later arena (its line-up and boss) without playing the levels before it.</summary>
    public int ReviewStartLevel { get; set; }
}
