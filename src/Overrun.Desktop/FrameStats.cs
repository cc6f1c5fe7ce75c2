using System.Diagnostics;
using System.Globalization;

namespace Overrun.Desktop;

/// <summary>
/// Frame figures for --stats: averages over the steady state of the last scene shown (after its first
/// second of warm-up, so a run through the lobby into a match measures the match), and the time from
/// process start to the first frame shown.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 60;

    private double firstFrameSeconds = -1;
    private long sceneStart;
    private long count;
    private double frameSeconds, rendererSeconds, rendererThreadSeconds;
    private long drawCalls, vertices, shadowVertices, allocated, maxAllocated, engineAllocated, shadowRedraws;

    /// <summary>Starts the averages again: a new scene is shown from <paramref name="frame"/> on.</summary>
    public void NewScene(long frame)
    {
        sceneStart = frame - 1;
        count = 0;
        frameSeconds = rendererSeconds = rendererThreadSeconds = 0;
        drawCalls = vertices = shadowVertices = allocated = maxAllocated = engineAllocated = shadowRedraws = 0;
    }

    public void Add(long frame, double frameTime, double rendererTime, double rendererThreadTime, int calls, int drawnVertices, int drawnShadowVertices, bool shadowRedrawn, long bytes, long engineBytes)
    {
        if (frame == 1)
        {
            using var process = Process.GetCurrentProcess();
            firstFrameSeconds = (DateTime.Now - process.StartTime).TotalSeconds;
        }
        if (frame - sceneStart <= WarmUpFrames) return;
        count++;
        frameSeconds += frameTime;
        rendererSeconds += rendererTime;
        rendererThreadSeconds += rendererThreadTime;
        drawCalls += calls;
        vertices += drawnVertices;
        shadowVertices += drawnShadowVertices;
        if (shadowRedrawn) shadowRedraws++;
        allocated += bytes;
        engineAllocated += engineBytes;
        maxAllocated = Math.Max(maxAllocated, bytes);
    }

    public string Summary(int staticChunks)
    {
        double n = Math.Max(1, count);
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames={count} fps={(frameSeconds > 0 ? count / frameSeconds : 0):0.0} frame_ms={frameSeconds / n * 1000:0.000} " +
            $"renderer_cpu_ms={rendererSeconds / n * 1000:0.000} renderer_thread_ms={rendererThreadSeconds / n * 1000:0.000} draw_calls={drawCalls / n:0.0} vertices={vertices / n:0} shadow_vertices={shadowVertices / n:0} shadow_redrawn={shadowRedraws / n:0.000} static_meshes={staticChunks} " +
            $"alloc_bytes_per_frame={allocated / n:0.0} alloc_bytes_max={maxAllocated} host_alloc_bytes_per_frame={(allocated - engineAllocated) / n:0.0} " +
            $"first_frame_ms={firstFrameSeconds * 1000:0}");
    }
}
