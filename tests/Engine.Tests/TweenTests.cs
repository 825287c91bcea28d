using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld() => new() { RethrowExceptions = true };

    /// <summary>Adds up the signed per-frame change of a node's local Euler Y, so whole turns are counted
    /// even though the Euler read-back wraps at 360.</summary>
    private sealed class TurnTracker
    {
        private readonly Node _n;
        private float _prev;
        public float Total;
        public float MinStep = float.MaxValue, MaxStep = float.MinValue;
        public readonly List<float> Seen = new();
        public TurnTracker(Node n) { _n = n; _prev = n.LocalEulerAngles.Y; }
        public void Sample()
        {
            float y = _n.LocalEulerAngles.Y;
            float d = MathUtil.DeltaAngle(_prev, y);
            Total += d;
            MinStep = MathF.Min(MinStep, d); MaxStep = MathF.Max(MaxStep, d);
            Seen.Add(y);
            _prev = y;
        }
    }

    private static void StepTracked(World w, TurnTracker tr, float seconds)
    {
        int n = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < n; i++) { w.Step(Frame); tr.Sample(); }
    }

    private static bool Near(float a, float b, float tol = 0.5f) => MathF.Abs(MathUtil.DeltaAngle(a, b)) <= tol;
}
