/*
 * Plays the game with an automatic player and logs position, strength and state, so that a run can
 * be followed afterwards. Both tests step an AutoPlayContext with a ReviewAutoPlayer until
 * StepWith returns true or the frame cap is reached, then write a closing line. Explore asserts
 * nothing and so fails only on an exception, while the layout test also requires the careful
 * player to be alive.
 */
using FR;
using Xunit.Abstractions;

namespace Game.Tests.Review;

public sealed class ReviewSmokeTests
{
    private readonly ITestOutputHelper _out;
    public ReviewSmokeTests(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData(AutoSkill.Careful, null)]
    [InlineData(AutoSkill.Careless, "crash")]
    [InlineData(AutoSkill.Careless, "fall")]
    [InlineData(AutoSkill.Careless, "weak")]
    public void Explore(AutoSkill skill, string? way)
    {
        using var r = new ReviewRun();
        var ap = new ReviewAutoPlayer();
        var ctx = new AutoPlayContext(r.World, r.H.Input, r.Root, skill, way);
        int f = 0;
        // 60 * 60 caps the loop at 3600 steps; if StepWith never returns true, the closing line
        // reports f as 3600.
        for (; f < 60 * 60; f++)
        {
            if (ctx.StepWith(ap)) break;
            if (f % 30 == 0) _out.WriteLine($"f{f} {r.Game.gameStates} pos {r.Player.Node.Position} x-target {ap.LastTarget} str {r.Player.strengthPoint} dead {r.Player.isDead}");
        }
        _out.WriteLine($"end at {f}: {r.Game.gameStates} dead {r.Player.isDead} level {FR.GameManager.GameLevel} gold {plexon.sdk.GameRes.Gold}");
    }
}

public sealed class ReviewLayoutSmoke
{
    private readonly ITestOutputHelper _out;
    public ReviewLayoutSmoke(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void Careful_on_layout(int i)
    {
        using var r = new ReviewRun(s => s.AdFillInterstitial = 0);
        // The one-module list has to be in place before GenMap runs. The index throws if modules
        // holds fewer than eight entries.
        r.Level.currentLevel = new List<Engine.Template> { r.Level.modules[i] };
        r.Level.GenMap();
        r.Frames(10);
        var ap = new ReviewAutoPlayer();
        var ctx = new AutoPlayContext(r.World, r.H.Input, r.Root, AutoSkill.Careful);
        int f = 0;
        for (; f < 60 * 60; f++)
        {
            if (ctx.StepWith(ap)) break;
            if (f % 60 == 0) _out.WriteLine($"f{f} {r.Game.gameStates} pos {r.Player.Node.Position} tgt {ap.LastTarget} str {r.Player.strengthPoint} hang {r.Player.isHanging} jump {r.Player.playerJumping!.isJumping} speed {r.Player.playerMovementX!.SpeedZ}");
        }
        _out.WriteLine($"end at {f}: {r.Game.gameStates} dead {r.Player.isDead} level {FR.GameManager.GameLevel} pos {r.Player.Node.Position}");
        Assert.False(r.Player.isDead);
    }
}
