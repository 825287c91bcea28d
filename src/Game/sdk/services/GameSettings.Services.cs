namespace Game;

/// <summary>Settings of the SDK's downloads (image loader and download cache).</summary>
public sealed partial class GameSettings
{
    /// <summary>Seconds of real time a picture or creative download may take before it counts as failed.</summary>
    public float DownloadTimeoutSeconds { get; set; } = 20f;
    /// <summary>Largest body a download may have; a longer one counts as failed and is not kept.</summary>
    public int DownloadMaxBytes { get; set; } = 8 << 20;
}
