using System.Diagnostics;
using System.Globalization;
using Fourfold.Engine;
using Fourfold.Engine.Raylib;

namespace Fourfold.App;

/// <summary>
/// `--report-frames`: one line per frame, "frame N T WALL CPU SCENE": milliseconds from the process start (read
/// while the next frame draws), the frame's wall and main-thread CPU milliseconds (a wall time over the frame
/// budget means the frame overran it: only frames within budget wait for the frame rate), and the scene active
/// in it. Each frame's figures are known at the start of the next one, so a line comes one frame late.
/// </summary>
internal sealed class FrameTimesReport
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private string _lastScene = "";
    private int _printed;

    public FrameTimesReport(RaylibWindow window) => window.RecordFrameCpu = true;

    public void AfterDraw(RaylibWindow window, World world)
    {
        var done = window.FrameWallSeconds.Count;
        if (done > _printed && window.FrameCpuSeconds.Count >= done)
        {
            var sinceStart = (DateTime.UtcNow - _processStart).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {done} {sinceStart:F0} {window.FrameWallSeconds[done - 1] * 1000:F1} {window.FrameCpuSeconds[done - 1] * 1000:F1} {_lastScene}"));
            _printed = done;
        }
        _lastScene = world.Scenes.Active.Name;
    }
}
