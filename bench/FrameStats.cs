using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>Times of the simulated frames of one measured run: each frame's own time and the wall time of
/// the whole run, from which the throughput (simulated frames per second of wall time) follows.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frames = new();
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _frame = new();

    public int Count => _frames.Count;

    /// <summary>A case's own measure of the load (the red-light day: contestants on the field per frame).</summary>
    public double MeanLive { get; set; }
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Simulated frames per second of wall time.</summary>
    public double Throughput => _frames.Count / Math.Max(WallSeconds, 1e-9);
    public double MedianMs => Percentile(_frames, 0.5);
    public double P95Ms => Percentile(_frames, 0.95);

    public void Start() => _wall.Start();
    public void Stop() => _wall.Stop();

    /// <summary>Runs and times one frame; the wall clock runs only while frames are being measured.</summary>
    public void Time(Action frame)
    {
        _wall.Start();
        _frame.Restart();
        frame();
        _frames.Add(_frame.Elapsed.TotalMilliseconds);
        _wall.Stop();
    }

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Count} frames, {Throughput:0} frames/s, median {MedianMs:0.000} ms, p95 {P95Ms:0.000} ms");

    public static double Percentile(IReadOnlyList<double> v, double q)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }

    public static double Median(IReadOnlyList<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}

/// <summary>The summary of several measured runs of one case: medians over the runs of the throughput,
/// the median frame and the p95 frame.</summary>
public sealed class RunSummary
{
    public readonly List<double> Throughput = new(), Median = new(), P95 = new(), Live = new();

    public void Add(FrameStats s) { Throughput.Add(s.Throughput); Median.Add(s.MedianMs); P95.Add(s.P95Ms); Live.Add(s.MeanLive); }

    public double MedianThroughput => FrameStats.Median(Throughput);
    public double MeanLive => Live.Count == 0 ? 0 : Live.Average();

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{FrameStats.Median(Throughput):0} frames/s, median frame {FrameStats.Median(Median):0.000} ms, p95 {FrameStats.Median(P95):0.000} ms");
}
