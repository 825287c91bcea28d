using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.AutoPlay;

/// <summary>A headless run of the shipped game (or of <paramref name="catalog"/>) played by the season driver.</summary>
public sealed class AutoPlayRun : IDisposable
{
    public readonly Harness H;
    public readonly SeasonAutoPlay Driver;

    public AutoPlayRun(AutoPlayMode mode, int seed = 7, Action<GameSettings>? configure = null, int? level = null, StageCatalog? catalog = null,
        Action<World>? onWorld = null, bool chip = false)
    {
        H = new Harness(configure, level, seed: seed, catalog: catalog ?? StageCatalog.Default, onWorld: onWorld);
        Driver = new SeasonAutoPlay(H.World, mode, seed) { LogToEngine = false, ShowChip = chip };
        Driver.Start();
    }

    public List<string> Analytics => H.Analytics;

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of game time pass.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Driver.Step();
        }
        return done();
    }

    public void Dispose() => H.Dispose();
}
