using Engine;

namespace FR;

/// <summary>The road game's manager. Its level counter lives in memory only: 1 when the program starts (with
/// every new world), one more per won arena.</summary>
public partial class GameManager : Component
{
    /// <summary>The road game's level, 1 when the program starts; never stored.</summary>
    public static int GameLevel { get; set; } = 1;

    static GameManager() { World.RegisterReset(() => GameLevel = 1); }
}
