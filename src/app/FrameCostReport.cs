using System.Diagnostics;
using System.Globalization;
using Fourfold.Engine.Raylib;

namespace Fourfold.App;

/// <summary>
/// `--report-frame-cost N`: after a warm-up, N uncapped frames give the median main-thread CPU and the median
/// whole-frame wall time (drawing, present and the driver's work included); then N frames at the game's own frame
/// rate give the CPU cores the whole process keeps busy (the software GL driver draws on threads of its own). One
/// line, then the window closes.
/// </summary>
internal sealed class FrameCostReport(int frames, int warmUp)
{
    private TimeSpan _cpuAtCapStart;
    private double _wallAtCapStart;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _cpuMedian, _wallMedian;

    public void AfterFrame(RaylibWindow window, int frame)
    {
        if (frame == warmUp + frames)
        {
            _cpuMedian = Median(window.FrameCpuSeconds.Skip(warmUp).Take(frames));
            _wallMedian = Median(window.FrameWallSeconds.Skip(warmUp).Take(frames));
            window.Uncapped = false;
            _cpuAtCapStart = Process.GetCurrentProcess().TotalProcessorTime;
            _wallAtCapStart = _clock.Elapsed.TotalSeconds;
        }
        else if (frame == warmUp + 2 * frames)
        {
            var cores = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtCapStart).TotalSeconds / (_clock.Elapsed.TotalSeconds - _wallAtCapStart);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-cost cpu-ms {_cpuMedian * 1000:F2} wall-ms {_wallMedian * 1000:F2} cores {cores:F2} over {frames} frames ({window.AntiAliasing})"));
            window.StopRequested = true;
        }
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
