namespace Overrun.Desktop.Tests;

/// <summary>A test that needs a virtual X display: reported as skipped, not passed, where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!GameProcess.HasXvfb) Skip = "Xvfb is not installed: the window test cannot run.";
    }
}
