/*
 * Plays the throw-marbles game with the automatic player for both counter values, eight seeds and
 * two skills, and writes one result line per run to a text file; it asserts nothing, so only an
 * exception fails it.
 */
using System.Numerics;
using Engine;
using Game;
using Marbles;

namespace Game.Tests.Marbles;

public class ZzExperiment
{
    [Fact]
    public void Auto()
    {
        var lines = new List<string>();
        foreach (int counter in new[] { 0, 1 })
        for (int seed = 0; seed < 8; seed++)
        {
            foreach (var skill in new[] { AutoSkill.Careful, AutoSkill.Careless })
            {
                using var r = new MarblesRun(seed: seed, beforeScene: () => Prefs.SetInt("CountDiffThrowMarblesGame", counter));
                var p = new ThrowMarblesAutoPlayer();
                var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, skill);
                bool done = false;
                // The cap of 6000 steps ends a run that does not finish; its line then shows
                // done=False.
                for (int i = 0; i < 6000 && !done; i++) done = ctx.StepWith(p);
                var c = ThrowMarblesController.Instance!;
                lines.Add($"counter={counter} seed={seed} {skill} done={done} throws={p.Throws} judged={c.Judged} defeat={c.isDefeat} ground={c.positionGround!.Position} rests={string.Join(" ", c.arrPrefabMarble.Select(m => m.Position.ToString("F2", null)))}");
            }
        }
        File.WriteAllLines("/tmp/marbles-auto.txt", lines);
    }
}
