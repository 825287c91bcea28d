using FR;
using Xunit.Abstractions;

namespace Game.Tests.Review;

public sealed class ReviewSmokeTests
{
    private readonly ITestOutputHelper _out;
    public ReviewSmokeTests(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Explore()
    {
        using var r = new ReviewRun();
        _out.WriteLine($"state {r.Game.gameStates} level {FR.GameManager.GameLevel} map {r.Level.mapLength} builds {r.Level.Builds}");
        r.Click("PlayButton");
        _out.WriteLine($"state {r.Game.gameStates}");
        for (int i = 0; i < 40; i++)
        {
            r.Seconds(0.5f);
            var p = r.Player.Node.Position;
            _out.WriteLine($"t{i * 0.5f:0.0} state {r.Game.gameStates} pos {p} dead {r.Player.isDead} str {r.Player.strengthPoint} coins {r.Player.playerColliderHandle!.CoinsTaken}");
            if (r.Game.gameStates == GAMESTATES.MENU) break;
        }
        foreach (var e in Engine.Log.Captured().TakeLast(40)) _out.WriteLine(e);
    }
}
