namespace Engine.Tests.Window;

/// <summary>A table of cases that needs a display; skipped when there is none (run the suite under xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!SharedWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
