/*
 * Records when the hand-game automatic player presses and releases the pointer, once with careful
 * skill and once careless with the wrong-hand way, and writes the steps to a text file without
 * asserting anything.
 */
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
        foreach (var (skill, way) in new[] { (AutoSkill.Careful, (string?)null), (AutoSkill.Careless, HandGameAutoPlayer.WrongHand) })
        {
            var s = new GameSettings();
            GameBoot.OpenData(s, null);
            var w = GameBoot.CreateWorld(16, 3, null);
            var input = new ScriptedInput();
            w.Input.Source = input;
            w.Step(1f / 60f);
            var p = new HandGameAutoPlayer();
            var ctx = new AutoPlayContext(w, input, GameMaster.Instance!.CurrentGame!, skill, way);
            var steps = new List<string>();
            bool held = false;
            for (int f = 1; f < 3000; f++)
            {
                bool done = p.Tick(ctx);
                w.Step(1f / 60f);
                // Only a change of the held state is logged, so a long hold gives one down entry
                // and one up entry.
                if (w.Input.PointerHeld != held) { held = w.Input.PointerHeld; steps.Add(held ? $"{f} down {w.Input.PointerPosition.X:F0} {w.Input.PointerPosition.Y:F0}" : $"{f} up"); }
                // A run that is not done by frame 2999 leaves no line.
                if (done) { lines.Add($"{skill} done at {f}: " + string.Join("; ", steps)); break; }
            }
        }
        File.WriteAllLines("/tmp/plan.txt", lines);
    }
}
