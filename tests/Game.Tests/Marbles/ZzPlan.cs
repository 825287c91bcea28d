using System.Numerics;
using Engine;
using Game;
using Marbles;
namespace Game.Tests.Marbles;
public class ZzPlan
{
    [Fact]
    public void Plan()
    {
        using var r = new MarblesRun();
        r.Settle();
        var m = ThrowMarblesController.Instance!.MarbleInHand!;
        var p = ThrowMarblesAutoPlayer.PlanFlick(r.H.World, m, BallPit.Instance!.Node.Position, Camera.Main!.Node.Rotation);
        File.WriteAllText("/tmp/plan.txt", $"{p} screen {r.H.World.ScreenWidth}x{r.H.World.ScreenHeight} marble on screen {Camera.Main.WorldToScreenPoint(m.Node.Position)} pit {Camera.Main.WorldToScreenPoint(BallPit.Instance.Node.Position)}");
    }
}
