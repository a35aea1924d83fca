using System.Globalization;

namespace Whirlback.Platform.Raylib;

/// <summary>Frame times of a run, for the "frame-stats:" line: the median and the 95th percentile.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new(4096);

    /// <summary>Frames at the start left out of the figures: shader compiles and first uploads.</summary>
    public int WarmUpFrames { get; set; } = 10;

    public int Frames => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    public double Percentile(double p)
    {
        var kept = _milliseconds.Count > WarmUpFrames * 2 ? _milliseconds.Skip(WarmUpFrames).ToList() : _milliseconds.ToList();
        if (kept.Count == 0) return 0;
        kept.Sort();
        double rank = p / 100.0 * (kept.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return kept[lo] + (kept[hi] - kept[lo]) * (rank - lo);
    }

    /// <summary>The "start-up:" line: when each scene was first on screen after launch, and the peak memory in use.</summary>
    public static string StartLine(IReadOnlyList<(string Scene, double Seconds)> sceneShown, long workingSetBytes)
    {
        var parts = sceneShown.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Scene}={s.Seconds:0.000}s"));
        return string.Create(CultureInfo.InvariantCulture, $"start-up: {string.Join(' ', parts)} peak_memory_mb={workingSetBytes / (1024.0 * 1024.0):0}");
    }

    public string Line(int draws, int triangles) => string.Create(CultureInfo.InvariantCulture,
        $"frame-stats: frames={Frames} median_ms={Percentile(50):0.00} p95_ms={Percentile(95):0.00} draws={draws} triangles={triangles}");
}
