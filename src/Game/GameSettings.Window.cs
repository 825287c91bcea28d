namespace Game;

// Settings of the desktop window.
public sealed partial class GameSettings
{
    /// <summary>Multisample anti-aliasing (4x) of the window.</summary>
    public bool Msaa { get; set; } = true;
}
