namespace Overrun.Desktop.Tests;

/// <summary>A theory that needs a virtual X display: reported as skipped, not passed, where xvfb-run is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!GameProcess.HasXvfb) Skip = "Xvfb is not installed: the window test cannot run.";
    }
}
