namespace Overrun.Desktop.Tests;

/// <summary>A theory that needs a virtual X display: reported as skipped, not passed, where xvfb-run is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!GameProcess.HasXvfb) Skip = "xvfb-run and Xvfb are not installed: the window test cannot run.";
    }
}
