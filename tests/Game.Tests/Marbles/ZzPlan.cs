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
        var lines = new List<string>();
        foreach (int counter in new[] { 0, 1, 2, 3, 4 })
        foreach (var skill in new[] { AutoSkill.Careful, AutoSkill.Careless })
        {
            using var r = new MarblesRun(10, beforeScene: () => Prefs.SetInt("CountDiffBowlsGame", counter));
            var p = new BowlsAutoPlayer();
            var c = BowlsController.Instance!;
            var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, skill);
            bool done = false; int f = 0;
            for (; f < 60 * 40 && !done; f++) done = ctx.StepWith(p);
            lines.Add($"counter={counter} {skill} done={done} f={f} level={BowlsController.levelOfDifficult} swaps={c.SwapsDone}/{c.countSwap} target={c.TargetBowl} tapped={p.Tapped?.Name} defeat={c.isDefeat} bowls={string.Join(" ", c.listBowls.Select(b => b.Position.ToString("F3", null)))} marbles={string.Join(" ", c.listMarbles.Select(b => b.Position.ToString("F3", null)))}");
        }
        File.WriteAllLines("/tmp/plan.txt", lines);
    }
}
